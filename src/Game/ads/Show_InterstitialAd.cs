using Engine;

namespace Game.Ads;

/// <summary>
/// Shows an interstitial when its panel is shown, and from its button.
/// Hooks: enabled - the same as <see cref="ShowInt"/>.
/// </summary>
public sealed class Show_InterstitialAd : Component
{
    protected override void OnEnabled() => ShowInt();

    /// <summary>Shows an interstitial when the ads manager has started and the game is online.</summary>
    public void ShowInt() => ShowInterstitialIfOnline(Runtime);

    /// <summary>The interstitial of a button or a panel: through the running ads manager, only while online.</summary>
    internal static void ShowInterstitialIfOnline(EngineRuntime runtime)
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && runtime.App.IsOnline) ads!.ShowInterstitial();
    }
}
