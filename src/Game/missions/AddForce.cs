using Engine;
using Engine.Physics;

namespace Game.Missions;

/// <summary>
/// A loose obstacle on a stunt track (a barrel, a crate) that floats in place until the player's
/// vehicle hits it: then it is shoved backwards along its own forward axis and starts to fall.
/// Every hit shoves it again.
///
/// Hooks: when it starts it finds its rigid body; on collision entry with the player's vehicle it is shoved.
/// </summary>
public sealed class AddForce : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The shove, newtons, against the object's forward direction.</summary>
    public const float Push = 600f;

    /// <summary>The rigid body on its own object (found when it starts).</summary>
    [NotCopied] public RigidBody? rigidbody;

    protected override void OnStarted()
    {
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody == null) Log.Warning($"AddForce on '{Owner.Name}' has no rigid body to push.");
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (!collision.Object.CompareTag(PlayerTag) || rigidbody == null) return;
        rigidbody.AddForce(-Push * Owner.Forward, ForceKind.Force);
        rigidbody.UseGravity = true;
    }
}
