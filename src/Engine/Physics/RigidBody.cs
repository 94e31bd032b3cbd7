using System.Numerics;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Engine.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and on its children (those
/// without a body of their own) move with it as one body. The physics step writes the pose back
/// to the object; writing the object's Position or Rotation (or an ancestor's) moves the body.
///
/// Forces added with <see cref="ForceKind.Force"/> or <see cref="ForceKind.Acceleration"/> act
/// over the next physics step (added in an every-physics-step hook, they act in that same step);
/// impulses and velocity changes apply at once. A kinematic body ignores forces and gravity and
/// moves only when its pose is written or through <see cref="MovePosition"/> / <see cref="MoveRotation"/>.
/// </summary>
public sealed class RigidBody : Component
{
    [Copied] private float _mass = 1f;
    [Copied] private float _drag;
    [Copied] private float _angularDrag = 0.05f;
    [Copied] private bool _useGravity = true;
    [Copied] private bool _isKinematic;
    [Copied] private MotionLocks _locks;
    [Copied] private bool _customCenterOfMass;
    [Copied] private Vector3 _centerOfMass;
    [Copied] private float _friction = 0.5f;
    [Copied] private float _restitution;
    [Copied] private bool _continuousCollision;

    // ---- run-time state, owned by the physics world ----
    internal PhysicsWorld? World;
    internal PhysicsBody? Handle;

    /// <summary>The simulated body kept while switched off, taken back when switched on again.</summary>
    internal PhysicsBody? Parked;
    internal bool Registered;
    internal Vector3 PendingForce, PendingAcceleration, PendingTorque, PendingAngularAcceleration, PendingAngularImpulse;
    internal bool HasMoveTarget, HasRotationTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotationTarget;
    internal Vector3 KinematicVelocity, KinematicAngularVelocity;
    internal Vector3 StoredVelocity, StoredAngularVelocity;
    private bool _warnedKinematicVelocity;

    // =========================================================== settings

    /// <summary>Mass in kilograms (greater than 0). The inertia follows the shape of the solid colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Reject($"mass {value} must be a positive number; keeping {_mass}."); return; }
            _mass = value;
            if (Handle != null) World!.ApplyMass(Handle);
        }
    }

    /// <summary>Linear drag per second: each step the velocity loses the fraction drag × step (at most all of it).</summary>
    public float Drag
    {
        get => _drag;
        set { if (IsDrag(value, _drag)) _drag = value; }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/> to the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (IsDrag(value, _angularDrag)) _angularDrag = value; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>
    /// A kinematic body is moved by scripts only and pushes dynamic bodies without being pushed.
    /// Switching either way keeps the pose and stops the body.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ClearPending();
            StoredVelocity = StoredAngularVelocity = Vector3.Zero;
            if (Handle != null) World!.ApplyMotionType(Handle);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public MotionLocks Locks
    {
        get => _locks;
        set
        {
            _locks = value & MotionLocks.All;
            if (Handle != null) World!.ApplyLocks(Handle);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local frame (metres, not scaled). By default it is the
    /// volume-weighted centre of the solid colliders; setting it fixes it until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => Handle?.CenterOfMass ?? (_customCenterOfMass ? _centerOfMass : Vector3.Zero);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) { Reject($"centre of mass {value} is not a finite point."); return; }
            _customCenterOfMass = true;
            _centerOfMass = value;
            if (Handle != null) World!.MarkDirty(Handle);
        }
    }

    public bool HasCustomCenterOfMass => _customCenterOfMass;

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        if (Handle != null) World!.MarkDirty(Handle);
    }

    internal Vector3 CustomCenterOfMass => _centerOfMass;

    /// <summary>The centre of mass in world space (where a script has just put the object, before the next step takes it there).</summary>
    public Vector3 WorldCenterOfMass =>
        Handle != null && Handle.PoseVersion == Owner.PoseVersion ? Handle.Body.Position : Owner.Position + Vector3.Transform(CenterOfMass, Owner.Rotation);

    /// <summary>Friction coefficient; a contact uses the larger of its two bodies' values.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Reject($"friction {value} must be 0 or more; keeping {_friction}."); return; }
            _friction = value;
            if (Handle != null) Handle.Body.Friction = value;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1; a contact uses the larger of its two bodies' values.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f) { Reject($"restitution {value} must be between 0 and 1; keeping {_restitution}."); return; }
            _restitution = value;
            if (Handle != null) Handle.Body.Restitution = value;
        }
    }

    /// <summary>Sweeps the body's motion each step so that it cannot pass through thin colliders when fast (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Handle != null) Handle.Body.EnableCcd = value;
        }
    }

    // =========================================================== motion

    /// <summary>Velocity in m/s, world frame. On a kinematic body it reads the motion of the last step and cannot be set.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (_isKinematic) return KinematicVelocity;
            return Handle != null ? Handle.Body.Velocity : StoredVelocity;
        }
        set
        {
            if (!IsFiniteVector(value)) { Reject($"velocity {value} is not finite; ignored."); return; }
            if (_isKinematic) { WarnKinematicVelocity(value); return; }
            if (Handle != null) Handle.Body.Velocity = value;
            else StoredVelocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s, world frame (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (_isKinematic) return KinematicAngularVelocity;
            return Handle != null ? Handle.Body.AngularVelocity : StoredAngularVelocity;
        }
        set
        {
            if (!IsFiniteVector(value)) { Reject($"angular velocity {value} is not finite; ignored."); return; }
            if (_isKinematic) { WarnKinematicVelocity(value); return; }
            if (Handle != null) Handle.Body.AngularVelocity = value;
            else StoredAngularVelocity = value;
        }
    }

    /// <summary>True while the simulation has put the body to rest; any push wakes it.</summary>
    public bool IsSleeping => Handle != null && !Handle.Body.IsActive;

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => Handle != null;

    public void WakeUp() => Handle?.Body.SetActivationState(true);

    /// <summary>Velocity of a world-space point fixed to the body.</summary>
    public Vector3 VelocityAtPoint(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // =========================================================== forces

    /// <summary>Pushes the body in world space (see <see cref="ForceKind"/>). Ignored on a kinematic body.</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (_isKinematic || !IsFiniteVector(force, "force")) return;
        switch (kind)
        {
            case ForceKind.Force: PendingForce += force; break;
            case ForceKind.Acceleration: PendingAcceleration += force; break;
            case ForceKind.Impulse: Velocity += force / _mass; break;
            case ForceKind.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Pushes the body along its own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceKind kind = ForceKind.Force) =>
        AddForce(Vector3.Transform(force, Owner.Rotation), kind);

    /// <summary>Turns the body about a world axis (torque vector: axis times strength).</summary>
    public void AddTorque(Vector3 torque, ForceKind kind = ForceKind.Force)
    {
        if (_isKinematic || !IsFiniteVector(torque, "torque")) return;
        switch (kind)
        {
            case ForceKind.Force: PendingTorque += torque; break;
            case ForceKind.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceKind.Impulse:
                if (Handle != null) AngularVelocity += World!.ApplyInverseInertia(Handle, torque);
                else PendingAngularImpulse += torque;
                break;
            case ForceKind.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Turns the body about one of its own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceKind kind = ForceKind.Force) =>
        AddTorque(Vector3.Transform(torque, Owner.Rotation), kind);

    /// <summary>Pushes the body at a world point: the push plus the turn it causes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceKind kind = ForceKind.Force)
    {
        if (_isKinematic || !IsFiniteVector(force, "force") || !IsFiniteVector(worldPosition, "position")) return;
        AddForce(force, kind);
        AddTorque(Vector3.Cross(worldPosition - WorldCenterOfMass, force), kind);
    }

    /// <summary>
    /// A kinematic body travels to this position during the next step, pushing what is in the way.
    /// Any other body is placed there at once (its velocity is kept).
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFiniteVector(position, "position")) return;
        if (_isKinematic && Registered) { HasMoveTarget = true; MoveTarget = position; }
        else Owner.Position = position;
    }

    /// <summary>A kinematic body turns to this rotation during the next step; any other body is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Reject($"rotation {rotation} is not a valid rotation; ignored.");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic && Registered) { HasRotationTarget = true; RotationTarget = rotation; }
        else Owner.Rotation = rotation;
    }

    // =========================================================== lifecycle

    protected internal override void OnEnabled()
    {
        World = PhysicsWorld.Of(Runtime);
        World.AddBody(this);
    }

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    protected internal override void OnDestroyed() => World?.ForgetBody(this);

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = Vector3.Zero;
        HasMoveTarget = HasRotationTarget = false;
    }

    internal bool IsPushed =>
        PendingForce != Vector3.Zero || PendingAcceleration != Vector3.Zero ||
        PendingTorque != Vector3.Zero || PendingAngularAcceleration != Vector3.Zero;

    internal static JMotion MotionOf(RigidBody body) => body._isKinematic ? JMotion.Kinematic : JMotion.Dynamic;

    private bool IsDrag(float value, float current)
    {
        if (float.IsFinite(value) && value >= 0f) return true;
        Reject($"drag {value} must be 0 or more; keeping {current}.");
        return false;
    }

    private void WarnKinematicVelocity(Vector3 value)
    {
        if (value == Vector3.Zero || _warnedKinematicVelocity) return;
        _warnedKinematicVelocity = true;
        Owner.Runtime?.Log.Warning($"{this}: a kinematic body moves only by its pose or MovePosition/MoveRotation; the velocity {value} was ignored.");
    }

    private bool IsFiniteVector(Vector3 v, string what)
    {
        if (IsFiniteVector(v)) return true;
        Reject($"{what} {v} is not finite; ignored.");
        return false;
    }

    private static bool IsFiniteVector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Reject(string what) => Owner?.Runtime?.Log.Error($"{this}: {what}");
}
