using System.Globalization;
using Engine;
using Game.Frontend;
using Game.Gameplay;
using Game.Platform.Mediation;

namespace Game.Ads;

/// <summary>
/// Starts rewarded ads for the buttons of its scene and grants what they pay. Every show method
/// hands the ads manager a callback bound to one of the reward methods below; the manager runs it
/// when the ad network reports the reward. <see cref="GiveReward"/> grants the reward named by
/// <see cref="rewardType"/>: vehicle unlocks and the fly button in the gameplay scene, the coin
/// balance and the accessory items in the main menu. The loading-delay panel and a rewarding
/// interstitial reach <see cref="GiveReward"/> too.
///
/// Hooks: created - becomes <see cref="Ins"/> and looks up the ads manager.
/// </summary>
public sealed class RewardedVideoAdz : Component
{
    public const string LevelLoadingTemplate = "Z_Level";

    // The reward types that GiveReward knows; any other value grants nothing.
    public const string DollarReward = "Dollar";
    public const string CarReward = "Car";
    public const string Car2Reward = "Car2";
    public const string FlyReward = "Fly";
    public const string ItemReward = "Item";
    public const string LevelVideoReward = "Watch_Level_Video";

    /// <summary>The balance a coin reward leaves (the balance is set to it, not raised by it).</summary>
    public const int DollarBalance = 100;

    /// <summary>The reward starter of the running scene: the one created last. Test it with Exists(): it outlives its scene.</summary>
    public static RewardedVideoAdz? Ins;

    /// <summary>The ads manager, found when this component is created.</summary>
    public AdsManager? mediation;

    /// <summary>Which reward <see cref="GiveReward"/> grants.</summary>
    public string? rewardType;

    /// <summary>Shown while a rewarded ad is asked for; it closes itself (this class never hides it).</summary>
    public SceneObject? LoadingPanel;

    /// <summary>The "no video" notice made from the template "Z_Level" when no rewarded ad is ready.</summary>
    public SceneObject? Level_Loading;

    protected override void OnCreated()
    {
        Ins = this;
        mediation = Runtime.FindFirst<AdsManager>();
    }

    // =========================================================== string setters (buttons)

    public void LevelUnlocByReward(string RewardType) => rewardType = RewardType;

    public void TruckAndTrailerReward(string truckandtrailer) => rewardType = truckandtrailer;

    // =========================================================== show methods (buttons)

    /// <summary>
    /// Asks for a rewarded ad that counts a watched level video. With none ready it shows the
    /// "no video" notice instead: one notice at most, shown again on a later press.
    /// </summary>
    public void LevelUnlockByReward()
    {
        rewardType = LevelVideoReward;
        if (!CanShowAds()) return;
        if (RewardedAdReady())
        {
            mediation!.ShowRewarded(M2Rewad);
            return;
        }
        ShowLevelLoadingNotice();
    }

    /// <summary>Shows the loading panel and asks for a rewarded ad that pays through <see cref="GiveReward"/>.</summary>
    public void ShowRewardVideoOfTruck()
    {
        if (!CanShowAds()) return;
        if (LoadingPanel.Exists()) LoadingPanel!.SetActive(true);
        if (RewardedAdReady()) mediation!.ShowRewarded(GiveReward);
        Log.Debug("rewardtype_" + rewardType);
    }

    public void SkipLevelReward() => ShowSimple(SkipLevel, "0000000000");

    public void CoinsReward() => ShowSimple(Coins, "CoinsReward");

    public void CashReward() => ShowSimple(Cash, "CashReward");

    public void VictoryTotal() => ShowSimple(Total, "VitoryTotal");

    public void SpinReward() => ShowSimple(Spin, "SpinReward");

    public void ThusandCash() => ShowSimple(Cashback, "Cashback");

    /// <summary>Asks for a rewarded ad paying through <paramref name="reward"/>; the line is logged whether or not an ad showed.</summary>
    private void ShowSimple(AdsManager.RewardUserDelegate reward, string debugLine)
    {
        if (!CanShowAds()) return;
        if (mediation.Exists()) mediation!.ShowRewarded(reward);
        Log.Debug(debugLine);
    }

    private bool CanShowAds() => AdsManager.Instance.Exists() && Runtime.App.IsOnline;

    private bool RewardedAdReady() =>
        mediation.Exists() && mediation!.Mediation.IsReady(AdFormat.Rewarded, mediation.AdReward);

    private void ShowLevelLoadingNotice()
    {
        if (Level_Loading.Exists())
        {
            Level_Loading!.SetActive(true);
            return;
        }
        var template = Runtime.Templates.Load(LevelLoadingTemplate);
        if (template == null) return;
        Level_Loading = Runtime.Copy(template);
    }

    // =========================================================== rewards

    /// <summary>Grants the reward named by the <see cref="rewardType"/> of the first reward starter on this object.</summary>
    public void GiveReward()
    {
        var game = GameControl.manager;
        if (game.Exists()) game!.WatchAd = false;
        rewardType = GetComponent<RewardedVideoAdz>()?.rewardType;
        Log.Debug("Idr Aya?");
        Log.Debug("Rewardtype" + rewardType);

        var menu = ManiMenuHandler.Ins;
        var settings = Runtime.Settings;
        switch (rewardType)
        {
            case DollarReward when menu.Exists():
                settings.SetInt("Dollar", DollarBalance);
                menu!.UpdateDollar();
                break;
            case CarReward when game.Exists():
                game!.UnlockAfterWatchVideo();
                break;
            case Car2Reward when game.Exists():
                game!.UnlockAfterWatchVideo2();
                break;
            case FlyReward when game.Exists():
                settings.SetInt("Fly", 1);
                game!.AfterWatchFlying();
                break;
            case ItemReward when menu.Exists():
                settings.SetInt("Fly", 1);
                menu!.UnlockItem();
                break;
        }
    }

    public void M2Rewad() => Log.Debug("m2 ki vlaue?" + Decimal(Raise("M2", 1)));

    public void M3Rewad() => Raise("M3", 1);

    public void M4Rewad() => Log.Debug("m4 ki vlaue?" + Decimal(Raise("M4", 1)));

    private void Coins() => Raise("CoinAmount", 100);

    /// <summary>Doubles the victory cash and makes it, with the victory coins, the new total.</summary>
    private void Cash()
    {
        var settings = Runtime.Settings;
        settings.SetInt("VitoryCash", unchecked(2 * settings.GetInt("VitoryCash")));
        settings.SetInt("VitoryTotal", unchecked(settings.GetInt("VitoryCash") + settings.GetInt("VitoryCoins")));
        settings.SetInt("TotalEarnig", settings.GetInt("VitoryTotal"));
    }

    private void Total()
    {
        var settings = Runtime.Settings;
        settings.SetInt("VitoryTotal", unchecked(2 * settings.GetInt("VitoryTotal")));
        settings.SetInt("TotalEarnig", settings.GetInt("VitoryTotal"));
    }

    private void Cashback() => Raise("TotalEarnig", 1000);

    private void SkipLevel()
    {
    }

    private void Spin()
    {
    }

    /// <summary>Adds <paramref name="amount"/> to a counter (wrapping like any 32-bit sum) and returns the new value.</summary>
    private int Raise(string key, int amount)
    {
        var settings = Runtime.Settings;
        int value = unchecked(settings.GetInt(key) + amount);
        settings.SetInt(key, value);
        return value;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
