using Game.Ads;

namespace Game.Gameplay;

public sealed partial class GameControl
{
    /// <summary>The gameplay screen's interstitial button: through the running ads manager, only while online.</summary>
    public void ShowInt() => Show_InterstitialAd.ShowInterstitialIfOnline(Runtime);
}
