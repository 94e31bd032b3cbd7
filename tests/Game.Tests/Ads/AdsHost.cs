using Content;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Settings;
using Game.Ads;
using Game.Platform.Analytics;
using Game.Platform.Attribution;
using Game.Platform.Mediation;
using TestKit;

namespace Game.Tests.Ads;

/// <summary>The ads manager keeps process-wide state, so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsCollection
{
    public const string Name = "Ads manager";
}

/// <summary>What a test starts the game with.</summary>
internal sealed record AdsStart
{
    public bool Online { get; init; } = true;
    public bool ShowBanners { get; init; }
    public int? StoredConsent { get; init; } = 1;

    /// <summary>Settings laid over the shipped defaults (and over the quick test timings below).</summary>
    public Dictionary<string, string> Settings { get; init; } = new();

    /// <summary>A folder for the analytics and attribution files; null keeps them in memory.</summary>
    public string? SinkFolder { get; init; }
}

/// <summary>
/// A headless game whose first scene holds the ads manager, as the game's first scene will, and a
/// second scene to move on to. The app-open clock runs on the host's frames. Test timings: loads
/// take 0.25 s, the service initialises after 0.25 s, ads count down 5 s, revenue comes on the main
/// thread, unless the test's settings say otherwise.
/// </summary>
internal sealed class AdsHost
{
    public const string FirstScene = "First";
    public const string SecondScene = "Second";
    public static readonly DateTime Epoch = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly Dictionary<string, string> QuickTimings = new()
    {
        [AdNetworkSettings.LoadLatencyKey] = "0.25",
        [AdNetworkSettings.InitDelayKey] = "0.25",
        [AdNetworkSettings.CountdownKey] = "5",
        [AdNetworkSettings.RevenueOnBackgroundKey] = "false",
    };

    private AdsHost(HeadlessHost host, AnalyticsService analytics, AttributionService attribution)
    {
        Host = host;
        Analytics = analytics;
        Attribution = attribution;
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public EngineLog Log => Host.Log;
    public AnalyticsService Analytics { get; }
    public AttributionService Attribution { get; }

    /// <summary>The manager of the first scene (found again after a scene change).</summary>
    public AdsManager Manager { get; private set; } = null!;

    public AdMediation Network => AdMediation.Of(Runtime);
    public AdScreen Screen => Network.Screen;

    /// <summary>The app-open clock: the epoch plus the host's real time.</summary>
    public DateTime Now => Epoch + TimeSpan.FromSeconds(Host.Clock.UnscaledTime);

    /// <summary>Boots the first scene and runs its first frame, in which the manager starts.</summary>
    public static AdsHost Start(AdsStart? start = null)
    {
        start ??= new AdsStart();
        AdsManager.ResetProcessState();
        var scenes = new BuildList()
            .Add(FirstScene, s => AdsManagerSetup.Create(s, m => m.isShowBanner = start.ShowBanners))
            .Add(SecondScene, s => s.Create("Ground"));
        AnalyticsService? analytics = null;
        AttributionService? attribution = null;
        var host = new HeadlessHost(scenes, options: new HeadlessOptions
        {
            Online = start.Online,
            Config = log =>
            {
                var config = ConfigSettings.FromDefaults(DefaultSettings.Load(log), log);
                foreach (var (key, value) in QuickTimings.Concat(start.Settings)) config.Set(key, value);
                return config;
            },
            Configure = runtime =>
            {
                analytics = new AnalyticsService(start.SinkFolder, runtime.Log);
                attribution = new AttributionService(start.SinkFolder, runtime.Log);
                AnalyticsService.Use(runtime, analytics);
                AttributionService.Use(runtime, attribution);
            },
        });
        if (start.StoredConsent is { } consent) host.Settings.SetInt("ConsentAd", consent);
        var ads = new AdsHost(host, analytics!, attribution!);
        AdsManager.UtcNow = () => ads.Now;
        host.Boot(0);
        ads.Manager = host.Runtime.FindFirst<AdsManager>()!;
        host.Step();
        return ads;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, string what, double maxSeconds = 60) => Host.StepUntilTrue(condition, what, maxSeconds);

    public bool IsReady(AdFormat format) => Network.IsReady(format, UnitOf(format));

    public void WaitUntilReady(AdFormat format) => StepUntil(() => IsReady(format), $"a {format} ad to load");

    /// <summary>Waits until the network has initialised and the manager has heard of it.</summary>
    public void WaitForInitialisation() => StepUntil(() => Log.Contains("InitSuccess"), "the ad service to initialise");

    /// <summary>
    /// Brings a game started online to rest: the first app-open ad (shown as soon as it loads) is
    /// closed and loaded again, and the interstitial and the rewarded ad are ready.
    /// </summary>
    public void CloseFirstAppOpenAndWaitForAds()
    {
        WaitForFullScreen(AdFormat.AppOpen);
        Screen.Close();
        WaitUntilReady(AdFormat.AppOpen);
        WaitUntilReady(AdFormat.Interstitial);
        WaitUntilReady(AdFormat.Rewarded);
    }

    public void WaitForFullScreen(AdFormat format) => StepUntil(() => Screen.FullScreenFormat == format, $"a {format} ad on the screen");

    /// <summary>Load requests the network got for a format.</summary>
    public int LoadsRequested(AdFormat format) => Network.CountCalls(nameof(AdMediation.Load), format);

    public int LogCount(string message) => Log.Lines.Count(l => l.Message == message);

    public string UnitOf(AdFormat format) => format switch
    {
        AdFormat.Banner => Manager.AdBanner,
        AdFormat.MediumRectangle => Manager.AdMrec,
        AdFormat.Interstitial => Manager.AdInters,
        AdFormat.AppOpen => Manager.AdAppOpen,
        AdFormat.Rewarded => Manager.AdReward,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>The seven configured values that must never reach the log or the screen.</summary>
    public IEnumerable<string> Secrets => [Manager.AdBanner, Manager.AdBanner2, Manager.AdMrec, Manager.AdInters, Manager.AdReward, Manager.AdAppOpen, Manager.AdSdk];

    /// <summary>Times at which a network event arrived and the load calls after it, for the back-off.</summary>
    public IReadOnlyList<AdNetworkEvent> EventsNamed(string name, AdFormat? format = null) =>
        Network.RaisedEvents.Where(e => e.Name == name && (format == null || e.Format == format)).ToArray();

    /// <summary>The first load request of the event's format after it, if one came yet.</summary>
    public AdNetworkCall? NextLoadAfter(AdNetworkEvent e) =>
        Network.Calls.FirstOrDefault(c => c.Method == nameof(AdMediation.Load) && c.Format == e.Format && c.Frame > e.Frame);

    /// <summary>Game seconds from an event (a failed load) to the next load request of that format.</summary>
    public double WaitAfter(AdNetworkEvent e) =>
        (NextLoadAfter(e) ?? throw new InvalidOperationException($"No load followed {e}.")).Time - e.Time;
}
