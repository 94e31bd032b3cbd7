using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One simulated body: a rigid body component with the colliders that move with it, or a single
/// static collider. The simulated body sits at the centre of mass; <see cref="Owner"/> is the
/// object whose pose it follows and writes back.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, SceneObject owner, RigidBody? component)
    {
        Body = body; Owner = owner; Component = component;
    }

    public readonly JBody Body;
    public readonly SceneObject Owner;

    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public readonly RigidBody? Component;

    public readonly List<Collider> Colliders = new(1);

    public bool IsStatic => Component == null;
    public bool ShapesDirty;
    public bool Removed;

    /// <summary>The owner's pose version when the simulated pose was last taken from it or written to it.</summary>
    public int PoseVersion;

    /// <summary>Centre of mass in the owner's frame (metres, owner's axes).</summary>
    public Vector3 CenterOfMass;

    /// <summary>Simulated pose last exchanged with the owner, to skip bodies that did not move.</summary>
    public Vector3 LastPosition;
    public Quaternion LastRotation;

    /// <summary>Velocities just before the current step (contact speeds are measured with them).</summary>
    public Vector3 VelocityBefore;
    public Vector3 AngularVelocityBefore;

    /// <summary>Drag values last turned into per-step damping, and the step they were turned for.</summary>
    public float DampedDrag = -1f, DampedAngularDrag = -1f, DampedStep = -1f;

    public void RememberPose()
    {
        LastPosition = Body.Position;
        LastRotation = Body.Orientation;
        PoseVersion = Owner.PoseVersion;
    }

    public override string ToString() => Component != null ? $"body of '{Owner.Name}'" : $"static body of '{Owner.Name}'";
}

/// <summary>
/// A collider's shape as the simulation sees it: the primitive placed in its body's frame, with the
/// collider's flags. The collider keeps it while switched off, to take it back unchanged.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    private readonly JVector _offset;
    private readonly JQuaternion _rotation;

    public ColliderShape(Collider collider, RigidBodyShape primitive, Vector3 scale, JVector offset, JQuaternion rotation)
        : base(primitive, in offset, JMatrix.CreateFromQuaternion(rotation))
    {
        Collider = collider;
        Primitive = primitive;
        IsTrigger = collider.IsTrigger;
        Layer = collider.Owner.Layer & 31;
        BuiltScale = scale;
        SettingsVersion = collider.SettingsVersion;
        _offset = offset;
        _rotation = rotation;
    }

    public readonly Collider Collider;
    public readonly RigidBodyShape Primitive;
    public readonly bool IsTrigger;
    public int Layer;

    /// <summary>The object's scale and the collider's settings version the primitive was built for.</summary>
    public readonly Vector3 BuiltScale;
    public readonly int SettingsVersion;

    /// <summary>Whether the primitive still has the collider's size at this scale.</summary>
    public bool FitsPrimitive(Collider c, Vector3 scale) =>
        SettingsVersion == c.SettingsVersion && IsTrigger == c.IsTrigger && BuiltScale == scale;

    /// <summary>Whether this shape is that primitive placed there.</summary>
    public bool Fits(RigidBodyShape primitive, Vector3 offset, Quaternion rotation) =>
        ReferenceEquals(primitive, Primitive) && (Vector3)_offset == offset && (Quaternion)_rotation == rotation;

    /// <summary>Ray test in the primitive's own frame, so boxes and spheres use their exact tests.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JVector o = JVector.ConjugatedTransform(origin - _offset, in _rotation);
        JVector d = JVector.ConjugatedTransform(in direction, in _rotation);
        bool hit = OriginalShape.LocalRayCast(in o, in d, out JVector n, out lambda);
        JVector.Transform(in n, in _rotation, out normal);
        return hit;
    }
}
