using Engine;
using Engine.Physics;

namespace Game.Missions;

/// <summary>
/// A pick-up on a level (a coin, a star): the player's vehicle touching its trigger makes it vanish.
///
/// Hooks: when a collider enters its trigger.
/// </summary>
public sealed class pickUp : Component
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.CompareTag(PlayerTag)) Owner.SetActive(false);
    }
}
