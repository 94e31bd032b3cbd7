using Engine;

namespace Game.Ads;

/// <summary>
/// Shows banner 1 while the game is online whenever its panel is shown.
/// Hooks: enabled - shows the banner (once the ads manager has started). Hiding the panel hides nothing.
/// </summary>
public sealed class BannerAdz : Component
{
    protected override void OnEnabled()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && Runtime.App.IsOnline) ads!.ShowBanner();
    }
}
