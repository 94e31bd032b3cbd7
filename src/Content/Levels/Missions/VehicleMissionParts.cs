using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Levels.Missions;

/// <summary>
/// What the missions need on the drivable vehicles: the tag "Player" on the vehicle's own root
/// (its hull collider is the one the level triggers compare), and, as the first children of the
/// root, the passengers' walks. The businessman's car: child 0 the way in (kerb to the back seat
/// on the right), child 1 the way out. The bus: child 0 the walk off at the first stop, child 1 a
/// camera that watches the door while someone gets off, child 2 the walk off at the second stop.
/// Points are in the vehicle's own space and move with it.
/// </summary>
public static class VehicleMissionParts
{
    public const string PlayerTag = "Player";
    public const int BusinessCar = 0;
    public const int Bus = 3;

    /// <summary>Called first on a new vehicle root, before its body and handle are added.</summary>
    public static void AddLeadingParts(SceneObject root, int index, bool drivable)
    {
        if (!drivable) return;
        root.Tag = PlayerTag;
        switch (index)
        {
            case BusinessCar:
                People.Path(root, "PathIn", new(3.4f, 0.15f, -0.7f), new(1.3f, 0f, -0.7f), new(0.45f, 0.2f, -0.7f));
                People.Path(root, "PathOut", new(1.3f, 0f, -0.7f), new(3.4f, 0.15f, -0.7f), new(3.7f, 0.15f, -8f));
                break;
            case Bus:
                People.Path(root, "PathDrop1", new(1.5f, 0f, 4.6f), new(3.5f, 0.15f, 4.6f), new(3.9f, 0.15f, 12f));
                var camera = new SceneObject("DropCamera", root) { LocalPosition = new Vector3(8f, 3.6f, 13f) };
                camera.LocalRotation = Rotations.LookRotation(new Vector3(1.5f, 1f, 4.6f) - camera.LocalPosition, Rotations.Up);
                camera.AddComponent(new Camera { FieldOfView = 55f, Near = 0.3f, Far = 600f, Depth = 5f });
                camera.SetActive(false);
                People.Path(root, "PathDrop2", new(1.5f, 0f, 4.6f), new(3.5f, 0.15f, 4.6f), new(3.9f, 0.15f, -4f));
                break;
        }
    }
}
