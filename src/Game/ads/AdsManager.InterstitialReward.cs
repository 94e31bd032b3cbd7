using Engine;
using Game.Gameplay;

namespace Game.Ads;

/// <summary>
/// The rewarding interstitial: while the gameplay controller's <see cref="GameControl.WatchAd"/>
/// is set, an interstitial grants the reward held by the scene's reward starter as soon as it is
/// displayed (not when it closes); every close of an interstitial clears the flag again.
/// In a scene without a gameplay controller (the main menu) neither does anything.
/// </summary>
public sealed partial class AdsManager
{
    private static void GrantInterstitialReward()
    {
        var rewards = RewardedVideoAdz.Ins;
        var game = GameControl.manager;
        if (rewards.Exists() && game.Exists() && game!.WatchAd) rewards!.GiveReward();
    }

    private static void ClearWatchAd()
    {
        var game = GameControl.manager;
        if (game.Exists()) game!.WatchAd = false;
    }
}
