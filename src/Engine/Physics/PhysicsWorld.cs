using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of one running engine: rigid bodies, colliders, contacts and ray queries. It is
/// made the first time a body or collider comes to life (<see cref="Of"/>) and stepped by the
/// engine at each fixed step. A step, in order: structural changes and poses written by scripts
/// are taken over, forces are turned into velocity changes for this very step, the simulation
/// advances (deterministically, in two substeps), poses are written back to the objects, and then
/// the trigger and collision hooks run.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IPoseWatcher
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    private readonly EngineRuntime _runtime;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _rigidBodies = new();
    private readonly List<SceneObject> _moved = new();
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly List<Collider> _reattach = new();
    private readonly List<RigidBodyShape> _primitives = new();
    private readonly List<ColliderShape> _triggerShapes = new();
    private readonly List<Arbiter> _arbiters = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly uint[] _layerMasks = new uint[32];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId = 1;
    private bool _stepping;

    private PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        // The library's gravity stays at zero because PrepareDynamic adds gravity itself; setting
        // it here as well could count it twice.
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            Gravity = JVector.Zero,
        };
        _world.BroadPhaseFilter = new LayerFilter(this);
        Array.Fill(_layerMasks, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        InitContactHooks();
    }

    /// <summary>The physics world of this engine, made (and handed to the engine for stepping) on first use.</summary>
    public static PhysicsWorld Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Physics is PhysicsWorld existing) return existing;
        if (runtime.Physics != null)
            throw new InvalidOperationException($"This engine already steps another physics system ({runtime.Physics.GetType().Name}).");
        var world = new PhysicsWorld(runtime);
        runtime.Physics = world;
        return world;
    }

    /// <summary>Gravity in m/s², applied to dynamic bodies that use it.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!IsFinite(value)) { _runtime.Log.Error($"Physics: gravity {value} is not finite; keeping {_gravity}."); return; }
            _gravity = value;
            // PrepareDynamic passes over sleeping bodies, so without this wake they would not feel
            // the new gravity. Zero gravity gives them nothing to react to.
            if (value != Vector3.Zero) WakeAll();
        }
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Wall-clock cost of the last step in milliseconds, hooks included (for diagnostics and the bench).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Bodies in the simulation (rigid bodies and static colliders).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies the simulation holds, those kept for switched-off rigid bodies included.</summary>
    internal int SimulatedBodyCount => _world.RigidBodies.Count;

    // =========================================================== layers

    /// <summary>Whether colliders on these two layers touch (push each other and report triggers). All pairs do by default.</summary>
    public bool LayersCollide(int layerA, int layerB) =>
        ValidLayer(layerA) && ValidLayer(layerB) && (_layerMasks[layerA] & (1u << layerB)) != 0;

    /// <summary>Sets whether colliders on these two layers touch; works both ways.</summary>
    public void SetLayersCollide(int layerA, int layerB, bool collide)
    {
        if (!ValidLayer(layerA) || !ValidLayer(layerB))
        {
            _runtime.Log.Error($"Physics: layers must be 0 to 31 (got {layerA} and {layerB}); the collision table is unchanged.");
            return;
        }
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            // To part layers 3 and 5, bit 5 (value 32) leaves entry 3 and bit 3 (value 8) leaves
            // entry 5.
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        // Contacts the table now forbids must not linger in the contact cache.
        foreach (var pb in _bodies)
            if (!pb.IsStatic) { pb.Body.ClearContactCache(); pb.Body.SetActivationState(true); }
    }

    /// <summary>The mask of layers that touch colliders on <paramref name="layer"/>.</summary>
    public int CollisionMaskOf(int layer) => ValidLayer(layer) ? (int)_layerMasks[layer] : 0;

    /// <summary>
    /// The cast turns negative numbers into very large ones (-1 becomes 4294967295), so one
    /// comparison checks both ends of the range.
    /// </summary>
    private static bool ValidLayer(int layer) => (uint)layer < 32u;

    private bool ShapesTouch(ColliderShape a, ColliderShape b) => (_layerMasks[a.Layer] & (1u << b.Layer)) != 0;

    /// <summary>Keeps triggers out of the contact solver and applies the layer table.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies that are not collider shapes are outside the layer table and pass.
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            return !a.IsTrigger && !b.IsTrigger && owner.ShapesTouch(a, b);
        }
    }

    // =========================================================== registration (called by the components)

    internal void AddBody(RigidBody body)
    {
        // The simulated body is made at the next sync. An entry whose body is removed before then
        // stays in the list and is skipped there by its Registered flag.
        body.Registered = true;
        _pendingBodies.Add(body);
    }

    internal void RemoveBody(RigidBody body)
    {
        body.Registered = false;
        var pb = body.Handle;
        if (pb == null) return;
        body.StoredVelocity = pb.Body.Velocity;
        body.StoredAngularVelocity = pb.Body.AngularVelocity;
        body.KinematicVelocity = body.KinematicAngularVelocity = Vector3.Zero;
        body.ClearPending();
        // Its colliders stay; at the next sync they become static or join a body further up.
        for (int i = pb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = pb.Colliders[i];
            RemoveShape(c);
            c.Attachment = null;
            QueueAttach(c);
        }
        pb.Colliders.Clear();
        Park(pb);
        body.Handle = null;
        body.Parked = pb;
    }

    /// <summary>A rigid body that is gone for good: its parked simulated body leaves the simulation.</summary>
    internal void ForgetBody(RigidBody body)
    {
        var pb = body.Parked;
        if (pb == null) return;
        body.Parked = null;
        _world.Remove(pb.Body);
    }

    internal void AddCollider(Collider collider)
    {
        // Zero means no id yet. An id is kept when the collider is removed and added again, and
        // contact pairs use it for their key and their order.
        if (collider.PhysicsId == 0) collider.PhysicsId = _nextColliderId++;
        collider.Registered = true;
        QueueAttach(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        // Clearing both flags is enough to cancel a waiting attach; the entry left in
        // _pendingColliders is then skipped.
        collider.Registered = false;
        collider.Pending = false;
        if (collider.Attachment != null) Detach(collider);
        // Comes after Detach, so the removed collider counts as having no velocity in the Left
        // event.
        EndContactsOf(collider);
    }

    internal void OnColliderShapeChanged(Collider collider)
    {
        if (collider.Attachment != null) MarkDirty(collider.Attachment);
    }

    private void QueueAttach(Collider c)
    {
        // The Pending flag keeps a collider from being queued twice, for example when it is both
        // released by its body and registered again.
        if (!c.Registered || c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void MarkDirty(PhysicsBody pb)
    {
        // ShapesDirty means the body is already listed, so several changes between two syncs cost
        // one rebuild.
        if (pb.ShapesDirty || pb.Removed) return;
        pb.ShapesDirty = true;
        _dirtyBodies.Add(pb);
    }

    // =========================================================== settings pushed to the simulation

    internal void ApplyMass(PhysicsBody pb)
    {
        var rb = pb.Component!;
        float mass = rb.Mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in pb.Colliders)
        {
            var shape = c.Shape;
            if (shape == null || shape.IsTrigger) continue;
            // The primitive's mass at the library's own density stands in for volume here; the sum
            // is scaled to the wanted mass below.
            shape.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
            inertia += i;
            volume += m;
        }
        // Without solid colliders the body turns like a ball of half a metre radius.
        JSymmetricMatrix fallback = JSymmetricMatrix.Identity * (0.1f * mass);
        // Shapes that add up to 2 in a body of mass 10 get their summed inertia multiplied by 5.
        // Triggers are left out above, so a body with nothing but triggers takes the fallback.
        inertia = volume > 1e-9f ? JSymmetricMatrix.Multiply(in inertia, mass / volume) : fallback;
        // The library throws on an inertia it cannot use, and the ball's inertia then takes its
        // place.
        try { pb.Body.SetMassInertia(in inertia, mass); }
        catch (ArgumentException) { pb.Body.SetMassInertia(in fallback, mass); }
    }

    internal void ApplyMotionType(PhysicsBody pb)
    {
        var body = pb.Body;
        body.MotionType = RigidBody.MotionOf(pb.Component!);
        // Speeds from the old motion type are dropped, so a body that turns kinematic does not
        // drift on and one that turns dynamic starts at rest.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        pb.Component!.KinematicVelocity = pb.Component.KinematicAngularVelocity = Vector3.Zero;
        if (body.MotionType == MotionType.Dynamic) ApplyMass(pb);
        body.SetActivationState(true);
    }

    internal void ApplyLocks(PhysicsBody pb)
    {
        // Locks name the axes that are blocked while the library wants those that are free, so
        // each bit is turned round.
        var locks = pb.Component!.Locks;
        var axes = MotionAxes.None;
        if ((locks & MotionLocks.PositionX) == 0) axes |= MotionAxes.LinearX;
        if ((locks & MotionLocks.PositionY) == 0) axes |= MotionAxes.LinearY;
        if ((locks & MotionLocks.PositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((locks & MotionLocks.RotationX) == 0) axes |= MotionAxes.AngularX;
        if ((locks & MotionLocks.RotationY) == 0) axes |= MotionAxes.AngularY;
        if ((locks & MotionLocks.RotationZ) == 0) axes |= MotionAxes.AngularZ;
        pb.Body.AllowedMotion = axes;
    }

    /// <summary>
    /// Gives the change of angular velocity that an angular impulse in world space causes at the
    /// body's present orientation.
    /// </summary>
    internal Vector3 ApplyInverseInertia(PhysicsBody pb, Vector3 angularImpulse) =>
        JVector.Transform(angularImpulse, in pb.Body.Data.InverseInertiaWorld);

    // =========================================================== the step

    public void Step(float fixedDeltaTime)
    {
        // Written as a negated comparison so that NaN is turned away too, along with zero and
        // negative steps.
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(fixedDeltaTime)) return;
        if (_stepping) throw new InvalidOperationException("The physics step cannot run inside itself.");
        long start = Stopwatch.GetTimestamp();
        _stepping = true;
        try
        {
            // Goes before SyncStructure because it queues the colliders that changed body, and
            // SyncStructure attaches them.
            SyncPoses();
            SyncStructure();
            PrepareBodies(fixedDeltaTime);
            _world.Step(fixedDeltaTime, multiThread: false);
            FinishBodies();
            FindContacts();
        }
        finally
        {
            // Lowered even when the step throws; otherwise later steps would be refused and later
            // removals would no longer deliver their hooks.
            _stepping = false;
        }
        StepCount++;
        // Runs with _stepping off, so rays cast by hooks can first take in bodies and colliders
        // made since the step.
        DeliverContacts();
        LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Takes over at once the poses that scripts wrote since the last step (the step does this by
    /// itself); call it before a ray query that must see an object moved in the same frame.
    /// </summary>
    public void SyncMovedObjects()
    {
        SyncPoses();
        SyncStructure();
    }

    /// <summary>Bodies and colliders that came or changed since the last sync get their simulated shapes.</summary>
    private void SyncStructure()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                if (rb.Registered && rb.Handle == null) CreateBody(rb);
            }
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (!c.Registered || !c.Pending) continue;
                c.Pending = false;
                if (c.Attachment != null) continue;
                Attach(c, FindBody(c) ?? CreateStaticBody(c));
            }
            _pendingColliders.Clear();
        }
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var pb = _dirtyBodies[i];
                if (!pb.ShapesDirty) continue;
                pb.ShapesDirty = false;
                if (!pb.Removed) Rebuild(pb);
            }
            _dirtyBodies.Clear();
        }
    }

    /// <summary>
    /// Poses, layers, scales and parents that scripts changed reach the simulation. Only objects
    /// that moved since the last sync are looked at (they report themselves), so the static city
    /// and bodies at rest cost nothing here.
    /// </summary>
    private void SyncPoses()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var obj = _moved[i];
            obj.PoseReported = false;
            var components = obj.Components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case RigidBody { Handle: { } pb }:
                        if (pb.Owner == obj && obj.PoseVersion != pb.PoseVersion) Teleport(pb);
                        break;
                    case Collider { Attachment: { Removed: false } pb } c:
                        if (pb.Owner == obj && obj.PoseVersion != pb.PoseVersion) Teleport(pb);
                        var shape = c.Shape;
                        if (shape != null && shape.Layer != (obj.Layer & 31))
                        {
                            shape.Layer = obj.Layer & 31;
                            pb.Body.ClearContactCache();
                            pb.Body.SetActivationState(true);
                        }
                        if (obj.PoseVersion != c.SeenPoseVersion) CheckPlacement(pb, c);
                        break;
                }
            }
        }
        _moved.Clear();
        if (_reattach.Count == 0) return;
        foreach (var c in _reattach)
        {
            if (c.Attachment != null) Detach(c);
            QueueAttach(c);
        }
        _reattach.Clear();
    }

    /// <summary>A watched object moved or changed layer: it is looked at in the next sync.</summary>
    void IPoseWatcher.Moved(SceneObject obj)
    {
        if (obj.PoseReported) return;
        obj.PoseReported = true;
        _moved.Add(obj);
    }

    /// <summary>The object reports its moves from now on, and is looked at in the next sync.</summary>
    private void Watch(SceneObject obj)
    {
        obj.PoseWatcher = this;
        ((IPoseWatcher)this).Moved(obj);
    }

    /// <summary>A collider's object moved: it may belong to another body now, or sit differently on its own.</summary>
    private void CheckPlacement(PhysicsBody pb, Collider c)
    {
        c.SeenPoseVersion = c.Owner.PoseVersion;
        // A static body stands for "no rigid body found", so null is the expected answer there.
        if (FindBody(c) != (pb.IsStatic ? null : pb))
        {
            _reattach.Add(c);
            return;
        }
        Placement(pb, c, out Vector3 scale, out Vector3 offset, out Quaternion rotation);
        // A child that moved along with its body has a new pose version but nearly the same
        // offset; the tolerance spares it a rebuild.
        if (scale != c.BuiltScale || !Near(offset, c.BuiltOffset) || !Near(rotation, c.BuiltRotation)) MarkDirty(pb);
    }

    private void Teleport(PhysicsBody pb)
    {
        Vector3 position = pb.Owner.Position;
        Quaternion rotation = pb.Owner.Rotation;
        // The object's position is its own origin, while the body sits at the centre of mass: with
        // an unturned object at (0, 4, 0) and a centre of (0, 1, 0) the body goes to (0, 5, 0).
        pb.Body.Position = position + Vector3.Transform(pb.CenterOfMass, rotation);
        pb.Body.Orientation = rotation;
        pb.RememberPose();
    }

    private void PrepareBodies(float dt)
    {
        float substep = dt / _world.SubstepCount;
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var pb = _rigidBodies[i];
            var rb = pb.Component!;
            var body = pb.Body;
            pb.VelocityBefore = body.Velocity;
            pb.AngularVelocityBefore = body.AngularVelocity;
            if (rb.Drag != pb.DampedDrag || rb.AngularDrag != pb.DampedAngularDrag || dt != pb.DampedStep)
            {
                pb.DampedDrag = rb.Drag; pb.DampedAngularDrag = rb.AngularDrag; pb.DampedStep = dt;
                body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
            }
            if (rb.IsKinematic) PrepareKinematic(pb, rb, dt);
            else PrepareDynamic(pb, rb, substep);
        }
    }

    private void PrepareDynamic(PhysicsBody pb, RigidBody rb, float substep)
    {
        var body = pb.Body;
        bool pushed = rb.IsPushed;
        // A push must wake the body first, or the simulation would leave it asleep and the push
        // would be lost.
        if (pushed && !body.IsActive) body.SetActivationState(true);
        if (body.IsActive || pushed)
        {
            // Velocity changes for this step, spread over its substeps (the library's own force
            // path would apply them one step late).
            ref RigidBodyData data = ref body.Data;
            // Forces are divided by mass; accelerations and gravity act the same on any mass.
            Vector3 linear = rb.PendingForce * (1f / rb.Mass) + rb.PendingAcceleration;
            if (rb.UseGravity) linear += _gravity;
            var axes = body.AllowedMotion;
            if ((axes & MotionAxes.LinearX) == 0) linear.X = 0f;
            if ((axes & MotionAxes.LinearY) == 0) linear.Y = 0f;
            if ((axes & MotionAxes.LinearZ) == 0) linear.Z = 0f;
            Vector3 angular = JVector.Transform(rb.PendingTorque, in data.InverseInertiaWorld);
            if (rb.PendingAngularAcceleration != Vector3.Zero)
            {
                // An angular acceleration does not go through the inverse inertia as the torque
                // does, so locked axes are cleared by hand.
                Vector3 a = rb.PendingAngularAcceleration;
                if ((axes & MotionAxes.AngularX) == 0) a.X = 0f;
                if ((axes & MotionAxes.AngularY) == 0) a.Y = 0f;
                if ((axes & MotionAxes.AngularZ) == 0) a.Z = 0f;
                angular += a;
            }
            // With dt 0.02 and two substeps, gravity gives -0.0981 per substep, which adds up to
            // -0.1962, or 9.81 × 0.02, over the step.
            data.DeltaVelocity = linear * substep;
            data.DeltaAngularVelocity = angular * substep;
        }
        // Pushes last for one step; scripts must give them again for the next.
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
    }

    private static void PrepareKinematic(PhysicsBody pb, RigidBody rb, float dt)
    {
        if (!rb.HasMoveTarget && !rb.HasRotationTarget) return;
        var body = pb.Body;
        Quaternion current = body.Orientation;
        Quaternion target = rb.HasRotationTarget ? rb.RotationTarget : current;
        if (rb.HasRotationTarget)
        {
            Quaternion delta = Quaternion.Normalize(target * Quaternion.Conjugate(current));
            // A quaternion and its negative are the same rotation. Choosing the one with W ≥ 0
            // makes the body turn the short way round.
            if (delta.W < 0f) delta = -delta;
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            // Axis times angle over time: a quarter turn about Y in 0.02 s has sinHalf 0.7071 and
            // angle 1.5708, which gives about 78.5 rad/s. Without a turn there is no axis, and
            // dividing by sinHalf would fail.
            body.AngularVelocity = sinHalf > 1e-9f
                ? new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt))
                : Vector3.Zero;
        }
        if (rb.HasMoveTarget)
        {
            // The target is meant for the object's origin, so the centre of mass is placed with
            // the rotation the body will have at the end of the step.
            Vector3 targetCentre = rb.MoveTarget + Vector3.Transform(pb.CenterOfMass, target);
            body.Velocity = (targetCentre - (Vector3)body.Position) / dt;
        }
    }

    /// <summary>Writes the simulated poses back to the objects (not counted as script moves).</summary>
    private void FinishBodies()
    {
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var pb = _rigidBodies[i];
            var rb = pb.Component!;
            var body = pb.Body;
            if (rb.IsKinematic && (rb.HasMoveTarget || rb.HasRotationTarget))
            {
                rb.KinematicVelocity = body.Velocity;
                rb.KinematicAngularVelocity = body.AngularVelocity;
                rb.HasMoveTarget = rb.HasRotationTarget = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else if (rb.IsKinematic)
            {
                rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            }
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (position == pb.LastPosition && rotation == pb.LastRotation) continue;
            var owner = pb.Owner;
            owner.Rotation = rotation;
            owner.Position = position - Vector3.Transform(pb.CenterOfMass, rotation);
            pb.LastPosition = position;
            pb.LastRotation = rotation;
            pb.PoseVersion = owner.PoseVersion;
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++) colliders[k].SeenPoseVersion = colliders[k].Owner.PoseVersion;
        }
    }

    // =========================================================== bodies and shapes

    private void CreateBody(RigidBody rb)
    {
        // A body switched off and on again (a pooled car) takes its parked simulated body back.
        var pb = rb.Parked;
        bool reused = pb != null;
        JBody body;
        if (pb != null)
        {
            rb.Parked = null;
            pb.Removed = false;
            pb.DampedDrag = pb.DampedAngularDrag = pb.DampedStep = -1f;
            body = pb.Body;
        }
        else
        {
            body = _world.CreateRigidBody();
            // A kept body is still subscribed from when it was made.
            body.BeginCollide += _contactBegun;
            pb = new PhysicsBody(body, rb.Owner, rb);
        }
        body.AffectedByGravity = false;
        body.Damping = (0f, 0f);
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
        body.MotionType = RigidBody.MotionOf(rb);
        if (reused)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.Tag = rb;
        rb.Handle = pb;
        _bodies.Add(pb);
        _rigidBodies.Add(pb);
        Watch(rb.Owner);
        if (rb.Locks != MotionLocks.None || body.AllowedMotion != MotionAxes.All) ApplyLocks(pb);
        if (rb.ContinuousCollision || body.EnableCcd) body.EnableCcd = rb.ContinuousCollision;
        Gather(rb.Owner, pb);
        Rebuild(pb, takeBack: reused);
        // A kept body's shapes are whole again: building them once more would only make new ones.
        if (reused) pb.ShapesDirty = false;
        if (!rb.IsKinematic)
        {
            if (rb.StoredVelocity != Vector3.Zero) body.Velocity = rb.StoredVelocity;
            if (rb.StoredAngularVelocity != Vector3.Zero) body.AngularVelocity = rb.StoredAngularVelocity;
            if (rb.PendingAngularImpulse != Vector3.Zero) body.AngularVelocity += ApplyInverseInertia(pb, rb.PendingAngularImpulse);
        }
        if (reused) body.SetActivationState(true);
        rb.StoredVelocity = rb.StoredAngularVelocity = rb.PendingAngularImpulse = Vector3.Zero;
    }

    /// <summary>Takes over the colliders of this object and of its children that have no body of their own.</summary>
    private void Gather(SceneObject obj, PhysicsBody pb)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !c.Registered || c.Attachment == pb) continue;
            if (c.Attachment != null) Detach(c);
            // Cancels the collider's waiting entry, so SyncStructure does not attach it a second
            // time.
            c.Pending = false;
            Attach(c, pb);
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            // A child with its own live body keeps its colliders and everything below it.
            if (!HasLiveBody(child)) Gather(child, pb);
        }
    }

    private static bool HasLiveBody(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RigidBody { Registered: true }) return true;
        return false;
    }

    /// <summary>The body of the nearest live rigid body on the collider's object or its ancestors.</summary>
    private static PhysicsBody? FindBody(Collider c)
    {
        // The search starts at the collider's own object, so a body there wins over one on a
        // parent. If that nearest body has no handle yet the result is null; the search does not
        // go on upward.
        for (var o = c.Owner; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { Registered: true } rb) return rb.Handle;
        }
        return null;
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        JBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.AffectedByGravity = false;
        body.Tag = c;
        var pb = new PhysicsBody(body, c.Owner, null);
        _bodies.Add(pb);
        return pb;
    }

    private void Attach(Collider c, PhysicsBody pb)
    {
        Watch(c.Owner);
        c.Attachment = pb;
        pb.Colliders.Add(c);
        MarkDirty(pb);
    }

    private void Detach(Collider c)
    {
        var pb = c.Attachment!;
        RemoveShape(c);
        pb.Colliders.Remove(c);
        c.Attachment = null;
        // A static body was made for this one collider and goes with it. A rigid body stays and
        // needs a new centre of mass and inertia.
        if (pb.IsStatic) DropBody(pb);
        else MarkDirty(pb);
    }

    /// <summary>
    /// Takes a switched-off rigid body out of the simulation but keeps its simulated body (without
    /// shapes, static, touching nothing) for when it is switched on again.
    /// </summary>
    private void Park(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders) RemoveShape(c);
        var body = pb.Body;
        WakeTouching(body);
        _arbiters.Clear();
        foreach (var arbiter in body.Contacts) _arbiters.Add(arbiter);
        foreach (var arbiter in _arbiters) _world.Remove(arbiter);
        _arbiters.Clear();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        _bodies.Remove(pb);
        _rigidBodies.Remove(pb);
        pb.Removed = true;
    }

    private void DropBody(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders) RemoveShape(c);
        WakeTouching(pb.Body);
        _world.Remove(pb.Body);
        _bodies.Remove(pb);
        if (!pb.IsStatic) _rigidBodies.Remove(pb);
        pb.Removed = true;
    }

    private void RemoveShape(Collider c)
    {
        var shape = c.Shape;
        if (shape == null) return;
        c.Shape = null;
        _shapesById.Remove(shape.ShapeId);
        if (shape.IsTrigger) _triggerShapes.Remove(shape);
        var body = shape.RigidBody;
        if (body != null)
        {
            WakeTouching(body);
            // Preserve keeps the library from working out the mass at each change; ApplyMass sets
            // it once all shapes are in place.
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    private static void WakeTouching(JBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    /// <summary>Where a collider's primitive sits in its body owner's frame, and the scale it is built with.</summary>
    private static void Placement(PhysicsBody pb, Collider c, out Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var obj = c.Owner;
        scale = obj.LossyScale;
        if (obj == pb.Owner)
        {
            // Needs no rotation, because the collider and the body share one frame.
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
            return;
        }
        Quaternion ownerInverse = Quaternion.Conjugate(pb.Owner.Rotation);
        Quaternion objRotation = obj.Rotation;
        Vector3 centre = obj.Position + Vector3.Transform(c.Center * scale, objRotation);
        // From world space into the owner's turned but unscaled frame: with the owner at (10, 0,
        // 0) turned 90° about Y, a centre at (10, 0, -2) gives the offset (2, 0, 0).
        offset = Vector3.Transform(centre - pb.Owner.Position, ownerInverse);
        rotation = Quaternion.Normalize(ownerInverse * objRotation);
    }

    /// <summary>
    /// Builds the body's shapes afresh: placement, centre of mass, mass and inertia. With
    /// <paramref name="takeBack"/> (a kept body switched on again, whose contacts all ended when it
    /// was parked), a collider whose size, scale and placement are as when its shape was last built
    /// takes that shape back. Otherwise shapes are always new, so that no contact the simulation
    /// still remembers for an old shape carries over.
    /// </summary>
    private void Rebuild(PhysicsBody pb, bool takeBack = false)
    {
        var colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++) RemoveShape(colliders[i]);
        _primitives.Clear();
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            Placement(pb, c, out c.BuiltScale, out c.BuiltOffset, out c.BuiltRotation);
            c.SeenPoseVersion = c.Owner.PoseVersion;
            var kept = takeBack ? c.LastShape : null;
            var primitive = kept != null && kept.FitsPrimitive(c, c.BuiltScale) ? kept.Primitive : c.CreatePrimitive(c.BuiltScale);
            _primitives.Add(primitive);
            if (c.IsTrigger) continue;
            primitive.CalculateMassInertia(out _, out _, out float m);
            weighted += c.BuiltOffset * m;
            volume += m;
        }
        var rb = pb.Component;
        Vector3 com = rb == null ? Vector3.Zero
            : rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass
            : volume > 1e-9f ? weighted / volume : Vector3.Zero;
        pb.CenterOfMass = com;
        Teleport(pb);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var kept = takeBack ? c.LastShape : null;
            var shape = kept != null && kept.RigidBody == null && kept.Fits(_primitives[i], c.BuiltOffset - com, c.BuiltRotation)
                ? kept
                : new ColliderShape(c, _primitives[i], c.BuiltScale, c.BuiltOffset - com, c.BuiltRotation);
            shape.Layer = c.Owner.Layer & 31;
            pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = c.LastShape = shape;
            _shapesById[shape.ShapeId] = shape;
            if (shape.IsTrigger) _triggerShapes.Add(shape);
        }
        _primitives.Clear();
        if (rb != null && !rb.IsKinematic) ApplyMass(pb);
    }

    private void WakeAll()
    {
        foreach (var pb in _bodies)
            if (!pb.IsStatic) pb.Body.SetActivationState(true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The limit is on the squared distance, so it stands for 0.00001 units.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// Tests the sum as well as the difference, because q and -q are the same rotation.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) =>
        Quaternion.Dot(a - b, a - b) < 1e-10f || Quaternion.Dot(a + b, a + b) < 1e-10f;
}
