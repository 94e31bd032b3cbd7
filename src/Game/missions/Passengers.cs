using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Paths;
using Game.Platform.Vehicles;

namespace Game.Missions;

/// <summary>
/// What the passenger missions share: the passengers' animator parameters, freezing and releasing
/// the player's vehicle, the chase camera's orbit and views, and reading children by index.
/// </summary>
public static class Passengers
{
    public const string Walk = "walk";
    public const string Idle = "idle";
    public const string Open = "open";
    public const string Sit = "sit";
    public const string GetOut = "getout";

    public static void SetBool(Animator? animator, string parameter, bool value)
    {
        if (animator.Exists()) animator!.SetBool(parameter, value);
    }

    /// <summary>Freezes (kinematic) or releases the player vehicle's rigid body; without a vehicle nothing happens (logged).</summary>
    public static void Freeze(Component asker, bool frozen)
    {
        var body = MissionVehicle.Body(asker, frozen ? "hold the vehicle" : "release the vehicle");
        if (body != null) body.IsKinematic = frozen;
    }

    /// <summary>Freezes or releases a given rigid body (a vehicle's own).</summary>
    public static void Freeze(RigidBody? body, bool frozen)
    {
        if (body.Exists()) body!.IsKinematic = frozen;
    }

    /// <summary>The chase camera's orbit switch (the <see cref="VehicleCamera"/> on <c>Car_camera</c>).</summary>
    public static void Orbit(Component asker, bool on)
    {
        var cam = MissionFlow.Manager(asker, "switch the chase camera's orbit")?.Car_camera?.GetComponent<VehicleCamera>();
        if (cam != null) cam.Orbit = on;
    }

    /// <summary>The registry's active player camera to the top view, or back to the third-person view.</summary>
    public static void TopView(Component asker, bool top)
    {
        var cam = VehicleRegistry.Of(asker.Runtime).ActivePlayerCamera;
        if (cam == null)
        {
            asker.Log.Info($"{asker.GetType().Name}: there is no active chase camera to change the view of.");
            return;
        }
        if (top) cam.ChnageMyCamTop();
        else cam.ChnageMyCamTps();
    }

    /// <summary>Child <paramref name="index"/> of <paramref name="parent"/>, or null with a log line.</summary>
    public static SceneObject? Child(Component asker, SceneObject? parent, int index, string what)
    {
        if (parent.Exists() && index < parent!.ChildCount) return parent.GetChild(index);
        asker.Log.Warning($"{asker.GetType().Name} on '{asker.Owner.Name}': '{parent?.Name}' has no child {index} ({what}).");
        return null;
    }

    /// <summary>The path on child <paramref name="index"/> of a vehicle's root, or null with a log line.</summary>
    public static WaypointPath? PathOf(Component asker, SceneObject? vehicleRoot, int index) =>
        Child(asker, vehicleRoot, index, "a passenger's path")?.GetComponent<WaypointPath>();

    public static void Show(SceneObject? obj, bool shown) => MissionFlow.Show(obj, shown);

    public static GameControl? Manager(Component asker, string step) => MissionFlow.Manager(asker, step);
}
