using System.Numerics;
using Content.Flight;
using Engine;

namespace Content.Levels;

/// <summary>
/// "Levels/JetLevel" (vehicle 9): the jet takes off from the runway, heading east, and flies far
/// out to sea, climbing to the target hoop high over the water. The water fails the flight.
///
/// Children: 0 "Start", 1 "Target", 2 "Sea", 3 "WaterPlane", 4 "Markers".
/// </summary>
public static class JetLevelTemplate
{
    public const string Objective = "Get the jet up to speed and off the runway, then climb out to sea to the pink hoop.";

    public static readonly Vector3 StartPoint = new(-50f, 0.05f, -118f);
    public const float Heading = 90f;
    public static readonly Vector3 TargetCentre = new(620f, 75f, -90f);

    public static SceneObject Build()
    {
        var root = new SceneObject("JetLevel");
        PlaneLevelKit.Start(root, StartPoint, Heading, Objective);
        PlaneLevelKit.Target(root, TargetCentre, 88f, 30f);
        PlaneLevelKit.Water(root);
        PlaneLevelKit.Markers(root, new Vector3(360f, 0f, -110f), new Vector3(440f, 0f, -104f), new Vector3(520f, 0f, -98f));
        return root;
    }
}
