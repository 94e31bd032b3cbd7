using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Platform.Camera;
using Game.Platform.Controls;

namespace Game.Platform.Walking;

/// <summary>
/// The third-person controller of the walking character. It reads the named axes "Horizontal"
/// and "Vertical" (keyboard or on-screen stick) as a move relative to the camera's heading, walks
/// that way at <see cref="WalkSpeed"/> and turns the character to face where it goes.
///
/// On a rigid body that physics moves (upright: its rotation is locked), it sets the body's
/// walking velocity and leaves falling to gravity. Without a body, or with a frozen (kinematic)
/// one, it moves the object itself: it follows the ground found by a ray below it, steps up small
/// ledges, falls under its own <see cref="Gravity"/> and slides along walls.
///
/// Hooks: every physics step it walks; after every frame it draws the character (its
/// <see cref="Visual"/> child) at the pose smoothed between physics steps; when disabled it stops.
/// </summary>
public sealed class WalkingController : Component
{
    /// <summary>The camera whose heading makes "forward"; world axes when not set.</summary>
    public SceneObject? CameraTransform;

    /// <summary>Metres per second at full stick.</summary>
    public float WalkSpeed = 4f;

    /// <summary>How quickly it gets to its walking speed, m/s²: a short tap of a key still takes a step.</summary>
    public float Acceleration = 32f;

    /// <summary>How quickly it stops once let go, m/s²: from a walk it comes to rest within half a metre, so a door can be lined up with.</summary>
    public float Deceleration = 20f;

    /// <summary>Degrees per second when turning to face the way it walks: a quarter turn takes about a fifth of a second.</summary>
    public float TurnSpeed = 450f;

    /// <summary>Speed of a jump on the "Jump" button, m/s; 0 means it does not jump.</summary>
    public float JumpSpeed;

    /// <summary>Fall acceleration when it moves itself (a physics body falls under the world's gravity).</summary>
    public float Gravity = 20f;

    /// <summary>The highest ledge it walks up without jumping, metres.</summary>
    public float StepHeight = 0.4f;

    /// <summary>Half its width, for keeping out of walls when it moves itself.</summary>
    public float Radius = 0.35f;

    /// <summary>The layers it stands on and bumps into.</summary>
    public int GroundLayers = ~0;

    public string HorizontalAxis = KeyboardLayout.HorizontalName;
    public string VerticalAxis = KeyboardLayout.VerticalName;
    public string JumpAxis = KeyboardLayout.JumpName;

    /// <summary>The drawn child, smoothed between physics steps. Optional.</summary>
    public SceneObject? Visual;

    private readonly PoseInterpolator _pose = new();
    private RigidBody? _body;
    private RigidBody? _configuredBody;
    private Vector3 _velocity;
    private float _verticalSpeed;
    private bool _grounded;

    /// <summary>Whether it stood on something in the last physics step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>Its walking speed now (horizontal), m/s: for the walk animation.</summary>
    public float CurrentSpeed => new Vector2(_velocity.X, _velocity.Z).Length();

    protected override void OnCreated() => _pose.AttachVisual(Visual);

    protected override void OnDisabled()
    {
        _velocity = Vector3.Zero;
        _verticalSpeed = 0f;
        var body = FindBody();
        if (body is { IsKinematic: false }) body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
    }

    protected override void EveryPhysicsStep()
    {
        _pose.BeforeStep(Owner, Clock.PhysicsStepCount);
        float dt = Clock.DeltaTime;
        var input = OnScreenInput.Of(Runtime);
        var wanted = WantedVelocity(input.GetAxis(HorizontalAxis), input.GetAxis(VerticalAxis));
        _velocity = Rotations.MoveTowards(_velocity, wanted, (wanted.LengthSquared() > 1e-6f ? Acceleration : Deceleration) * dt);
        bool jump = JumpSpeed > 0f && (input.GetButtonPressed(JumpAxis) || input.GetAxis(JumpAxis) > 0.5f);

        var body = FindBody();
        if (body is { IsKinematic: false, IsSimulated: true }) WalkOnBody(body, jump);
        else MoveItself(dt, jump);
        Turn(wanted, dt);
    }

    protected override void AfterEveryFrame() => _pose.PlaceVisual(Owner, Clock);

    /// <summary>The walk asked for: the stick turned by the camera's heading, at most <see cref="WalkSpeed"/>.</summary>
    private Vector3 WantedVelocity(float x, float y)
    {
        var stick = new Vector2(x, y);
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        var forward = Rotations.Forward;
        if (CameraTransform.Exists())
        {
            var f = CameraTransform!.Forward;
            var flat = new Vector3(f.X, 0f, f.Z);
            // Looking straight down: the camera's up shows the way ahead.
            if (flat.LengthSquared() < 1e-4f) flat = new Vector3(CameraTransform.Up.X, 0f, CameraTransform.Up.Z);
            if (flat.LengthSquared() > 1e-6f) forward = Vector3.Normalize(flat);
        }
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return (forward * stick.Y + right * stick.X) * WalkSpeed;
    }

    private void WalkOnBody(RigidBody body, bool jump)
    {
        var world = PhysicsWorld.Of(Runtime);
        _grounded = world.Raycast(Owner.Position + new Vector3(0f, 0.5f, 0f), -Rotations.Up, out _, 0.6f, GroundLayers, ignore: body);
        var v = body.Velocity;
        float up = jump && _grounded ? JumpSpeed : v.Y;
        body.Velocity = new Vector3(_velocity.X, up, _velocity.Z);
    }

    private void MoveItself(float dt, bool jump)
    {
        var world = PhysicsWorld.Of(Runtime);
        var ignore = FindBody();
        var position = Owner.Position;

        // Along the ground, stopping short of walls (and sliding along them). Three rays, straight
        // ahead and 60 degrees to either side, find a wall met straight or at a slant.
        var step = _velocity * dt;
        float length = step.Length();
        if (length > 1e-6f)
        {
            var chest = position + new Vector3(0f, StepHeight + 0.1f, 0f);
            var ahead = step / length;
            for (int ray = -1; ray <= 1; ray++)
            {
                var dir = ray == 0 ? ahead : Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Rotations.Up, ray * MathF.PI / 3f));
                if (!world.Raycast(chest, dir, out var wall, length + Radius, GroundLayers, ignore: ignore)) continue;
                var n = new Vector3(wall.Normal.X, 0f, wall.Normal.Z);
                if (n.LengthSquared() < 1e-6f) continue;
                n = Vector3.Normalize(n);
                // Go no nearer the wall than the radius; what is left of the step slides along it.
                float room = Math.Max(0f, wall.Distance * Vector3.Dot(dir, -n) - Radius);
                float into = Vector3.Dot(step, -n);
                if (into <= room) continue;
                step += n * (into - room);
                _velocity += n * Math.Max(0f, Vector3.Dot(_velocity, -n));
            }
            position += step;
        }

        // Up and down: stand on the ground below (a step up at most), or fall.
        if (jump && _grounded) _verticalSpeed = JumpSpeed;
        float fall = Math.Max(0f, -_verticalSpeed * dt);
        var probe = position + new Vector3(0f, StepHeight, 0f);
        bool ground = world.Raycast(probe, -Rotations.Up, out var hit, StepHeight + 0.05f + fall, GroundLayers, ignore: ignore);
        if (ground && _verticalSpeed <= 0f)
        {
            position.Y = hit.Point.Y;
            _verticalSpeed = 0f;
            _grounded = true;
        }
        else
        {
            _verticalSpeed -= Gravity * dt;
            position.Y += _verticalSpeed * dt;
            _grounded = false;
        }
        Owner.Position = position;
    }

    private void Turn(Vector3 wanted, float dt)
    {
        var flat = new Vector3(wanted.X, 0f, wanted.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = Rotations.LookRotation(flat, Rotations.Up);
        Owner.Rotation = Rotations.RotateTowards(Owner.Rotation, want, TurnSpeed * dt);
    }

    private RigidBody? FindBody()
    {
        if (_body == null || _body.IsDestroyed) _body = Owner.GetComponent<RigidBody>();
        if (_body != null && !ReferenceEquals(_body, _configuredBody))
        {
            // The character stays upright; it turns only by this controller.
            _configuredBody = _body;
            _body.Locks |= MotionLocks.Rotation;
        }
        return _body;
    }
}
