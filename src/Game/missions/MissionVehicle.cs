using Engine;
using Engine.Physics;
using Game.Platform.Vehicles;

namespace Game.Missions;

/// <summary>
/// "The vehicle" of the mission scripts: the player vehicle the registry holds (the drivable copy
/// registered when the player got in). A step that needs it and finds none (the player got out)
/// logs that it was skipped and goes no further; nothing throws.
/// </summary>
public static class MissionVehicle
{
    /// <summary>The player vehicle, or null with a log line naming the step that is skipped.</summary>
    public static VehicleController? Find(Component asker, string step)
    {
        var runtime = asker.Owner.Runtime;
        var vehicle = runtime == null ? null : VehicleRegistry.Of(runtime).ActivePlayerVehicle;
        if (vehicle == null) runtime?.Log.Info($"{asker.GetType().Name} on '{asker.Owner.Name}': there is no player vehicle, so it did not {step}.");
        return vehicle;
    }

    /// <summary>The rigid body on the player vehicle's controller object, or null with a log line.</summary>
    public static RigidBody? Body(Component asker, string step)
    {
        var vehicle = Find(asker, step);
        if (vehicle == null) return null;
        var body = vehicle.GetComponent<RigidBody>();
        if (body == null) asker.Owner.Runtime?.Log.Warning($"{asker.GetType().Name}: the player vehicle '{vehicle.Owner.Name}' has no rigid body, so it did not {step}.");
        return body;
    }

    /// <summary>Puts the vehicle at the point: its world position, then its world rotation. Velocities are kept.</summary>
    public static void PlaceAt(VehicleController vehicle, SceneObject point)
    {
        var v = vehicle.Owner;
        v.Position = point.Position;
        v.Rotation = point.Rotation;
    }

    /// <summary>Sets the drag of the vehicle's rigid body; without a vehicle nothing happens (logged).</summary>
    public static void SetDrag(Component asker, float drag, string step)
    {
        var body = Body(asker, step);
        if (body != null) body.Drag = drag;
    }
}
