using Engine.Settings;

namespace Game.Ads;

/// <summary>
/// The settings behind the ads manager: the six unit ids, the service key and the name of the ad
/// platform reported with every impression. Their values ship in the game's default settings file;
/// a user's settings file or the environment may override them. None of them is ever logged.
/// </summary>
public static class AdsConfiguration
{
    public const string BannerKey = "Ads.AdBanner";
    public const string Banner2Key = "Ads.AdBanner2";
    public const string MRecKey = "Ads.AdMrec";
    public const string InterstitialKey = "Ads.AdInters";
    public const string RewardedKey = "Ads.AdReward";
    public const string AppOpenKey = "Ads.AdAppOpen";
    public const string ServiceKeyKey = "Ads.AdSdk";
    public const string AdPlatformKey = "Ads.AdPlatform";

    /// <summary>The "ad_platform" text when no setting gives one.</summary>
    public const string DefaultAdPlatform = "local";

    /// <summary>The keys of the six unit ids, in the manager's field order.</summary>
    public static readonly IReadOnlyList<string> UnitKeys = [BannerKey, Banner2Key, MRecKey, InterstitialKey, RewardedKey, AppOpenKey];

    /// <summary>Sets the manager's unit ids and key from the settings; with <paramref name="onlyEmpty"/>, only those the scene left empty.</summary>
    public static void Apply(AdsManager manager, ConfigSettings config, bool onlyEmpty = false)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(config);
        manager.AdBanner = Pick(manager.AdBanner, config, BannerKey, onlyEmpty);
        manager.AdBanner2 = Pick(manager.AdBanner2, config, Banner2Key, onlyEmpty);
        manager.AdMrec = Pick(manager.AdMrec, config, MRecKey, onlyEmpty);
        manager.AdInters = Pick(manager.AdInters, config, InterstitialKey, onlyEmpty);
        manager.AdReward = Pick(manager.AdReward, config, RewardedKey, onlyEmpty);
        manager.AdAppOpen = Pick(manager.AdAppOpen, config, AppOpenKey, onlyEmpty);
        manager.AdSdk = Pick(manager.AdSdk, config, ServiceKeyKey, onlyEmpty);
    }

    public static string AdPlatform(ConfigSettings config)
    {
        string? text = config.GetString(AdPlatformKey)?.Trim();
        return string.IsNullOrEmpty(text) ? DefaultAdPlatform : text;
    }

    private static string Pick(string current, ConfigSettings config, string key, bool onlyEmpty) =>
        onlyEmpty && !string.IsNullOrEmpty(current) ? current : config.GetString(key)?.Trim() ?? "";
}
