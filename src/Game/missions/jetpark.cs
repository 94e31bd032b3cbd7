using Engine;
using Engine.Physics;
using Game.Gameplay;

namespace Game.Missions;

/// <summary>
/// The cargo level's spare vehicle, which the player drives into the cargo plane: at the "Drop"
/// trigger it stops while the plane's gate opens, at the "Land" trigger inside the hold it brakes
/// hard and the plane takes it away. The routines run on the plane level enabled last
/// (<see cref="PlanLevel.ins"/>).
///
/// Hooks: started - the spare vehicle is shown with the driving controls and the chase camera,
/// instead of the aircraft's; trigger entry - "Drop" and "Land".
/// </summary>
#pragma warning disable CS8981 // the game's own name for this script
public sealed class jetpark : Component
{
    public const string DropTag = "Drop", LandTag = "Land";
    public const float LandDrag = 100f;

    protected override void OnStarted()
    {
        var manager = GameControl.manager;
        if (!manager.Exists()) return;
        // Driven from here on: the driving HUD and the chase camera (which the spare vehicle was given) replace the aircraft's.
        manager!.CraftControl.SetActive(false);
        manager.CraftCamera.SetActive(false);
        manager.Car_camera.SetActive(true);
        manager.car_canvas.SetActive(true);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag(DropTag)) AtDrop(o);
        else if (o.CompareTag(LandTag)) AtLand(o);
    }

    private void AtDrop(SceneObject trigger)
    {
        trigger.SetActive(false);
        var body = GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var level = Level("open the gate");
        level?.StartRoutine(level.next(), nameof(PlanLevel.next));
    }

    private void AtLand(SceneObject trigger)
    {
        trigger.SetActive(false);
        var body = GetComponent<RigidBody>();
        if (body != null) body.Drag = LandDrag;
        var level = Level("load the spare vehicle");
        level?.StartRoutine(level.Next2(), nameof(PlanLevel.Next2));
    }

    private PlanLevel? Level(string step)
    {
        var level = PlanLevel.ins;
        if (level.Exists() && level!.IsActiveAndEnabled) return level;
        Log.Warning($"{this}: there is no plane level running to {step}.");
        return null;
    }
}
#pragma warning restore CS8981
