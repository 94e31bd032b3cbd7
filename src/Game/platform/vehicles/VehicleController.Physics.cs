using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Platform.Controls;

namespace Game.Platform.Vehicles;

// Driving on the rigid body: wheel rays and springs, tyre grip, engine, brakes, steering, drag,
// and the damage step of a collision.
public sealed partial class VehicleController
{
    /// <summary>Grip kept by the handbraked wheels, as a share of their normal grip.</summary>
    public float HandbrakeGripShare = 0.35f;

    /// <summary>
    /// Friction of the body against what it hits. Low, so that a post or a wall met at an angle
    /// makes the body slide along it and glance off instead of catching.
    /// </summary>
    public float HullFriction = 0.2f;

    /// <summary>How strongly a grounded vehicle resists rolling and pitching, per second.</summary>
    public float Stability = 2.5f;

    private RigidBody? _body;
    private RigidBody? _configuredBody;
    private float[] _compression = [];
    private float _throttle;
    private float _steerInput;
    private bool _handbrake;
    private int _groundedWheels;

    /// <summary>The rigid body it drives, or null when its object has none.</summary>
    public RigidBody? Body => FindBody();

    /// <summary>Speed along the vehicle's nose, m/s (negative when reversing).</summary>
    public float ForwardSpeed
    {
        get
        {
            var b = FindBody();
            return b == null ? 0f : Vector3.Dot(b.Velocity, Owner.Forward);
        }
    }

    /// <summary>Wheels that touched the ground in the last physics step.</summary>
    public int GroundedWheels => _groundedWheels;

    /// <summary>The throttle read in the last physics step (-1..1) and whether the handbrake was held.</summary>
    public float Throttle => _throttle;
    public bool HandbrakeHeld => _handbrake;

    protected override void EveryPhysicsStep()
    {
        _pose.BeforeStep(Owner, Clock.PhysicsStepCount);
        var body = FindBody();
        float dt = Clock.DeltaTime;
        ReadInput();
        SteerTowards(dt);
        if (body == null || body.IsKinematic || !body.IsSimulated)
        {
            _groundedWheels = 0;
            ReleaseHolds();
            return;
        }
        DriveWheels(body, dt);
        ApplyDrag(body);
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        int contacts = collision.ContactCount;
        Vector3 point = Owner.Position, push = Vector3.Zero;
        if (contacts > 0)
        {
            var first = collision.GetContact(0);
            point = first.Point;
            push = first.Normal;
        }
        // One crash can be told more than once: a body with a hull and a cabin touches with both,
        // and a hit is told as it happens and again when the body settles against what it hit.
        var struck = collision.Body is { } other ? other.Owner : collision.Object;
        if (IsSameCrash(struck)) return;
        // The closing speed along the contact normal: how hard the two met.
        float impact = push == Vector3.Zero ? collision.RelativeSpeed : MathF.Max(0f, -Vector3.Dot(collision.RelativeVelocity, push));
        if (HandleImpact(collision.Object, contacts, impact, point, push)) RememberCrash(struck);
    }

    protected override void OnDisabled()
    {
        _throttle = 0f;
        _steerInput = 0f;
        _handbrake = false;
        ReleaseHolds();
    }

    private RigidBody? FindBody()
    {
        if (_body == null || _body.IsDestroyed) _body = Owner.GetComponent<RigidBody>();
        if (_body != null && !ReferenceEquals(_body, _configuredBody))
        {
            // A body that appears (the template's, or one added later) gets this vehicle's weight and balance.
            _configuredBody = _body;
            _body.Mass = Mass;
            _body.CenterOfMass = new Vector3(0f, CentreOfMassHeight, 0f);
            _body.AngularDrag = Math.Max(_body.AngularDrag, 0.5f);
            _body.Friction = HullFriction;
            // Swept contacts: at speed the hull meets a post where its surface really is, instead of
            // sinking into the post within one step and being stopped by whatever face it ends up on.
            _body.ContinuousCollision = true;
        }
        return _body;
    }

    private float CurrentSpeed() => FindBody()?.Velocity.Length() ?? 0f;

    private void StopBody()
    {
        var body = FindBody();
        if (body == null || body.IsKinematic) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        ReleaseHolds();
    }

    private void ReadInput()
    {
        if (!CanControl || Owner.Runtime == null)
        {
            _throttle = 0f;
            _steerInput = 0f;
            _handbrake = false;
            return;
        }
        var input = OnScreenInput.Of(Runtime);
        _steerInput = input.GetAxis(SteerAxis);
        _throttle = EngineRunning ? input.GetAxis(ThrottleAxis) : 0f;
        _handbrake = input.GetAxis(HandbrakeAxis) > 0.5f || input.GetButton(HandbrakeAxis);
    }

    private void SteerTowards(float dt)
    {
        float speedShare = MaxSpeed > 0f ? Math.Clamp(MathF.Abs(ForwardSpeed) / MaxSpeed, 0f, 1f) : 0f;
        float lockNow = MaxSteerAngle * (1f + (HighSpeedSteerShare - 1f) * speedShare);
        _steerAngle = Rotations.MoveTowards(_steerAngle, _steerInput * lockNow, SteerSpeed * dt);
    }

    private void DriveWheels(RigidBody body, float dt)
    {
        if (_compression.Length != _wheels.Length) _compression = new float[_wheels.Length];
        if (_stuck.Length != _wheels.Length) ReleaseHolds();
        var world = PhysicsWorld.Of(Runtime);
        var up = Owner.Up;
        var forward = Owner.Forward;
        float forwardSpeed = Vector3.Dot(body.Velocity, forward);

        // What the engine and brakes ask for, shared over the driven wheels or all of them.
        float drive = 0f;
        bool braking = false;
        if (_throttle > 0.01f)
        {
            if (forwardSpeed < -0.5f) braking = true;
            else drive = EngineForce * _throttle * PullAt(forwardSpeed / MaxSpeed);
        }
        else if (_throttle < -0.01f)
        {
            if (forwardSpeed > 0.5f) braking = true;
            else drive = -EngineForce * 0.6f * -_throttle * PullAt(-forwardSpeed / Math.Max(0.1f, MaxReverseSpeed));
        }
        // A vehicle with its engine off and nobody at the controls stands on its brakes.
        bool parked = !EngineRunning && !CanControl;
        int driven = 0;
        for (int i = 0; i < _wheels.Length; i++) if (_wheels[i].Driven) driven++;
        float wheelMass = body.Mass / Math.Max(1, _wheels.Length);

        _groundedWheels = 0;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var wheel = _wheels[i];
            float rayLength = SuspensionTravel + wheel.Radius;
            var mount = Owner.TransformPoint(_mounts[i]);
            if (!world.Raycast(mount, -up, out var hit, rayLength, GroundLayers, ignore: body))
            {
                wheel.IsGrounded = false;
                _stuck[i] = false;
                wheel.Compression = 0f;
                _compression[i] = 0f;
                _wheelDrop[i] = SuspensionTravel;
                _wheelSpin[i] += forwardSpeed / wheel.Radius * dt * 0.98f;
                continue;
            }
            _groundedWheels++;
            wheel.IsGrounded = true;

            // Spring and damper along the vehicle's up.
            float compression = Math.Clamp(rayLength - hit.Distance, 0f, SuspensionTravel);
            float compressionSpeed = (compression - _compression[i]) / dt;
            _compression[i] = compression;
            wheel.Compression = SuspensionTravel > 0f ? compression / SuspensionTravel : 0f;
            _wheelDrop[i] = SuspensionTravel - compression;
            float load = Math.Max(0f, SpringRate * compression + Damping * compressionSpeed);
            body.AddForceAtPosition(up * load, mount);

            // The tyre's frame on the ground.
            var normal = hit.Normal;
            var wheelForward = wheel.Steers ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, _steerAngle * Rotations.DegToRad)) : forward;
            wheelForward -= normal * Vector3.Dot(wheelForward, normal);
            if (wheelForward.LengthSquared() < 1e-6f) continue;
            wheelForward = Vector3.Normalize(wheelForward);
            var wheelRight = Vector3.Cross(normal, wheelForward);

            var velocity = body.VelocityAtPoint(hit.Point);
            if (hit.Body is { } ground && !ground.IsDestroyed) velocity -= ground.VelocityAtPoint(hit.Point);
            float lateral = Vector3.Dot(velocity, wheelRight);
            float along = Vector3.Dot(velocity, wheelForward);
            _wheelSpin[i] += along / wheel.Radius * dt;

            float grip = Grip * load;
            if (BrakeHolds(wheel, parked) && HoldWheel(i, body, hit, velocity, mount, wheelMass, Math.Min(grip, BrakeForce / _wheels.Length), dt)) continue;
            _stuck[i] = false;
            if (_handbrake && wheel.Handbrake) grip *= HandbrakeGripShare;

            // Sideways: cancel this wheel's share of the slide.
            float side = -lateral * wheelMass / dt;

            // Along: engine, brakes, rolling resistance.
            float push = wheel.Driven && driven > 0 ? drive / driven : 0f;
            float stopping = wheelMass * MathF.Abs(along) / dt;
            if (braking) push -= MathF.Sign(along) * Math.Min(BrakeForce / _wheels.Length, stopping);
            if (_handbrake && wheel.Handbrake) push -= MathF.Sign(along) * Math.Min(BrakeForce * 0.5f / _wheels.Length, stopping);
            push -= along * RollingResistance / _wheels.Length;
            if (parked) push -= MathF.Sign(along) * Math.Min(BrakeForce / _wheels.Length, stopping);
            else if (EngineRunning && _throttle == 0f)
            {
                // Coasting the engine holds it back; at walking pace the brakes catch it, and it stands.
                float hold = MathF.Abs(along) < CreepSpeed ? BrakeForce : EngineBraking;
                push -= MathF.Sign(along) * Math.Min(hold / _wheels.Length, stopping);
            }

            // One grip budget for both: a tyre pulling or braking hard holds less sideways.
            FitToGrip(ref push, ref side, grip);

            // The tyre forces act at the mount, near the body's height, which keeps roll moderate.
            body.AddForceAtPosition(wheelForward * push + wheelRight * side, mount);
        }

        if (_groundedWheels > 0 && Stability > 0f)
        {
            // Damp roll and pitch (not yaw) while on the ground.
            var spin = body.AngularVelocity;
            var tilt = spin - up * Vector3.Dot(spin, up);
            body.AddTorque(-tilt * Stability, ForceKind.Acceleration);
        }
    }

    /// <summary>
    /// Scales the tyre's forward and sideways forces down together until they fit its grip: an
    /// ellipse reaching <see cref="ForwardGripShare"/> × grip along the wheel and grip across it.
    /// </summary>
    private static void FitToGrip(ref float push, ref float side, float grip)
    {
        if (grip <= 0f) { push = side = 0f; return; }
        float along = push / (grip * ForwardGripShare), across = side / grip;
        float used = MathF.Sqrt(along * along + across * across);
        if (used <= 1f) return;
        push /= used;
        side /= used;
    }

    /// <summary>How much further a tyre grips along the wheel than across it.</summary>
    private const float ForwardGripShare = 1.2f;

    /// <summary>Below this speed (m/s) a running vehicle with no pedal pressed is braked to a stand.</summary>
    public float CreepSpeed = 1f;

    /// <summary>Force that holds a coasting vehicle back when no pedal is pressed (engine braking), newtons.</summary>
    public float EngineBraking = 900f;

    private void ApplyDrag(RigidBody body)
    {
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > 1e-3f) body.AddForce(-v * speed * AirDrag);
    }

    /// <summary>The engine's pull as a share of its standstill pull at this share of top speed.</summary>
    private static float PullAt(float speedShare)
    {
        if (speedShare <= 0f) return 1f;
        if (speedShare >= 1f) return 0f;
        return 1f - speedShare * speedShare * speedShare;
    }
}
