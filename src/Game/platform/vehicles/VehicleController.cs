using Engine;
using Game.Platform.Controls;

namespace Game.Platform.Vehicles;

/// <summary>
/// An arcade vehicle on a rigid body: four (or more) wheel rays hold it up on springs, the tyres
/// grip sideways, the engine pushes and the brakes hold, the front wheels steer. It reads the named
/// axes "Horizontal" and "Vertical" (and "Jump" as the handbrake) of the virtual input, which the
/// keyboard and the on-screen <see cref="DriveButton"/>s feed, while its engine runs and it may be
/// controlled.
///
/// Hooks: when created it finds its wheels and stores its body as the undamaged shape; every
/// physics step it drives; every frame it runs a repair pass while one is asked for, turns the
/// wheels and looks after the automatic reset; after every frame it draws the body (its
/// <see cref="Visual"/> child) at the pose smoothed between physics steps; on a collision entry
/// it counts the damage.
/// </summary>
public sealed partial class VehicleController : Component
{
    /// <summary>Which kind it is (set with its preset).</summary>
    public VehicleKind Kind = VehicleKind.Car;

    /// <summary>Whether the player's input drives it.</summary>
    public bool CanControl;

    /// <summary>Whether the engine runs; with the engine off the vehicle rolls and brakes nothing.</summary>
    public bool EngineRunning;

    public string SteerAxis = KeyboardLayout.HorizontalName;
    public string ThrottleAxis = KeyboardLayout.VerticalName;
    public string HandbrakeAxis = KeyboardLayout.JumpName;

    /// <summary>Starts the engine.</summary>
    public void StartEngine() => EngineRunning = true;

    /// <summary>Stops the engine: no more pull, and the vehicle rolls to a stop.</summary>
    public void StopEngine() => EngineRunning = false;

    /// <summary>Switches the player's control on or off.</summary>
    public void SetCanControl(bool canControl) => CanControl = canControl;

    /// <summary>Copies a kind's figures onto this controller.</summary>
    public void ApplyPreset(VehiclePreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        Kind = preset.Kind;
        Mass = preset.Mass;
        MaxSpeed = preset.MaxSpeed;
        MaxReverseSpeed = preset.MaxReverseSpeed;
        EngineForce = preset.EngineForce;
        BrakeForce = preset.BrakeForce;
        MaxSteerAngle = preset.MaxSteerAngle;
        HighSpeedSteerShare = preset.HighSpeedSteerShare;
        SteerSpeed = preset.SteerSpeed;
        SuspensionTravel = preset.SuspensionTravel;
        SpringRate = preset.SpringRate;
        Damping = preset.Damping;
        Grip = preset.Grip;
        AirDrag = preset.AirDrag;
        RollingResistance = preset.RollingResistance;
        CentreOfMassHeight = preset.CentreOfMassHeight;
    }

    protected override void OnCreated()
    {
        FindWheels();
        StoreUndamagedShape();
        _pose.AttachVisual(Visual);
    }

    protected override void EveryFrame()
    {
        if (DamageModel && RepairRequested) RepairPass(Clock.DeltaTime);
        UpdateAutoReset(Clock.DeltaTime);
        TurnWheels(Clock.DeltaTime);
    }

    protected override void AfterEveryFrame() => _pose.PlaceVisual(Owner, Clock);
}
