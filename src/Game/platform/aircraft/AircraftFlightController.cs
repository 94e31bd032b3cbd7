using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Platform.Controls;

namespace Game.Platform.Aircraft;

/// <summary>
/// Flies a small aircraft on its rigid body, arcade style. The throttle pulls it along its nose;
/// lift grows with the square of the airspeed and with the angle the nose is held above the flight
/// path, and carries the weight at <see cref="LiftSpeed"/> with the nose on the path. Left alone,
/// the nose keeps the angle that carries the weight at the present speed, so the aircraft holds its
/// path. Below <see cref="MinimumSpeed"/> in the air it stalls: most of the lift goes and the nose
/// drops. The pilot pitches ("Vertical": -1 pulls the nose up, +1 pushes it down), rolls
/// ("Horizontal": right banks right) and yaws ("Yaw"); a banked aircraft turns because its nose
/// swings into the sideways slip the tilted lift gives it. On the ground it rolls on its gear: it
/// steers with the rudder and the roll stick, may only lift its nose from <see cref="MinimumSpeed"/>
/// on, and brakes with the throttle closed.
///
/// Input: the aircraft controls (<see cref="AxisHoldButton"/>s on the axes "Throttle",
/// "Vertical", "Horizontal" and "Yaw") and the keyboard: the arrows or WASD for pitch and roll,
/// Q and E for the rudder, left shift and left control for the throttle. While
/// <see cref="CanControl"/> is off, or the <see cref="ControlPanel"/> it is given is hidden, the
/// pilot's keys and buttons do nothing and the throttle winds down; values that scripts write
/// into the registered "Vertical" and "Horizontal" axes still act.
///
/// Hooks: enabled - registers the "Horizontal" and "Vertical" axes so scripts can write them;
/// every frame - spins the propellers; every physics step - flies; disabled - clears those two
/// axes again.
/// </summary>
public sealed class AircraftFlightController : Component
{
    public const string ThrottleAxis = "Throttle";
    public const string YawAxis = "Yaw";

    public static readonly Key ThrottleUpKey = Key.LeftShift, ThrottleDownKey = Key.LeftControl;
    public static readonly Key YawLeftKey = Key.Q, YawRightKey = Key.E;

    private const float Deg = 180f / MathF.PI;

    // ---- settings
    /// <summary>Acceleration of full throttle, m/s².</summary>
    public float ThrustAcceleration = 6f;

    /// <summary>Airspeed the aircraft tops out near at full throttle in level flight, m/s.</summary>
    public float MaxSpeed = 60f;

    /// <summary>Airspeed at which lift carries the aircraft's weight, m/s.</summary>
    public float LiftSpeed = 30f;

    /// <summary>Below this airspeed the wing stalls in the air (and the nose may not be lifted on the ground), m/s.</summary>
    public float MinimumSpeed = 22f;

    /// <summary>Share of the lift left while stalled.</summary>
    public float StallLiftShare = 0.25f;

    /// <summary>Lift never exceeds this many times the weight.</summary>
    public float MaxLoad = 2.5f;

    /// <summary>Degrees of the nose above the flight path that add the aircraft's weight in lift at <see cref="LiftSpeed"/>.</summary>
    public float AttackPerWeight = 5f;

    /// <summary>How fast the throttle lever moves, per second.</summary>
    public float ThrottleRate = 0.6f;

    /// <summary>Turn rates at full stick, degrees per second.</summary>
    public float PitchRate = 40f, RollRate = 90f, YawRate = 20f;

    /// <summary>On the ground: turn rate at full rudder (degrees per second) and braking with the throttle closed (m/s²).</summary>
    public float GroundTurnRate = 35f, BrakeDeceleration = 6f;

    /// <summary>How strongly the nose swings back to its flight path, per second.</summary>
    public float PathFollowing = 3f;

    /// <summary>How quickly the wings level out by themselves with the roll stick released, per second.</summary>
    public float AutoLevel = 0.3f;

    /// <summary>How quickly the body's turn follows the stick, per second.</summary>
    public float RateResponse = 6f;

    /// <summary>Sideways slip lost per second.</summary>
    public float SideGrip = 0.5f;

    /// <summary>The gear: how far below the aircraft's origin the ground still counts as touched, and what it stands on.</summary>
    public float GroundReach = 0.6f;
    public int GroundLayers = ~0;

    /// <summary>Where the chase rig sits behind and above it.</summary>
    public float CameraDistance = 18f, CameraHeight = 5f;

    /// <summary>Whether the pilot flies it.</summary>
    public bool CanControl = true;

    /// <summary>Propellers (or fans) spun about their own forward axis with the throttle.</summary>
    public SceneObject[] Propellers = [];

    /// <summary>Propeller turn at idle and at full throttle, degrees per second.</summary>
    public float IdlePropellerSpeed = 360f, FullPropellerSpeed = 2400f;

    /// <summary>The on-screen aircraft controls; while they are hidden the pilot has no control.</summary>
    public SceneObject? ControlPanel;

    // ---- run-time state
    private float _throttle;
    private bool _grounded;
    private bool _stalled;
    private RigidBody? _body;
    private VirtualAxis? _vertical, _horizontal;

    /// <summary>The throttle lever, 0..1.</summary>
    public float Throttle
    {
        get => _throttle;
        set => _throttle = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed along the nose, m/s.</summary>
    public float Airspeed => Body is { } b ? Vector3.Dot(b.Velocity, Owner.Forward) : 0f;

    /// <summary>Standing or rolling on its gear (as of the last physics step).</summary>
    public bool IsGrounded => _grounded;

    /// <summary>In the air below <see cref="MinimumSpeed"/> (as of the last physics step).</summary>
    public bool IsStalled => _stalled;

    /// <summary>Height above the ground under it, or infinity when there is none within 500 m.</summary>
    public float AltitudeAboveGround { get; private set; } = float.PositiveInfinity;

    /// <summary>Whether the pilot's input counts now.</summary>
    public bool PilotHasControl => CanControl && (ControlPanel == null || ControlPanel.ActiveInHierarchy);

    public RigidBody? Body
    {
        get
        {
            if (!_body.Exists()) _body = Owner.GetComponent<RigidBody>();
            return _body;
        }
    }

    protected override void OnEnabled()
    {
        var controls = VirtualControls.Of(Runtime);
        _vertical = controls.RegisterAxis(KeyboardLayout.VerticalName);
        _horizontal = controls.RegisterAxis(KeyboardLayout.HorizontalName);
    }

    protected override void OnDisabled()
    {
        // A value a script left on the stick does not outlive the aircraft.
        _vertical?.Update(0f);
        _horizontal?.Update(0f);
    }

    protected override void EveryFrame()
    {
        if (Propellers.Length == 0) return;
        float degrees = (IdlePropellerSpeed + (FullPropellerSpeed - IdlePropellerSpeed) * _throttle) * Clock.DeltaTime;
        var turn = Rotations.AngleAxis(degrees, Rotations.Forward);
        foreach (var p in Propellers)
            if (p.Exists()) p.LocalRotation *= turn;
    }

    protected override void EveryPhysicsStep()
    {
        var body = Body;
        if (body == null || body.IsKinematic || !body.IsSimulated) return;
        float dt = Clock.DeltaTime;
        ReadInput(dt, out float pitch, out float roll, out float yaw);
        SenseGround();
        Fly(body, dt, pitch, roll, yaw);
    }

    private void ReadInput(float dt, out float pitch, out float roll, out float yaw)
    {
        var controls = VirtualControls.Of(Runtime);
        bool pilot = PilotHasControl;
        float throttleInput;
        if (pilot)
        {
            var input = OnScreenInput.Of(Runtime);
            var keys = Runtime.Input;
            pitch = input.GetAxis(KeyboardLayout.VerticalName);
            roll = input.GetAxis(KeyboardLayout.HorizontalName);
            yaw = Math.Clamp(controls.GetVirtualAxis(YawAxis) + KeyPair(keys, YawRightKey, YawLeftKey), -1f, 1f);
            throttleInput = Math.Clamp(controls.GetVirtualAxis(ThrottleAxis) + KeyPair(keys, ThrottleUpKey, ThrottleDownKey), -1f, 1f);
        }
        else
        {
            pitch = controls.GetVirtualAxis(KeyboardLayout.VerticalName);
            roll = controls.GetVirtualAxis(KeyboardLayout.HorizontalName);
            yaw = 0f;
            throttleInput = -1f;
        }
        Throttle += throttleInput * ThrottleRate * dt;
    }

    private void SenseGround()
    {
        var world = PhysicsWorld.Of(Runtime);
        var down = -Rotations.Up;
        var origin = Owner.Position + Rotations.Up;
        if (world.Raycast(origin, down, out var hit, 500f, GroundLayers, ignore: Body))
        {
            AltitudeAboveGround = hit.Distance - 1f;
            _grounded = AltitudeAboveGround <= GroundReach;
        }
        else
        {
            AltitudeAboveGround = float.PositiveInfinity;
            _grounded = false;
        }
    }

    private void Fly(RigidBody body, float dt, float pitch, float roll, float yaw)
    {
        var v = body.Velocity;
        var forward = Owner.Forward;
        var up = Owner.Up;
        var right = Owner.Right;
        var local = Owner.InverseTransformDirection(v);
        float speed = local.Z;
        float g = PhysicsWorld.Of(Runtime).Gravity.Length();

        // Thrust and air drag: drag balances full throttle at the top speed.
        float dragK = ThrustAcceleration / (MaxSpeed * MaxSpeed);
        var accel = forward * (_throttle * ThrustAcceleration) - v * (dragK * v.Length());

        // Lift along the wing's up: the weight at LiftSpeed with the nose on the flight path, growing
        // with the square of the airspeed and with the angle the nose is held above the path.
        float attack = speed > 1f ? MathF.Atan2(-local.Y, local.Z) * Deg : 0f;
        float ratio = speed > 0f ? speed / LiftSpeed : 0f;
        float coefficient = Math.Clamp(1f + attack / AttackPerWeight, -0.5f, 3f);
        float lift = Math.Clamp(ratio * ratio * coefficient, -MaxLoad, MaxLoad) * g;
        _stalled = !_grounded && speed < MinimumSpeed;
        if (_stalled) lift *= StallLiftShare;
        if (_grounded) lift = MathF.Max(0f, lift);
        accel += up * lift;

        // Slipping sideways is lost (the fin in the air, the tyres on the ground).
        accel -= right * (local.X * (_grounded ? 12f : SideGrip));

        if (_grounded && _throttle < 0.05f && speed > 0.05f)
            accel -= forward * MathF.Min(BrakeDeceleration, speed / dt);

        body.AddForce(accel, ForceKind.Acceleration);
        Turn(body, dt, local, speed, attack, pitch, roll, yaw, g);
    }

    private void Turn(RigidBody body, float dt, Vector3 local, float speed, float attack, float pitch, float roll, float yaw, float g)
    {
        var e = Rotations.ToEuler(Owner.Rotation);
        float bank = Rotations.DeltaAngle(0f, e.Z);
        float nosePitch = Rotations.DeltaAngle(0f, e.X);

        // Body rates in degrees per second: x pitches the nose down, y turns right, z rolls left.
        Vector3 rates;
        if (_grounded)
        {
            float steer = Math.Clamp(yaw + roll, -1f, 1f) * GroundTurnRate * Math.Clamp(MathF.Abs(speed) / 5f, 0f, 1f);
            // The nose comes up only at flying speed; otherwise the gear keeps it level.
            float rotate = speed >= MinimumSpeed && pitch < 0f ? pitch * PitchRate : -nosePitch * 4f;
            rates = new Vector3(rotate, steer, -bank * 4f);
        }
        else
        {
            rates = new Vector3(pitch * PitchRate, yaw * YawRate, -roll * RollRate);
            if (MathF.Abs(roll) < 0.05f) rates.Z -= bank * AutoLevel;
            if (speed > 3f)
            {
                // The nose keeps the angle above the path that carries the weight at this speed, and
                // swings into a sideways slip: so a banked aircraft turns.
                float trim = Math.Clamp(AttackPerWeight * ((LiftSpeed / speed) * (LiftSpeed / speed) - 1f), -6f, 10f);
                rates.X += (attack - trim) * PathFollowing;
                rates.Y += MathF.Atan2(local.X, local.Z) * Deg * PathFollowing;
            }
            if (_stalled) rates.X += (MinimumSpeed - speed) * 1.5f;
        }

        var wanted = Owner.TransformDirection(rates / Deg);
        float k = Math.Clamp(RateResponse * dt, 0f, 1f);
        body.AngularVelocity += (wanted - body.AngularVelocity) * k;
    }

    private static float KeyPair(InputState keys, Key plus, Key minus) =>
        (keys.IsKeyDown(plus) ? 1f : 0f) - (keys.IsKeyDown(minus) ? 1f : 0f);
}
