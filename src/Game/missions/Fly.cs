using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Scheduling;
using Game.Gameplay;
using Game.Platform.Vehicles;

namespace Game.Missions;

/// <summary>
/// A pad of the flying-car level. Driving onto a take-off pad (<see cref="pick"/> true) turns the
/// car into a helicopter; flying into a landing pad (<see cref="pick"/> false) cuts the
/// helicopter's thrust and turn and gives the body its car weight, so it comes down; once it is
/// on the ground the helicopter hands back to the pad, which turns it into a car again.
///
/// Hooks: started - becomes <see cref="ins"/> and takes the player vehicle, its body and its
/// helicopter controller from the vehicle registry; trigger entry - a "Player" collider switches
/// the car (each pad's box fires once).
/// </summary>
public sealed class Fly : Component
{
    public const string PlayerTag = "Player";

    /// <summary>What the car weighs and how it drags as a car (after a landing pad) and as a helicopter (after a take-off pad).</summary>
    public const float CarMass = 1400f, CarDrag = 0.01f, CarAngularDrag = 0.5f;
    public const float HeliMass = 10f, HeliDrag = 1f, HeliAngularDrag = 4f;
    public const float HeliForwardForce = 10f, HeliTurnForce = 5f;

    /// <summary>How far the car is lifted as it takes off.</summary>
    public const float TakeOffLift = 2f;

    /// <summary>The pad the helicopter hands back to: the last pad that started, or the pad that last brought it down.</summary>
    public static Fly? ins;

    [NotCopied] public RigidBody? regidbody;
    [NotCopied] public VehicleController? obj;
    [NotCopied] public HelicopterController? Heliobj;

    /// <summary>The object of the "Player" collider that entered last.</summary>
    [NotCopied] public SceneObject? Otherobj;

    /// <summary>True: the next entry turns the car into a helicopter; false: the next entry brings the helicopter down.</summary>
    public bool pick;

    protected override void OnStarted()
    {
        ins = this;
        obj = VehicleRegistry.Of(Runtime).ActivePlayerVehicle;
        if (obj == null)
        {
            Log.Warning($"{this}: there is no player vehicle to switch.");
            return;
        }
        regidbody = obj.Body;
        Heliobj = obj.GetComponent<HelicopterController>();
        if (Heliobj == null) Log.Warning($"{this}: the player vehicle '{obj.Owner.Name}' has no helicopter controller.");
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag)) return;
        if (!obj.Exists() || !regidbody.Exists() || !Heliobj.Exists())
        {
            Log.Warning($"{this}: the flying car is gone; the pad does nothing.");
            return;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Otherobj = other.Owner;
        var manager = GameControl.manager;

        if (pick)
        {
            if (DriveButton.ins.Exists()) DriveButton.ins!.pressing = false;
            obj!.EngineRunning = false;
            regidbody!.Velocity = Vector3.Zero;
            regidbody.IsKinematic = true;
            obj.SetCanControl(false);
            if (manager.Exists())
            {
                manager!.car_canvas.SetActive(false);
                manager.Helicontrol.SetActive(true);
            }
            pick = false;
            StartRoutine(Helifunction(), nameof(Helifunction));
            return;
        }

        obj!.EngineRunning = false;
        regidbody!.AngularVelocity = Vector3.Zero;
        regidbody.Velocity = Vector3.Zero;
        Heliobj!.ForwardForce = 0f;
        Heliobj.TurnForce = 0f;
        Heliobj.Forward = false;
        HelicopterController.Once = true;
        regidbody.Mass = CarMass;
        regidbody.Drag = CarDrag;
        regidbody.AngularDrag = CarAngularDrag;
        if (Heliobj.SubRotorController != null) Heliobj.SubRotorController.Enabled = false;
        if (manager.Exists()) manager!.Helicontrol.SetActive(false);
        pick = true;
        // The helicopter that comes down hands back to this pad, whichever pad started last.
        ins = this;
    }

    /// <summary>Called by the helicopter once the brought-down car is on the ground: it becomes a car again.</summary>
    public void Heli2ndfunc()
    {
        HelicopterController.Once = false;
        StartRoutine(Helifunction(), nameof(Helifunction));
        Log.Debug("is working here??");
    }

    /// <summary>A button handler nothing in the game calls: the helicopter stops and the main rotor idles.</summary>
    public void Helicalled()
    {
        if (!regidbody.Exists() || !Heliobj.Exists()) return;
        regidbody!.IsKinematic = false;
        SpinMainRotorAsCar(true);
        regidbody.Drag = CarDrag;
        Heliobj!.Enabled = false;
        pick = true;
    }

    /// <summary>
    /// The switch. With <see cref="pick"/> true (the car came down): stop 1 s, idle the rotors 2 s,
    /// free the car 1 s, then drive. With <see cref="pick"/> false (the car took off): hold 1 s,
    /// lift it, and 0.1 s later fly.
    /// </summary>
    public IEnumerator<Wait> Helifunction()
    {
        if (!regidbody.Exists() || !obj.Exists() || !Heliobj.Exists())
        {
            Log.Warning($"{this}: the flying car is gone; nothing to switch.");
            yield break;
        }
        if (pick)
        {
            obj!.EngineRunning = false;
            regidbody!.Velocity = Vector3.Zero;
            regidbody.IsKinematic = true;
            yield return Wait.Seconds(1f);

            Heliobj!.Enabled = false;
            SpinMainRotorAsCar(true);
            yield return Wait.Seconds(2f);

            regidbody.IsKinematic = false;
            obj.EngineRunning = true;
            obj.SetCanControl(true);
            yield return Wait.Seconds(1f);

            obj.Enabled = true;
            var manager = GameControl.manager;
            if (manager.Exists()) manager!.car_canvas.SetActive(true);
            Enabled = false;
            StopAllRoutines();
            yield break;
        }

        regidbody!.IsKinematic = true;
        yield return Wait.Seconds(1f);

        if (Otherobj.Exists())
        {
            var root = Otherobj!.Root;
            root.LocalPosition += new Vector3(0f, TakeOffLift, 0f);
        }
        regidbody.IsKinematic = false;
        obj!.Enabled = false;
        yield return Wait.Seconds(0.1f);

        regidbody.IsKinematic = false;
        if (Otherobj.Exists())
        {
            var sound = Otherobj!.Root.GetComponent<AudioSource>();
            if (sound != null) sound.Enabled = true;
        }
        var heli = Heliobj!;
        heli.Enabled = true;
        heli.Forward = true;
        heli.ForwardForce = HeliForwardForce;
        heli.TurnForce = HeliTurnForce;
        if (heli.MainRotorController != null) heli.MainRotorController.Enabled = true;
        if (heli.SubRotorController != null) heli.SubRotorController.Enabled = true;
        SpinMainRotorAsCar(false);
        heli.IsOnGround = false;
        if (Otherobj.Exists() && Otherobj!.Parent != null)
        {
            var capsule = Otherobj.Parent.GetComponent<CapsuleCollider>();
            if (capsule != null) capsule.Enabled = true;
        }
        regidbody.Mass = HeliMass;
        regidbody.Drag = HeliDrag;
        regidbody.AngularDrag = HeliAngularDrag;
    }

    /// <summary>As a car the main rotor idles on its fan spinner; as a helicopter the rotor controller drives it.</summary>
    private void SpinMainRotorAsCar(bool asCar)
    {
        var main = Heliobj.Exists() ? Heliobj!.MainRotorController : null;
        if (main == null) return;
        if (asCar) main.Enabled = false;
        var fan = main.GetComponent<FanRotate>();
        if (fan != null) fan.Enabled = asCar;
    }
}
