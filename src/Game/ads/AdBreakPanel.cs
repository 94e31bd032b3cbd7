using Engine;

namespace Game.Ads;

/// <summary>
/// An ad-break panel (the one at a mission's completion, the one between a pick-up and its
/// drop-off) that takes itself away again: shown, it stays up for <see cref="Seconds"/> of game
/// time and then hides, so that it does not lie over the controls the player needs next.
/// </summary>
public sealed class AdBreakPanel : Component
{
    /// <summary>How long the panel stays up once shown, in game seconds.</summary>
    public float Seconds = 2f;

    protected override void OnEnabled()
    {
        CancelDelayedCalls(nameof(Hide));
        CallLater(nameof(Hide), Seconds);
    }

    protected override void OnDisabled() => CancelDelayedCalls(nameof(Hide));

    /// <summary>Hides the panel.</summary>
    public void Hide() => Owner.SetActive(false);
}
