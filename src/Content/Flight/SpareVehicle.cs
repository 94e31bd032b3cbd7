using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Mathematics;
using Game.Missions;

namespace Content.Flight;

/// <summary>
/// "OtherObjects" entry 3, the cargo level's spare vehicle: a drivable jeep, saved standing behind
/// the waiting cargo jet on the grass south of the runway's east end, facing the jet's open tail.
/// It carries the jet park (<see cref="jetpark"/>) beside its vehicle controller and body.
/// </summary>
public static class SpareVehicle
{
    public const string Name = Levels.Missions.OtherObjectsFolder.SpareVehicleName;
    public const int LookOf = 6;

    public static readonly Vector3 Spawn = new(232f, 0.05f, -150f);
    public const float Heading = 90f;

    public static SceneObject Build()
    {
        var root = VehicleTemplates.Drivable(VehicleDesigns.All[LookOf]);
        root.Name = Name;
        root.LocalPosition = Spawn;
        root.LocalRotation = Rotations.FromEuler(0f, Heading, 0f);
        root.AddComponent<jetpark>();
        return root;
    }
}
