using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a collision hook is told: the other collider and its object, where the two touch and
/// how fast they met. The physics layer reuses these records: read what you need inside the
/// hook instead of keeping the instance.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    public Collision(Collider other) => Collider = other;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Owner;

    /// <summary>The rigid body the other collider belongs to, or null when it is static.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>
    /// Velocity of this side relative to the other at the first contact point, taken just before
    /// the step in which they met (for an ending contact: as they part).
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>Total impulse the other side applied to this one in the last step (N·s), along the contact normals.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Contact points of this step; none when the contact has just ended.</summary>
    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> ContactPoints => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void ClearContacts() => ContactCount = 0;

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount < MaxContacts) _contacts[ContactCount++] = point;
    }

    public override string ToString() => $"collision with {Collider} ({ContactCount} points, {RelativeSpeed:0.##} m/s)";
}
