using System.Numerics;

namespace Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceKind)"/> and its relatives read their vector.</summary>
public enum ForceKind
{
    /// <summary>A force in newtons (torque in newton metres), acting over the next physics step; mass matters.</summary>
    Force,

    /// <summary>An acceleration in m/s² (rad/s²), acting over the next physics step; mass does not matter.</summary>
    Acceleration,

    /// <summary>An impulse in N·s (N·m·s), changing the velocity at once; mass matters.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s (rad/s), at once; mass does not matter.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a rigid body may not move (world axes).</summary>
[Flags]
public enum MotionLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>What a ray hit: the collider, the point and surface normal in world space, and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }

    /// <summary>Unit normal of the surface that was hit, pointing back towards the ray's origin side.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject Object => Collider.Owner;

    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    public override string ToString() => $"hit {Collider} at {Point} (distance {Distance})";
}

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float impulse)
    {
        Point = point; Normal = normal; Impulse = impulse;
    }

    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one (the way this one is pushed).</summary>
    public Vector3 Normal { get; }

    /// <summary>The normal impulse the solver applied at this point during the last step, in N·s.</summary>
    public float Impulse { get; }
}
