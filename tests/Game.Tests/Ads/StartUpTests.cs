/*
 * Checks which calls AdsManager makes to the ad network at start, in what order, and that one
 * manager lives on as AdsManager.Instance. Most tests let AdsHost.Start do the start-up and then
 * read the recorded calls. Two build a HeadlessHost by hand, to look between Boot and the first
 * Step or to add a manager with most ids missing. Those two call ResetProcessState first, because
 * the instance is static and outlasts a host.
 */
using Engine;
using Game.Ads;
using Game.Platform.Mediation;

namespace Game.Tests.Ads;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these need because they share
/// AdsManager's static state.
/// </summary>
[Collection(AdsCollection.Name)]
public class StartUpTests
{
    /// <summary>
    /// The text of a call names the format and not the unit, so both banners read the same here;
    /// the banner order test compares unit ids instead.
    /// </summary>
    private static string[] CallsOf(AdsHost ads) => ads.Network.Calls.Select(c => c.ToString()).ToArray();

    /// <summary>
    /// The whole list is compared, so an extra call fails as surely as a missing one. Showing
    /// banners adds two calls after the loads when online and changes nothing offline, where just
    /// the rewarded unit is loaded.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[]
    {
        "SetUserConsent(true)", "SetServiceKey()", "Initialize()",
        "CreateBanner(Banner, 1)", "SetBannerParameter(Banner, adaptive_banner=false)", "SetBannerWidth(Banner, 300)",
        "CreateBanner(Banner, 1)", "SetBannerParameter(Banner, adaptive_banner=false)", "SetBannerWidth(Banner, 300)",
        "CreateMediumRectangle(MediumRectangle, 6)", "Load(Interstitial)", "Load(AppOpen)", "Load(Rewarded)",
    })]
    [InlineData(true, true, new[]
    {
        "SetUserConsent(true)", "SetServiceKey()", "Initialize()",
        "CreateBanner(Banner, 1)", "SetBannerParameter(Banner, adaptive_banner=false)", "SetBannerWidth(Banner, 300)",
        "CreateBanner(Banner, 1)", "SetBannerParameter(Banner, adaptive_banner=false)", "SetBannerWidth(Banner, 300)",
        "CreateMediumRectangle(MediumRectangle, 6)", "Load(Interstitial)", "Load(AppOpen)", "Load(Rewarded)",
        "ShowBanner(Banner)", "ShowBanner(Banner)",
    })]
    [InlineData(false, false, new[] { "SetUserConsent(true)", "SetServiceKey()", "Initialize()", "Load(Rewarded)" })]
    [InlineData(false, true, new[] { "SetUserConsent(true)", "SetServiceKey()", "Initialize()", "Load(Rewarded)" })]
    public void The_service_and_units_are_set_up_in_order(bool online, bool showBanners, string[] expected)
    {
        var ads = AdsHost.Start(new AdsStart { Online = online, ShowBanners = showBanners });

        Assert.Equal(expected, CallsOf(ads));
    }

    [Fact]
    public void Banner_one_is_set_up_and_shown_before_banner_two()
    {
        var ads = AdsHost.Start(new AdsStart { ShowBanners = true });
        var m = ads.Manager;

        var creates = ads.Network.Calls.Where(c => c.Method == nameof(AdMediation.CreateBanner)).Select(c => c.UnitId);
        var shows = ads.Network.Calls.Where(c => c.Method == nameof(AdMediation.ShowBanner)).Select(c => c.UnitId);

        Assert.Equal([m.AdBanner, m.AdBanner2], creates);
        Assert.Equal([m.AdBanner, m.AdBanner2], shows);
        // Were the two ids equal, the order checks above would prove nothing.
        Assert.NotEqual(m.AdBanner, m.AdBanner2);
    }

    [Fact]
    public void Units_skipped_offline_at_start_are_never_set_up_later()
    {
        var ads = AdsHost.Start(new AdsStart { Online = false, ShowBanners = true });

        ads.Host.Reachability.IsOnline = true;
        // The longest retry wait is 64 s, so 120 s bring at least one rewarded retry after the
        // connection is back.
        ads.StepSeconds(120);
        // Leaving and returning to the game must not set up the skipped units either, app-open
        // included.
        ads.Runtime.SetApplicationPaused(true);
        ads.Runtime.SetApplicationPaused(false);
        ads.StepSeconds(5);

        Assert.DoesNotContain(ads.Network.Calls, c => c.Format is AdFormat.Banner or AdFormat.MediumRectangle or AdFormat.AppOpen or AdFormat.Interstitial);
        Assert.Empty(ads.Screen.Views);
        Assert.True(ads.IsReady(AdFormat.Rewarded), "the rewarded unit goes on loading");
    }

    [Fact]
    public void The_manager_becomes_the_instance_when_it_starts_and_outlives_scene_changes()
    {
        var ads = AdsHost.Start();
        var manager = ads.Manager;

        Assert.Same(manager, AdsManager.Instance);
        Assert.Equal(60, ads.Runtime.App.TargetFrameRate);
        Assert.True(ads.Runtime.App.ScreenSleepDisabled);

        ads.Runtime.LoadScene(AdsHost.SecondScene);
        ads.Step(2);

        Assert.Equal(AdsHost.SecondScene, ads.Runtime.ActiveScene.Name);
        Assert.True(manager.Exists());
        Assert.Same(manager, ads.Runtime.FindFirst<AdsManager>());
        Assert.Same(manager, AdsManager.Instance);
    }

    [Fact]
    public void The_instance_is_not_set_before_the_manager_starts()
    {
        // An instance left by an earlier test would break the null check below.
        AdsManager.ResetProcessState();
        var host = new Engine.Hosting.HeadlessHost(new Engine.Scenes.BuildList().Add("First", s => AdsManagerSetup.Create(s)));
        // Boot builds the scene and its manager, but the manager's start runs in the first Step,
        // and that is what sets the instance.
        host.Boot(0);

        Assert.NotNull(host.Runtime.FindFirst<AdsManager>());
        Assert.Null(AdsManager.Instance);

        host.Step();

        Assert.Same(host.Runtime.FindFirst<AdsManager>(), AdsManager.Instance);
    }

    [Fact]
    public void Loading_the_first_scene_again_leaves_one_manager_and_subscribes_nothing_twice()
    {
        var ads = AdsHost.Start();
        var first = ads.Manager;
        ads.WaitForInitialisation();
        ads.CloseFirstAppOpenAndWaitForAds();

        // The first scene builds its own manager again; the newcomer logs a line and goes, and the
        // running one stays the instance.
        ads.Runtime.LoadScene(AdsHost.FirstScene);
        ads.Step(3);

        // Inactive objects are searched too, so a duplicate that was merely switched off would be
        // found.
        Assert.Single(ads.Runtime.FindAll<AdsManager>(includeInactive: true));
        Assert.Same(first, AdsManager.Instance);
        Assert.Equal(1, ads.Network.CountCalls(nameof(AdMediation.Initialize)));
        Assert.Contains(ads.Log.Lines, l => l.Message.Contains("second ads manager", StringComparison.Ordinal));

        int before = ads.LoadsRequested(AdFormat.Interstitial);
        first.ShowInterstitial();
        ads.WaitForFullScreen(AdFormat.Interstitial);
        ads.Screen.Close();
        ads.Step(3);

        // One show and close asks for two interstitial loads when the handlers are subscribed
        // once; a second set of subscriptions would raise that number.
        Assert.Equal(2, ads.LoadsRequested(AdFormat.Interstitial) - before);
    }

    [Fact]
    public void The_scene_builder_gives_the_manager_the_configured_units_and_key()
    {
        var ads = AdsHost.Start();
        var m = ads.Manager;
        var config = ads.Runtime.Config;

        Assert.Equal(config.GetString(AdsConfiguration.BannerKey), m.AdBanner);
        Assert.Equal(config.GetString(AdsConfiguration.Banner2Key), m.AdBanner2);
        Assert.Equal(config.GetString(AdsConfiguration.MRecKey), m.AdMrec);
        Assert.Equal(config.GetString(AdsConfiguration.InterstitialKey), m.AdInters);
        Assert.Equal(config.GetString(AdsConfiguration.RewardedKey), m.AdReward);
        Assert.Equal(config.GetString(AdsConfiguration.AppOpenKey), m.AdAppOpen);
        Assert.Equal(config.GetString(AdsConfiguration.ServiceKeyKey), m.AdSdk);
        Assert.Equal((BannerPosition.TopCenter, BannerPosition.TopCenter, AdViewPosition.BottomLeft), (m._BannerPosition, m._BannerPosition2, m._MRecPosition));
        // The first six secrets are the unit ids; the service key has a format of its own and is
        // checked separately.
        Assert.All(ads.Secrets.Take(6), id => Assert.True(AdIdentifiers.IsWellFormedUnitId(id)));
        Assert.True(AdIdentifiers.IsWellFormedServiceKey(m.AdSdk));
    }

    [Fact]
    public void A_manager_added_without_ids_takes_them_from_the_settings_when_it_starts()
    {
        AdsManager.ResetProcessState();
        var defaults = Content.DefaultSettings.Load();
        var host = new Engine.Hosting.HeadlessHost(
            new Engine.Scenes.BuildList().Add("First", s => s.Create("Ads").AddComponent<AdsManager>().AdInters = "0123456789abcdef"),
            options: new Engine.Hosting.HeadlessOptions { Config = log => Engine.Settings.ConfigSettings.FromDefaults(defaults, log) });
        host.Boot(0);
        host.Step();

        var m = host.Runtime.FindFirst<AdsManager>()!;
        Assert.Equal(defaults[AdsConfiguration.RewardedKey], m.AdReward);
        Assert.Equal(defaults[AdsConfiguration.ServiceKeyKey], m.AdSdk);
        Assert.Equal("0123456789abcdef", m.AdInters);
    }
}
