using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on an object. A collider belongs to the nearest rigid body on its object or
/// on an ancestor (the body and its colliders move as one); without one it is static. Its object's
/// <see cref="SceneObject.Layer"/> picks the layer and its <see cref="SceneObject.LossyScale"/> scales it.
/// Switching the collider or its object off ends its contacts at once (the leaving hooks run).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest extent a shape is built with, so a zero size still gives a valid shape.</summary>
    internal const float MinExtent = 1e-4f;

    [Copied] private bool _isTrigger;
    [Copied] private Vector3 _center;

    // ---- run-time state, owned by the physics world ----
    internal PhysicsWorld? World;
    internal PhysicsBody? Attachment;
    internal ColliderShape? Shape;

    /// <summary>The shape last built, kept while switched off so that switching on again builds nothing.</summary>
    internal ColliderShape? LastShape;

    /// <summary>Counts changes of size, centre or trigger flag (a kept shape of another version is built again).</summary>
    internal int SettingsVersion;
    internal int PhysicsId;
    internal bool Registered;
    internal bool Pending;
    internal int SeenPoseVersion;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation;

    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local frame (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!IsFinite(value)) { Reject($"centre {value} is not a finite point; keeping {_center}."); return; }
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null while it is static or not simulated.</summary>
    public RigidBody? AttachedBody => Attachment?.Component;

    /// <summary>True while the collider takes part in the simulation (it is switched on and its object is active).</summary>
    public bool IsSimulated => Registered;

    protected internal sealed override void OnEnabled()
    {
        World = PhysicsWorld.Of(Runtime);
        World.AddCollider(this);
    }

    protected internal sealed override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>Builds the primitive shape, sized for the object's world scale, centred on the origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Tells the world the shape must be built again (size, centre or trigger flag changed).</summary>
    private protected void ShapeChanged()
    {
        SettingsVersion++;
        if (Registered) World?.OnColliderShapeChanged(this);
    }

    /// <summary>Logs a rejected setting when the collider lives in a running engine.</summary>
    private protected void Reject(string what) => Owner?.Runtime?.Log.Error($"{this}: {what}");

    /// <summary>Sets a length (radius, height) when it is a finite number of 0 or more; otherwise logs and keeps the old one.</summary>
    private protected void SetSize(ref float field, float value, string what)
    {
        if (!IsSize(value)) { Reject($"{what} {value} is not a valid {what}; keeping {field}."); return; }
        field = value;
        ShapeChanged();
    }

    /// <summary>Sets a box's edge lengths when each is a finite number of 0 or more; otherwise logs and keeps the old ones.</summary>
    private protected void SetBoxSize(ref Vector3 field, Vector3 value)
    {
        if (!IsSize(value.X) || !IsSize(value.Y) || !IsSize(value.Z)) { Reject($"size {value} is not a valid box size; keeping {field}."); return; }
        field = value;
        ShapeChanged();
    }

    private protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private protected static bool IsSize(float v) => float.IsFinite(v) && v >= 0f;

    private protected static float Extent(float v) => MathF.Max(MathF.Abs(v), MinExtent);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box collider: <see cref="Size"/> is the full edge length on each local axis.</summary>
public sealed class BoxCollider : Collider
{
    [Copied] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetBoxSize(ref _size, value);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) =>
        new BoxShape(Extent(_size.X * scale.X), Extent(_size.Y * scale.Y), Extent(_size.Z * scale.Z));
}

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Copied] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) =>
        new SphereShape(Extent(_radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z))));
}

/// <summary>
/// A capsule collider standing along the local y axis. <see cref="Height"/> is the full height
/// including both rounded ends; it is never less than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Copied] private float _radius = 0.5f;
    [Copied] private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, "height");
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        float radius = Extent(_radius * MaxAbs(scale.X, scale.Z));
        float height = MathF.Abs(_height * scale.Y);
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}
