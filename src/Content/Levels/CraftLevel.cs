using System.Numerics;
using Content.Flight;
using Engine;

namespace Content.Levels;

/// <summary>
/// "Levels/CraftLevel" (vehicle 8): the craft plane takes off from the west end of the runway,
/// heading east, and flies out over the harbour through the target hoop off the quay. The water
/// fails the flight.
///
/// Children: 0 "Start" (places the plane, types the objective), 1 "Target", 2 "Sea", 3 "WaterPlane", 4 "Markers".
/// </summary>
public static class CraftLevelTemplate
{
    public const string Objective = "Take off along the runway, then fly east out over the harbour and through the pink hoop.";

    public static readonly Vector3 StartPoint = new(-30f, 0.05f, -118f);
    public const float Heading = 90f;
    public static readonly Vector3 TargetCentre = new(400f, 40f, -60f);

    public static SceneObject Build()
    {
        var root = new SceneObject("CraftLevel");
        PlaneLevelKit.Start(root, StartPoint, Heading, Objective);
        PlaneLevelKit.Target(root, TargetCentre, 70f, 26f);
        PlaneLevelKit.Water(root);
        PlaneLevelKit.Markers(root, new Vector3(330f, 0f, -100f), new Vector3(360f, 0f, -80f), new Vector3(380f, 0f, -66f));
        return root;
    }
}
