/*
 * Drives the local ad network directly, without the ads manager, through loading, showing,
 * banners, initialisation and injected failures. The nested Net boots a one-object scene online,
 * lays test settings over the shipped ones, and collects raised events as strings in one list. A
 * test usually makes a request, steps the host so that time passes and events arrive, then
 * compares that list in full. Because events come on later frames, a check made straight after a
 * call sees only what the call itself changed.
 */
using System.Numerics;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Settings;
using Engine.UI;
using Game.Platform.Mediation;
using TestKit;

namespace Game.Tests.Ads;

/// <summary>The local ad network on its own, the way the ads manager and the placements use it.</summary>
public class LocalAdNetworkTests
{
    private const string Inters = "a85568521e1b3e43";
    private const string Reward = "f11418246e2d8a79";
    private const string Banner = "9afa01b7030bbe57";
    private const string Mrec = "42e20e6e1e4ff8b0";

    private sealed class Net
    {
        /// <summary>
        /// Settings are laid down in order: shipped defaults, quick test timings, then the test's
        /// own pairs. The last one set wins, so a test can override the 0.25 s latency.
        /// </summary>
        public Net(params (string Key, string Value)[] settings)
        {
            Host = new HeadlessHost(new BuildList().Add("Scene", s => s.Create("Ground")), options: new HeadlessOptions
            {
                Online = true,
                Config = log =>
                {
                    var config = ConfigSettings.FromDefaults(DefaultSettings.Load(log), log);
                    config.Set(AdNetworkSettings.LoadLatencyKey, "0.25");
                    config.Set(AdNetworkSettings.RevenueOnBackgroundKey, "false");
                    foreach (var (key, value) in settings) config.Set(key, value);
                    return config;
                },
            });
            Host.Boot(0);
            Host.Step();
            Network = AdMediation.Of(Host.Runtime);
        }

        public HeadlessHost Host { get; }
        public AdMediation Network { get; }
        public AdScreen Screen => Network.Screen;
        /// <summary>
        /// Shared by the formats listened to, so it also records the order of events between two
        /// formats.
        /// </summary>
        public List<string> Heard { get; } = new();

        /// <summary>Writes down the interstitial's and the rewarded ad's events as "Format.Event".</summary>
        public Net Listen(AdFormat format)
        {
            var e = Network.EventsOf(format);
            e.Loaded += (_, _) => Heard.Add($"{format}.Loaded");
            e.LoadFailed += (_, error) => Heard.Add($"{format}.LoadFailed:{error.Code}");
            e.Displayed += (_, _) => Heard.Add($"{format}.Displayed");
            e.DisplayFailed += (_, error, _) => Heard.Add($"{format}.DisplayFailed:{error.Code}");
            e.Hidden += (_, _) => Heard.Add($"{format}.Hidden");
            e.Clicked += (_, _) => Heard.Add($"{format}.Clicked");
            e.RevenuePaid += (_, _) => Heard.Add($"{format}.RevenuePaid");
            e.RewardReceived += (_, _, _) => Heard.Add($"{format}.RewardReceived");
            return this;
        }

        public void LoadAndWait(AdFormat format, string id)
        {
            Network.Load(format, id);
            Host.StepUntilTrue(() => Network.IsReady(format, id), $"a {format} ad");
            // One more frame lets the Loaded event be heard even if the unit turns ready before
            // the event is raised.
            Host.Step();
        }
    }

    [Fact]
    public void Events_never_come_inside_the_call_but_on_a_later_frame_on_the_main_thread()
    {
        // Zero latency is the case most likely to tempt an answer inside the call, so the rule is
        // tested there.
        var net = new Net((AdNetworkSettings.LoadLatencyKey, "0"));
        int thread = Environment.CurrentManagedThreadId;
        // -1 stands for not heard yet; it must still be there right after Load returns.
        long loadedFrame = -1;
        int loadedThread = -1;
        net.Network.Interstitial.Loaded += (_, _) => { loadedFrame = net.Host.Clock.FrameCount; loadedThread = Environment.CurrentManagedThreadId; };
        long callFrame = net.Host.Clock.FrameCount;

        net.Network.Load(AdFormat.Interstitial, Inters);
        Assert.Equal(-1, loadedFrame);
        net.Host.Step(3);

        Assert.True(loadedFrame > callFrame);
        Assert.Equal(thread, loadedThread);
    }

    [Fact]
    public void A_load_takes_its_latency_of_real_time_even_while_the_game_is_paused()
    {
        var net = new Net((AdNetworkSettings.LoadLatencyKey, "1"));
        // A time scale of 0 stops game time. The 1 s load is still not ready at 0.9 s and is ready
        // at 1.1 s, so it counts unscaled time.
        net.Host.Runtime.Clock.TimeScale = 0f;

        net.Network.Load(AdFormat.Rewarded, Reward);
        net.Host.StepSeconds(0.9);
        Assert.False(net.Network.IsReady(AdFormat.Rewarded, Reward));
        net.Host.StepSeconds(0.2);

        Assert.True(net.Network.IsReady(AdFormat.Rewarded, Reward));
    }

    [Theory]
    [InlineData("offline", "Rewarded.LoadFailed:Offline")]
    [InlineData(AdNetworkSettings.FailAlwaysKey, "Rewarded.LoadFailed:Injected")]
    [InlineData(AdNetworkSettings.FailProbabilityKey, "Rewarded.LoadFailed:Injected")]
    [InlineData(AdNetworkSettings.FillRateKey, "Rewarded.LoadFailed:NoFill")]
    [InlineData("none", "Rewarded.Loaded")]
    public void Loads_fail_offline_and_when_told_to(string cause, string expected)
    {
        // A cause is either a setting key or a plain word. "offline" and "none" both fall to the
        // default arm; a probability of 1 fails each load, and a fill rate of 0 leaves none
        // filled.
        var net = cause switch
        {
            AdNetworkSettings.FailAlwaysKey => new Net((cause, "true")),
            AdNetworkSettings.FailProbabilityKey => new Net((cause, "1")),
            AdNetworkSettings.FillRateKey => new Net((cause, "0")),
            _ => new Net(),
        };
        // Net starts online, so the connection is cut after it is built and before the load is
        // asked for.
        if (cause == "offline") net.Host.Reachability.IsOnline = false;
        net.Listen(AdFormat.Rewarded);

        net.Network.Load(AdFormat.Rewarded, Reward);
        net.Host.StepSeconds(1);

        Assert.Equal([expected], net.Heard);
    }

    [Fact]
    public void Going_offline_while_a_load_is_under_way_fails_it()
    {
        var net = new Net().Listen(AdFormat.Interstitial);

        net.Network.Load(AdFormat.Interstitial, Inters);
        net.Host.Step();
        // The request was accepted online and is one frame old, well short of its latency, so the
        // connection must also matter after the load has begun.
        net.Host.Reachability.IsOnline = false;
        net.Host.StepSeconds(1);

        Assert.Equal(["Interstitial.LoadFailed:Offline"], net.Heard);
    }

    [Fact]
    public void The_next_n_loads_of_one_format_fail_and_other_formats_are_untouched()
    {
        // With a count of 2, three interstitial loads give failed, failed, loaded. The rewarded
        // load then succeeds, since the count belongs to one format.
        var net = new Net((AdNetworkSettings.FailNextKey(AdFormat.Interstitial), "2")).Listen(AdFormat.Interstitial).Listen(AdFormat.Rewarded);

        for (int i = 0; i < 3; i++)
        {
            net.Network.Load(AdFormat.Interstitial, Inters);
            // Half a second outlasts the 0.25 s latency, so one load is settled before the next is
            // asked for; otherwise the next would be absorbed.
            net.Host.StepSeconds(0.5);
        }
        net.Network.Load(AdFormat.Rewarded, Reward);
        net.Host.StepSeconds(0.5);

        Assert.Equal(["Interstitial.LoadFailed:Injected", "Interstitial.LoadFailed:Injected", "Interstitial.Loaded", "Rewarded.Loaded"], net.Heard);
    }

    [Fact]
    public void Chance_failures_follow_the_seed()
    {
        string[] Outcomes(string seed)
        {
            // A new Net per run starts the random sequence again from the seed.
            var net = new Net((AdNetworkSettings.FailProbabilityKey, "0.5"), (AdNetworkSettings.SeedKey, seed)).Listen(AdFormat.Rewarded);
            for (int i = 0; i < 24; i++)
            {
                net.Network.Load(AdFormat.Rewarded, Reward);
                net.Host.StepSeconds(0.5);
                // A ready unit absorbs further loads, so the ad is shown and closed to use it up.
                // Without this, the first success would end the sequence of outcomes.
                if (net.Network.IsReady(AdFormat.Rewarded, Reward))
                {
                    net.Network.Show(AdFormat.Rewarded, Reward);
                    net.Host.Step(2);
                    net.Screen.Close();
                    net.Host.Step(2);
                }
            }
            // Keeps Loaded and LoadFailed and drops the events of showing, leaving just the
            // outcomes that chance decides.
            return net.Heard.Where(h => h.Contains("Load", StringComparison.Ordinal)).ToArray();
        }

        var first = Outcomes("7");
        Assert.Equal(first, Outcomes("7"));
        // Both outcomes must occur, or two equal runs would prove nothing about chance.
        Assert.Contains("Rewarded.Loaded", first);
        Assert.Contains("Rewarded.LoadFailed:Injected", first);
    }

    [Fact]
    public void One_load_is_in_flight_per_unit_and_a_ready_unit_absorbs_loads()
    {
        var net = new Net().Listen(AdFormat.Interstitial);

        net.Network.Load(AdFormat.Interstitial, Inters);
        net.Network.Load(AdFormat.Interstitial, Inters);
        net.Host.StepSeconds(1);
        net.Network.Load(AdFormat.Interstitial, Inters);
        net.Host.StepSeconds(1);

        Assert.Equal(["Interstitial.Loaded"], net.Heard);
        // CountCalls counts requests, including those absorbed: the second met a load under way
        // and the third a ready ad, so 3 requests gave one Loaded.
        Assert.Equal(3, net.Network.CountCalls(nameof(AdMediation.Load), AdFormat.Interstitial));
    }

    [Fact]
    public void A_full_screen_show_uses_the_ad_up_and_raises_displayed_revenue_and_hidden_in_order()
    {
        var net = new Net().Listen(AdFormat.Interstitial);
        net.LoadAndWait(AdFormat.Interstitial, Inters);

        net.Network.Show(AdFormat.Interstitial, Inters);
        net.Host.Step(2);
        // The ad is used up as soon as it is shown, not when it is closed, so a new load is needed
        // for the next show.
        Assert.False(net.Network.IsReady(AdFormat.Interstitial, Inters));
        Assert.Equal("Interstitial ad", net.Screen.Title);
        Assert.True(net.Screen.ClickAd());
        net.Host.Step(2);
        net.Screen.Close();
        net.Host.Step(2);

        Assert.Equal(["Interstitial.Loaded", "Interstitial.Displayed", "Interstitial.RevenuePaid", "Interstitial.Clicked", "Interstitial.Hidden"], net.Heard);
        // Closing the ad must not leave the game paused.
        Assert.False(net.Host.Runtime.IsApplicationPaused);
    }

    [Fact]
    public void Showing_with_nothing_ready_or_over_another_full_screen_ad_fails_to_display()
    {
        var net = new Net().Listen(AdFormat.Interstitial).Listen(AdFormat.Rewarded);
        // Nothing has been loaded at this point, which gives the NotReady failure at the head of
        // the list.
        net.Network.Show(AdFormat.Rewarded, Reward);
        net.Host.Step(2);
        net.LoadAndWait(AdFormat.Interstitial, Inters);
        net.LoadAndWait(AdFormat.Rewarded, Reward);

        net.Network.Show(AdFormat.Interstitial, Inters);
        // Called in the same frame as the show above, before its Displayed event has been heard,
        // and still refused as AnotherAdShowing.
        net.Network.Show(AdFormat.Rewarded, Reward);
        net.Host.Step(2);

        Assert.Equal(
            ["Rewarded.DisplayFailed:NotReady", "Interstitial.Loaded", "Rewarded.Loaded", "Interstitial.Displayed", "Interstitial.RevenuePaid", "Rewarded.DisplayFailed:AnotherAdShowing"],
            net.Heard);
        Assert.True(net.Network.IsReady(AdFormat.Rewarded, Reward), "the ad that could not show is kept");
    }

    [Fact]
    public void The_full_screen_ad_is_drawn_over_every_other_canvas_and_takes_the_pointer()
    {
        var net = new Net();
        var canvas = net.Host.Runtime.AddToScene(new SceneObject("Game UI")).AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var button = new SceneObject("Under", canvas.Owner);
        // Stretched over the canvas, the button lies under both the tap point and the close
        // button, so a tap that got through the ad would be counted.
        button.AddComponent<UiRect>().Stretch();
        button.AddComponent<UiImage>();
        int pressed = 0;
        button.AddComponent<UiButton>().Clicked += _ => pressed++;
        net.LoadAndWait(AdFormat.Interstitial, Inters);
        net.Network.Show(AdFormat.Interstitial, Inters);
        net.Host.Step();

        net.Host.TapAt(new Vector2(300, 400));
        Assert.Equal(0, pressed);
        Assert.True(net.Screen.IsShowingFullScreen);

        var close = net.Screen.CloseButtonRect;
        // The close button is 64 square and 24 in from the top right of a 1280 wide window, so its
        // left edge is at 1192.
        Assert.Equal(new ScreenRect(1280 - 24 - 64, 24, 64, 64), close);
        net.Host.TapAt(close.Center);
        Assert.False(net.Screen.IsShowingFullScreen);

        net.Host.TapAt(new Vector2(300, 400));
        // A count of exactly 1 shows that the button works again and that the tap on the close
        // button did not reach it as well.
        Assert.Equal(1, pressed);
        var drawList = UiSystem.Of(net.Host.Runtime).CollectDrawList();
        Assert.True(drawList.Count > 0);
    }

    /// <summary>
    /// In a 1280 by 720 window, a 300 by 50 banner is centred at x = (1280 - 300) / 2 = 490 and y =
    /// (720 - 50) / 2 = 335; the far edges give x = 980 and y = 670.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.TopLeft, 0, 0)]
    [InlineData(BannerPosition.TopCenter, 490, 0)]
    [InlineData(BannerPosition.TopRight, 980, 0)]
    [InlineData(BannerPosition.Centered, 490, 335)]
    [InlineData(BannerPosition.CenterLeft, 0, 335)]
    [InlineData(BannerPosition.CenterRight, 980, 335)]
    [InlineData(BannerPosition.BottomLeft, 0, 670)]
    [InlineData(BannerPosition.BottomCenter, 490, 670)]
    [InlineData(BannerPosition.BottomRight, 980, 670)]
    public void Banners_stand_at_the_nine_positions(BannerPosition position, float x, float y)
    {
        var net = new Net();

        net.Network.CreateBanner(Banner, position);
        // Asked for before the banner has loaded; the request is remembered and the view appears
        // once the load is done.
        net.Network.ShowBanner(Banner);
        net.Host.StepSeconds(1);

        var view = Assert.Single(net.Screen.Views);
        Assert.Equal(new ScreenRect(x, y, 300, 50), view.Rect);
        Assert.Equal((int)position, view.Position);
    }

    [Fact]
    public void A_medium_rectangle_is_300_by_250_and_hides_again()
    {
        var net = new Net().Listen(AdFormat.MediumRectangle);

        net.Network.CreateMediumRectangle(Mrec, AdViewPosition.BottomLeft);
        net.Network.ShowMediumRectangle(Mrec);
        net.Host.StepSeconds(1);
        // The view is taken before hiding, because afterwards the screen lists none; its rectangle
        // can still be read, with y = 720 - 250 = 470.
        var view = Assert.Single(net.Screen.Views);
        net.Network.HideMediumRectangle(Mrec);
        net.Host.Step(2);

        Assert.Equal(new ScreenRect(0, 470, 300, 250), view.Rect);
        Assert.Empty(net.Screen.Views);
        // No Load call is made here, so creating the rectangle is what starts its loading.
        Assert.Equal(["MediumRectangle.Loaded", "MediumRectangle.Displayed", "MediumRectangle.RevenuePaid", "MediumRectangle.Hidden"], net.Heard);
    }

    [Fact]
    public void Showing_or_hiding_a_unit_never_created_is_tolerated()
    {
        var net = new Net().Listen(AdFormat.Banner);

        net.Network.ShowBanner(Banner);
        net.Network.HideBanner(Banner);
        net.Network.HideMediumRectangle(Mrec);
        net.Host.StepSeconds(1);

        Assert.Empty(net.Heard);
        Assert.Empty(net.Screen.Views);
        // Tolerated means quiet too: no event, no view and no log entry of warning level or above.
        Assert.Equal(0, net.Host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void A_banner_whose_load_failed_tries_again_by_itself()
    {
        var net = new Net((AdNetworkSettings.FailNextKey(AdFormat.Banner), "1")).Listen(AdFormat.Banner);

        net.Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        net.Network.ShowBanner(Banner);
        // The extra second leaves room for the failed load and the second one, 0.25 s each, on top
        // of the retry wait.
        net.Host.StepSeconds(AdMediation.ViewRetrySeconds + 1);

        // ShowBanner was called once, so the wish to show has to survive the failed load.
        Assert.Equal(["Banner.LoadFailed:Injected", "Banner.Loaded", "Banner.Displayed", "Banner.RevenuePaid"], net.Heard);
        Assert.Single(net.Screen.Views);
    }

    /// <summary>
    /// A delay of -1 means the service never initialises.
    /// </summary>
    [Theory]
    [InlineData("0.25", true)]
    [InlineData("-1", false)]
    public void The_service_initialises_after_its_delay_or_never(string delay, bool initialises)
    {
        var net = new Net((AdNetworkSettings.InitDelayKey, delay));
        int heard = 0;
        net.Network.Initialized += _ => heard++;

        net.Network.SetServiceKey(DefaultSettings.Load()["Ads.AdSdk"]);
        net.Network.Initialize();
        // The second call must not raise Initialized again, so 1 is expected and not 2.
        net.Network.Initialize();
        net.Host.StepSeconds(5);

        Assert.Equal(initialises ? 1 : 0, heard);
        Assert.Equal(initialises, net.Network.IsInitialized);
    }

    [Fact]
    public void A_refused_key_means_no_initialisation_and_no_ads()
    {
        var net = new Net().Listen(AdFormat.Interstitial);
        int heard = 0;
        net.Network.Initialized += _ => heard++;

        // Other tests here set no key and still load ads, so it is a refused key, not a missing
        // one, that blocks loading.
        net.Network.SetServiceKey("not-a-key");
        net.Network.Initialize();
        net.Network.Load(AdFormat.Interstitial, Inters);
        net.Host.StepSeconds(2);

        Assert.Equal(0, heard);
        Assert.Equal(["Interstitial.LoadFailed:ServiceKeyRejected"], net.Heard);
    }

    [Fact]
    public void A_failing_handler_does_not_keep_the_others_from_running()
    {
        var net = new Net();
        int second = 0;
        // The failing handler is added first. A plain multicast call would stop at its exception,
        // so the network has to run handlers one by one and log the failure with the format and
        // event name.
        net.Network.Interstitial.Loaded += (_, _) => throw new InvalidOperationException("boom");
        net.Network.Interstitial.Loaded += (_, _) => second++;

        net.LoadAndWait(AdFormat.Interstitial, Inters);

        Assert.Equal(1, second);
        Assert.Contains(net.Host.Log.Lines, l => l.Message.Contains("An ad event handler failed (interstitial Loaded)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_overlay_outlives_scene_changes()
    {
        var net = new Net();
        var screen = net.Screen;

        // Loading a scene replaces its objects, so the screen survives only if it is kept outside
        // the scene; the same instance must come back, not a new one.
        net.Host.Runtime.LoadScene("Scene");
        net.Host.Step(2);

        Assert.True(screen.Exists());
        Assert.Same(screen, net.Network.Screen);
        Assert.Equal(AdScreen.CanvasSortingOrder, screen.GetComponent<Canvas>()!.SortingOrder);
    }
}
