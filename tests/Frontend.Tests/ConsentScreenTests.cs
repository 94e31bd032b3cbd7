/*
 * Boots the first scene without a display and checks how the stored consent decides between the
 * panel and the splash, what each answer saves and tells the ad service, and how the links and the
 * app-open button behave. Start does the common work: it prepares settings and links, builds a
 * host, stores a consent value if one is given, boots build index 0 and runs one frame. Starts
 * within one test share a settings file, which is how a second start sees the answer given in the
 * first. AdsManager.Instance is static and so is shared across hosts, which is why a test reads it
 * only after its own Start.
 */
using Content;
using Content.Frontend;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Settings;
using Game.Ads;
using Game.Frontend;
using Game.Platform.Mediation;

using TestKit;

namespace Frontend.Tests;

/// <summary>The first scene: the consent panel, the splash and the hand-over to build index 1.</summary>
public sealed class ConsentScreenTests : IDisposable
{
    private const string PrivacyUrl = "https://example.com/privacy";
    private const string MoreUrl = "https://example.com/more-games";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder and no stored consent leaks into another. Dispose deletes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("consent-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Adds a gameplay scene holding a single "City" object after the front-end scenes, so the
    /// build list is complete without loading the real city.
    /// </summary>
    internal static BuildList FrontEnd() =>
        FrontendContent.AddScenes(new BuildList()).Add(FrontendContent.GameplaySceneName, b => b.Create("City"));

    /// <summary>A start of the game: the first scene of the build with these settings and links.</summary>
    private HeadlessHost Start(int? consent = null, bool online = false, string? privacy = PrivacyUrl, string? more = MoreUrl, Action<EngineRuntime>? before = null)
    {
        // The shipped settings (the ad units and key), with the links under test.
        var settings = DefaultSettings.Load();
        // Both links are removed first, so passing null leaves the key missing altogether, which
        // is a different case from an empty link.
        settings.Remove(FrontendContent.PrivacyLinkKey);
        settings.Remove(FrontendContent.MoreAppsLinkKey);
        if (privacy != null) settings[FrontendContent.PrivacyLinkKey] = privacy;
        if (more != null) settings[FrontendContent.MoreAppsLinkKey] = more;
        // The first app-open ad of the process would cover the screen as soon as it loads.
        AdsManager.OnceAppOpen = false;
        var host = new HeadlessHost(FrontEnd(), options: new HeadlessOptions
        {
            SettingsFile = SettingsFile,
            Online = online,
            Config = log => ConfigSettings.FromDefaults(settings, log),
            Configure = before,
        });
        // Has to be written before Boot, because the first scene decides between panel and splash
        // as it starts. With null nothing is written, so an answer saved by an earlier start in
        // the same folder still holds.
        if (consent is { } c) host.Settings.SetInt("ConsentAd", c);
        host.Boot(0);
        // This frame already belongs to the splash's wait, which is why the time limits in the
        // tests allow for a frame or more less than 10 seconds.
        host.Step();
        return host;
    }

    private static SceneObject Panel(HeadlessHost host) => host.Runtime.Named("ConsentPanel");
    private static SceneObject Splash(HeadlessHost host) => host.Runtime.Named("UserSplash");
    private static AdsConsentFirstController Controller(HeadlessHost host) => host.Runtime.Single<AdsConsentFirstController>();

    /// <summary>Steps until build index 1 is the active scene and returns the game time it took from now.</summary>
    private static double SecondsUntilNextScene(HeadlessHost host, double maxSeconds = 30)
    {
        double from = host.Clock.Time;
        host.StepUntilTrue(() => host.Runtime.ActiveScene.BuildIndex == 1, "the scene at build index 1 loads", maxSeconds);
        return host.Clock.Time - from;
    }

    /// <summary>
    /// A missing value and 0 both ask. Other values, even 2 and -1, count as already answered and
    /// go to the splash.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void At_start_the_panel_shows_only_while_consent_is_not_given(int? stored, bool asks)
    {
        var host = Start(stored);

        Assert.Equal(asks, Panel(host).ActiveSelf);
        Assert.Equal(!asks, Splash(host).ActiveSelf);
        if (asks)
        {
            // Three times the length of the splash, to show that the panel waits for an answer and
            // does not time out.
            host.StepSeconds(30);
            Assert.Equal("StartScene", host.Runtime.ActiveScene.Name);
        }
        else
        {
            Assert.InRange(SecondsUntilNextScene(host), 10.0 - host.FrameSeconds, 10.0 + host.FrameSeconds);
            Assert.Equal("MainMenuScene", host.Runtime.ActiveScene.Name);
        }
    }

    [Fact]
    public void The_splash_waits_ten_seconds_of_game_time_before_the_scene_at_build_index_1()
    {
        var host = Start(1);
        host.StepSeconds(9.9);
        Assert.Equal(0, host.Runtime.ActiveScene.BuildIndex);

        // With the time scale at 0 the five stepped seconds must not count. About 0.1 s of the
        // wait was left before the pause, and the same 0.1 s must be left after it.
        host.Clock.TimeScale = 0f;
        host.StepSeconds(5);
        Assert.Equal(0, host.Runtime.ActiveScene.BuildIndex);

        host.Clock.TimeScale = 1f;
        Assert.InRange(SecondsUntilNextScene(host), 0.05, 0.1 + 2 * host.FrameSeconds);
    }

    [Fact]
    public void A_start_with_the_game_paused_sets_the_time_scale_back_to_1()
    {
        // The pause is handed over with the host's options, so it is not something done after the
        // scene has started.
        var host = Start(1, before: r => r.Clock.TimeScale = 0f);
        Assert.Equal(1f, host.Clock.TimeScale);
    }

    [Fact]
    public void Accepting_stores_the_consent_shows_the_splash_and_the_next_start_goes_straight_to_the_splash()
    {
        var host = Start();
        host.Tap(host.Runtime.Named("AcceptButton"));

        Assert.Equal(1, host.Settings.GetInt("ConsentAd"));
        Assert.True(Splash(host).ActiveSelf);
        Assert.False(Panel(host).ActiveSelf);
        Assert.InRange(SecondsUntilNextScene(host), 10.0 - 2 * host.FrameSeconds, 10.0);

        // Started without a consent value, so it can only know the answer from the settings file
        // that the first host wrote.
        var next = Start();
        Assert.False(Panel(next).ActiveSelf);
        Assert.True(Splash(next).ActiveSelf);
    }

    [Fact]
    public void Two_accepts_in_one_frame_make_one_scene_change()
    {
        var host = Start();
        int loads = 0;
        // Subscribed after Start, so the loading of the first scene is not counted.
        host.Runtime.SceneLoaded += _ => loads++;
        // The method is called twice directly, because taps could let a frame pass in between.
        Controller(host).Okbutton();
        Controller(host).Okbutton();

        // Longer than two waits of 10 seconds one after the other, so a late second load would
        // still be counted.
        host.StepSeconds(25);
        Assert.Equal(1, loads);
        Assert.Equal(1, host.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Asking_again_during_the_splash_leaves_the_first_wait_running_and_the_scene_changes_once()
    {
        var host = Start(1);
        int loads = 0;
        host.Runtime.SceneLoaded += _ => loads++;
        host.StepSeconds(4);
        Controller(host).LoadConsent();
        Assert.True(Panel(host).ActiveSelf);
        Assert.False(Splash(host).ActiveSelf);

        // By now 4 + 2 = 6 seconds of the first wait are gone, so about 4 remain. A wait begun
        // anew by the tap would take the full 10.
        host.StepSeconds(2);
        host.Tap(host.Runtime.Named("AcceptButton"));
        // The first wait, started at the beginning, ends 10 s after it began.
        Assert.InRange(SecondsUntilNextScene(host), 10.0 - 6.0 - 4 * host.FrameSeconds, 10.0 - 6.0);
        // Runs past the moment when a second wait, begun by the tap, would have ended, so an extra
        // scene change would be seen.
        host.StepSeconds(15);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_withdrawal_during_the_splash_still_moves_on_and_the_next_start_asks_again()
    {
        var host = Start(1);
        host.StepSeconds(3);
        Controller(host).On_withdraw();

        // Three of the ten seconds have passed, so about seven remain: withdrawing neither stops
        // nor restarts the wait.
        Assert.InRange(SecondsUntilNextScene(host), 6.5, 7.1);
        Assert.Equal(0, host.Settings.GetInt("ConsentAd"));
        Assert.True(Panel(Start()).ActiveSelf);
    }

    [Theory]
    [InlineData(0, nameof(AdsConsentFirstController.Okbutton), true)]
    [InlineData(0, nameof(AdsConsentFirstController.On_consentokMainbutton), true)]
    [InlineData(1, nameof(AdsConsentFirstController.On_withdraw), false)]
    public void The_ad_service_hears_of_each_answer_at_once(int stored, string answer, bool consent)
    {
        var host = Start(stored);
        var network = AdsManager.Instance!.Mediation;
        // Before any answer the service must already hold the stored choice: no consent for 0,
        // consent for 1.
        Assert.Equal(stored != 0, network.HasUserConsent);

        // The row gives the method by name, and GetMethod finds only public ones, so these must
        // stay public and without parameters. No frame runs before the checks, which is what "at
        // once" means here.
        typeof(AdsConsentFirstController).GetMethod(answer)!.Invoke(Controller(host), null);

        Assert.Equal(consent, network.HasUserConsent);
        Assert.Equal(consent ? 1 : 0, host.Settings.GetInt(AdsConsentFirstController.ConsentKey));
    }

    [Fact]
    public void Consent_given_from_the_main_button_stores_it_and_changes_nothing_else()
    {
        var host = Start();
        Controller(host).On_consentokMainbutton();
        // Twice the splash's wait, to show that this answer, unlike Okbutton, starts no move to
        // the next scene.
        host.StepSeconds(20);

        Assert.Equal(1, host.Settings.GetInt("ConsentAd"));
        Assert.True(Panel(host).ActiveSelf);
        Assert.False(Splash(host).ActiveSelf);
        Assert.Equal(0, host.Runtime.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData("PrivacyButton", PrivacyUrl)]
    [InlineData("MoreAppsButton", MoreUrl)]
    public void Online_the_link_buttons_open_their_links(string button, string expected)
    {
        var host = Start(online: true);
        host.Tap(host.Runtime.Named(button));
        // Compares the whole list, so a link opened twice would fail as well.
        Assert.Equal([new Uri(expected)], host.Links.Opened);
    }

    [Theory]
    [InlineData("PrivacyButton")]
    [InlineData("MoreAppsButton")]
    public void Offline_the_link_buttons_do_nothing(string button)
    {
        var host = Start(online: false);
        host.Tap(host.Runtime.Named(button));
        Assert.Empty(host.Links.Opened);
        Assert.Equal("StartScene", host.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// The rows cover a missing and an empty link, other schemes, a local path, and a text that
    /// begins with https but is no valid address, so looking at the beginning alone would not be
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("https://x\" & calc & \"")]
    [InlineData("ftp://example.com/more")]
    public void Links_that_are_not_web_links_are_refused_with_a_log_line(string? link)
    {
        var host = Start(online: true, privacy: link, more: link);
        host.Tap(host.Runtime.Named("PrivacyButton"));
        host.Tap(host.Runtime.Named("MoreAppsButton"));

        Assert.Empty(host.Links.Opened);
        // Two taps must give two lines: a refusal is logged for each button, even when there is no
        // link at all.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Message.StartsWith("Refused to open", StringComparison.Ordinal)));
        Assert.True(Panel(host).ActiveSelf);
    }

    [Fact]
    public void The_first_scene_brings_up_the_ads_manager_which_lives_on_into_the_next_scene()
    {
        var host = Start(1);
        var manager = AdsManager.Instance;
        Assert.True(manager.Exists());
        // The static could still hold a manager from an earlier test's host, so its runtime is
        // compared with this one.
        Assert.Same(host.Runtime, manager!.Owner.Runtime);

        // Called only to move on to the next scene; the time it returns does not matter here.
        SecondsUntilNextScene(host);
        Assert.True(manager.Exists());
        Assert.Same(manager, AdsManager.Instance);
        Assert.Contains(manager.Owner, host.Runtime.PersistentRoots);
    }

    [Fact]
    public void Accepting_tells_the_ad_service_at_once_that_consent_is_given()
    {
        var host = Start();
        var service = AdMediation.Of(host.Runtime);
        Assert.False(service.HasUserConsent);

        host.Tap(host.Runtime.Named("AcceptButton"));
        Assert.True(service.HasUserConsent);
    }

    [Fact]
    public void The_app_open_button_shows_a_ready_app_open_ad()
    {
        var host = Start(online: true);
        var manager = AdsManager.Instance!;
        var service = AdMediation.Of(host.Runtime);
        host.StepUntilTrue(() => service.IsReady(AdFormat.AppOpen, manager.AdAppOpen), "an app-open ad is ready", 5);

        Controller(host).ShowAppOpen();
        // Start has switched off the automatic first ad, so the single Show call must come from
        // the button.
        Assert.Equal(1, service.CountCalls("Show", AdFormat.AppOpen));
    }

    [Fact]
    public void Without_an_ads_manager_the_app_open_button_does_nothing()
    {
        var host = Start();
        // Cleared only after Start, since booting the first scene sets up a manager.
        AdsManager.Instance = null;
        Controller(host).ShowAppOpen();
        host.Step();
        Assert.Equal(0, host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }
}
