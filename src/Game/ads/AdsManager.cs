using Engine;
using Game.Platform.Analytics;
using Game.Platform.Attribution;
using Game.Platform.Mediation;

namespace Game.Ads;

/// <summary>
/// The game's one persistent object for advertising. It stands in the first scene, survives every
/// later scene change and drives the ad network for six units: two banners, a medium rectangle,
/// an interstitial, an app-open ad and a rewarded ad.
///
/// Hooks:
/// <list type="bullet">
/// <item>created: a second manager (the first scene loaded again) removes itself;</item>
/// <item>started: survives scene changes, sets the frame-rate target and screen sleep, becomes
/// <see cref="Instance"/>, initialises the network and sets the units up;</item>
/// <item>application pause: on resuming, shows an app-open ad when the last allowed one was more
/// than 3 s ago.</item>
/// </list>
/// Every network event reaches it on the main thread, except the revenue report, which may come on
/// a worker thread and so touches nothing but its own record and the two thread-safe sinks.
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>The reward callback of a rewarded ad: one method of one object.</summary>
    public delegate void RewardUserDelegate();

    /// <summary>Failed loads in a row, shared by the interstitial and the rewarded unit.</summary>
    public int retryAttempt;

    // Unit ids and the service key; left empty, they are taken from the settings when the manager starts.
    public string AdBanner = "";
    public string AdBanner2 = "";
    public string AdMrec = "";
    public string AdInters = "";
    public string AdReward = "";
    public string AdAppOpen = "";
    public string AdSdk = "";

    public BannerPosition _BannerPosition = BannerPosition.TopCenter;
    public BannerPosition _BannerPosition2 = BannerPosition.TopCenter;
    public AdViewPosition _MRecPosition = AdViewPosition.BottomLeft;

    /// <summary>Show both banners when the manager starts.</summary>
    public bool isShowBanner;

    /// <summary>The manager, set when it starts.</summary>
    public static AdsManager? Instance;

    /// <summary>The pending reward callback: stored by <see cref="ShowRewarded"/> when it shows an ad, run (once) by the reward event.</summary>
    public static RewardUserDelegate? NotifyReward;

    /// <summary>The last moment (UTC) at which a resume was allowed to show an app-open ad.</summary>
    public static DateTime TimeForAppOpenAds = DateTime.MinValue;

    /// <summary>The next loaded app-open ad is shown at once (the first one of the process).</summary>
    public static bool OnceAppOpen = true;

    private static readonly Func<DateTime> SystemUtcNow = static () => DateTime.UtcNow;
    private static Func<DateTime> _utcNow = SystemUtcNow;

    private const double AppOpenResumeSeconds = 3.0;
    private const int MaxRetryExponent = 6;

    private AdMediation? _mediation;
    private AnalyticsService? _analytics;
    private AttributionService? _attribution;
    private string _adPlatform = AdsConfiguration.DefaultAdPlatform;
    private bool _removed;

    /// <summary>The clock of the app-open rules (the system's UTC clock unless a test sets another).</summary>
    public static Func<DateTime> UtcNow
    {
        get => _utcNow;
        set => _utcNow = value ?? SystemUtcNow;
    }

    /// <summary>The ad network this manager drives.</summary>
    public AdMediation Mediation => _mediation ??= AdMediation.Of(Runtime);

    /// <summary>Forgets the process-wide state, as a new start of the game would.</summary>
    internal static void ResetProcessState()
    {
        Instance = null;
        NotifyReward = null;
        TimeForAppOpenAds = DateTime.MinValue;
        OnceAppOpen = true;
        UtcNow = SystemUtcNow;
    }

    // =========================================================== start-up

    protected override void OnCreated()
    {
        if (IsSecondManager()) RemoveSelf();
    }

    protected override void OnStarted()
    {
        if (_removed) return;
        if (IsSecondManager())
        {
            RemoveSelf();
            return;
        }
        Runtime.SurviveSceneChanges(Owner);
        Runtime.App.TargetFrameRate = 60;
        Runtime.App.ScreenSleepDisabled = true;
        Instance = this;

        AdsConfiguration.Apply(this, Runtime.Config, onlyEmpty: true);
        _adPlatform = AdsConfiguration.AdPlatform(Runtime.Config);
        _analytics = AnalyticsService.For(Runtime);
        _attribution = AttributionService.For(Runtime);

        InitialMediation();
        if (Runtime.App.IsOnline)
        {
            InitializeBannerAds();
            InitializeBanner2Ads();
            InitializeMRecAds();
            InitializeInterstitialAds();
            InitializeAppOpenAds();
        }
        InitializeRewardedAds();
        if (isShowBanner)
        {
            ShowBanner();
            ShowBanner2();
        }
    }

    private bool IsSecondManager() =>
        Instance != null && Instance != this && Instance.Exists() && Instance.Owner.Runtime == Owner.Runtime;

    private void RemoveSelf()
    {
        if (_removed) return;
        _removed = true;
        Log.Warning("A second ads manager came up (was the first scene loaded again?); it removes itself and the first one carries on.");
        DestroySelf();
    }

    /// <summary>Tells the network the player's stored consent answer, then initialises it.</summary>
    public void InitialMediation()
    {
        Mediation.SetUserConsent(Runtime.Settings.GetInt("ConsentAd") != 0);
        Log.Debug("Initialising the ad service");
        Mediation.Initialized += OnMediationInitializedEvent;
        Mediation.SetServiceKey(AdSdk);
        Mediation.Initialize();
    }

    /// <summary>The consent screen calls this when the player accepts: the network is told that consent is given.</summary>
    public void ConsentAccepted()
    {
        Mediation.SetUserConsent(true);
        Log.Debug("Ad consent given");
    }

    /// <summary>The consent screen calls this when the player withdraws: the network is told that consent is no longer given.</summary>
    public void ConsentWithdrawn()
    {
        Mediation.SetUserConsent(false);
        Log.Debug("Ad consent withdrawn");
    }

    public void InitializeBannerAds() => SetUpBanner(AdBanner, _BannerPosition);

    public void InitializeBanner2Ads() => SetUpBanner(AdBanner2, _BannerPosition2);

    private void SetUpBanner(string unit, BannerPosition position)
    {
        Mediation.CreateBanner(unit, position);
        Mediation.SetBannerParameter(unit, "adaptive_banner", "false");
        Mediation.SetBannerWidth(unit, 300);
    }

    public void InitializeMRecAds()
    {
        Log.Debug("Init medium rectangle");
        Mediation.CreateMediumRectangle(AdMrec, _MRecPosition);
    }

    public void InitializeInterstitialAds()
    {
        Log.Debug("Init interstitial");
        Mediation.Interstitial.Loaded += OnInterstitialLoadedEvent;
        SubscribeInterstitialHandlers();
        LoadInterstitial();
    }

    /// <summary>The interstitial's load-failed, displayed, clicked, hidden and display-failed handlers, in that order.</summary>
    private void SubscribeInterstitialHandlers()
    {
        var interstitial = Mediation.Interstitial;
        interstitial.LoadFailed += OnInterstitialLoadFailedEvent;
        interstitial.Displayed += OnInterstitialDisplayedEvent;
        interstitial.Clicked += OnInterstitialClickedEvent;
        interstitial.Hidden += OnInterstitialHiddenEvent;
        interstitial.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
    }

    public void InitializeAppOpenAds()
    {
        Log.Debug("Init app-open ad");
        var appOpen = Mediation.AppOpen;
        appOpen.Loaded += OnAppOpenLoadedEvent;
        appOpen.Clicked += OnAppOpenClickedEvent;
        appOpen.Hidden += OnAppOpenHiddenEvent;
        LoadAppOpen();
    }

    public void InitializeRewardedAds()
    {
        Log.Debug("Init rewarded ad");
        var rewarded = Mediation.Rewarded;
        rewarded.Loaded += OnRewardedAdLoadedEvent;
        rewarded.LoadFailed += OnRewardedAdLoadFailedEvent;
        rewarded.Displayed += OnRewardedAdDisplayedEvent;
        rewarded.Clicked += OnRewardedAdClickedEvent;
        rewarded.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        rewarded.Hidden += OnRewardedAdHiddenEvent;
        rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        rewarded.RewardReceived += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    /// <summary>
    /// Listens to the rewarded-interstitial loaded event (with a handler that does nothing) and
    /// subscribes five interstitial handlers once more: every call adds one more run of each.
    /// </summary>
    public void RewardedInterstitialAd()
    {
        Mediation.RewardedInterstitial.Loaded += OnRewardedAdDisplayedEvent;
        SubscribeInterstitialHandlers();
    }

    // =========================================================== banners and the medium rectangle

    public void ShowBanner()
    {
        if (Runtime.App.IsOnline) Mediation.ShowBanner(AdBanner);
    }

    public void ShowBanner2()
    {
        if (Runtime.App.IsOnline) Mediation.ShowBanner(AdBanner2);
    }

    public void HideBanner() => Mediation.HideBanner(AdBanner);

    public void HideBanner2() => Mediation.HideBanner(AdBanner2);

    public void ShowMRecAds()
    {
        if (!Runtime.App.IsOnline) return;
        Log.Debug("Show medium rectangle");
        Mediation.ShowMediumRectangle(AdMrec);
    }

    public void HideMRecAds()
    {
        Log.Debug("Hide medium rectangle");
        Mediation.HideMediumRectangle(AdMrec);
    }

    // =========================================================== interstitial

    public void LoadInterstitial()
    {
        if (!Runtime.App.IsOnline) return;
        Log.Debug("Load interstitial");
        Mediation.Load(AdFormat.Interstitial, AdInters);
    }

    public void ShowInterstitial()
    {
        if (!Runtime.App.IsOnline) return;
        Log.Debug("Show interstitial");
        if (Mediation.IsReady(AdFormat.Interstitial, AdInters)) Mediation.Show(AdFormat.Interstitial, AdInters);
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdEventInfo adInfo) => retryAttempt = 0;

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => RetryLater(nameof(LoadInterstitial));

    private void OnInterstitialDisplayedEvent(string adUnitId, AdEventInfo adInfo) => GrantInterstitialReward();

    private void OnInterstitialClickedEvent(string adUnitId, AdEventInfo adInfo)
    {
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdEventInfo adInfo)
    {
        ClearWatchAd();
        LoadInterstitial();
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdEventInfo adInfo)
    {
    }

    // =========================================================== rewarded

    public void LoadRewardedAd()
    {
        Log.Debug("Load rewarded ad");
        Mediation.Load(AdFormat.Rewarded, AdReward);
    }

    /// <summary>
    /// Shows a rewarded ad when one is ready, keeping <paramref name="_delegate"/> to run when it
    /// pays. With none ready nothing is shown, the callback is dropped and no load is asked for.
    /// </summary>
    public void ShowRewarded(RewardUserDelegate _delegate)
    {
        Log.Debug("Show rewarded ad");
        if (!Mediation.IsReady(AdFormat.Rewarded, AdReward)) return;
        NotifyReward = _delegate;
        Mediation.Show(AdFormat.Rewarded, AdReward);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdEventInfo adInfo) => retryAttempt = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => RetryLater(nameof(LoadRewardedAd));

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdEventInfo adInfo)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdEventInfo adInfo)
    {
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdEventInfo adInfo)
    {
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdEventInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdEventInfo adInfo) => LoadRewardedAd();

    /// <summary>
    /// Runs the stored reward callback once and forgets it, so a repeated or late reward report pays
    /// nothing more. A callback whose component has been destroyed (its scene is gone) is skipped.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdEventInfo adInfo)
    {
        Log.Debug("Reward should give to user ");
        var callback = NotifyReward;
        NotifyReward = null;
        if (callback == null) return;
        foreach (RewardUserDelegate pay in callback.GetInvocationList().Cast<RewardUserDelegate>())
        {
            if (pay.Target is Component target && !target.Exists())
            {
                Log.Info($"The reward for a rewarded ad was not given: its {target.GetType().Name} is gone.");
                continue;
            }
            try
            {
                pay();
            }
            catch (Exception e)
            {
                Log.Error("Giving the reward of a rewarded ad failed.", e);
            }
        }
    }

    // =========================================================== app-open

    private void LoadAppOpen()
    {
        if (!Runtime.App.IsOnline) return;
        Log.Debug("Load app-open ad");
        Mediation.Load(AdFormat.AppOpen, AdAppOpen);
    }

    public void ShowAppOpen()
    {
        if (!Runtime.App.IsOnline) return;
        Log.Debug("Show app-open ad");
        if (Mediation.IsReady(AdFormat.AppOpen, AdAppOpen)) Mediation.Show(AdFormat.AppOpen, AdAppOpen);
    }

    /// <summary>
    /// The resume test: true when more than 3 s have passed since the last allowed resume, and
    /// then the current time is stored, whether or not an ad shows.
    /// </summary>
    public bool isDealayCompleteForAppOpenAds()
    {
        var now = UtcNow();
        if ((now - TimeForAppOpenAds).TotalSeconds > AppOpenResumeSeconds)
        {
            TimeForAppOpenAds = now;
            return true;
        }
        return false;
    }

    public void setTime1ForAds() => TimeForAppOpenAds = UtcNow();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || _removed) return;
        if (isDealayCompleteForAppOpenAds()) ShowAppOpen();
    }

    private void OnAppOpenLoadedEvent(string adUnitId, AdEventInfo adInfo)
    {
        if (!OnceAppOpen) return;
        ShowAppOpen();
        OnceAppOpen = false;
    }

    private void OnAppOpenClickedEvent(string adUnitId, AdEventInfo adInfo)
    {
    }

    private void OnAppOpenHiddenEvent(string adUnitId, AdEventInfo adInfo) => LoadAppOpen();

    // =========================================================== service initialised, back-off, revenue

    private void OnMediationInitializedEvent(AdServiceConfiguration configuration)
    {
        Log.Debug("InitSuccess");
        Mediation.Interstitial.Hidden += OnInterstitialHiddenEvent;
        Mediation.Rewarded.RevenuePaid += OnAdRevenuePaidEvent;
        Mediation.Banner.RevenuePaid += OnAdRevenuePaidEvent;
        Mediation.MediumRectangle.RevenuePaid += OnAdRevenuePaidEvent;
        Mediation.Interstitial.RevenuePaid += OnAdRevenuePaidEvent;
        Mediation.AppOpen.RevenuePaid += OnAdRevenuePaidEvent;
        Mediation.Rewarded.Hidden += OnRewardedAdHiddenEvent;
    }

    /// <summary>
    /// One more failed load: waits 2, 4, 8, 16, 32, then 64 s before asking again. The counter
    /// stops at the largest integer instead of wrapping round to a negative wait.
    /// </summary>
    private void RetryLater(string loadMethod)
    {
        if (retryAttempt < int.MaxValue) retryAttempt++;
        double retryDelay = Math.Pow(2.0, Math.Min(MaxRetryExponent, retryAttempt));
        CallLater(loadMethod, (float)retryDelay);
    }

    /// <summary>Reports a paid impression to analytics and attribution. May run on any thread.</summary>
    private void OnAdRevenuePaidEvent(string adUnitId, AdEventInfo adInfo)
    {
        _analytics?.LogEvent("ad_impression",
            AnalyticsParameter.Of("ad_platform", _adPlatform),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", adInfo.AdUnitIdentifier),
            AnalyticsParameter.Of("ad_format", adInfo.AdFormat),
            AnalyticsParameter.Of("value", adInfo.Revenue),
            AnalyticsParameter.Of("currency", "USD"));
        _attribution?.TrackAdRevenue(new AdRevenueRecord(
            adInfo.NetworkName,
            MediationKind.HouseNetwork,
            adInfo.Revenue,
            "USD",
            [new("ad_unit", adInfo.AdUnitIdentifier), new("ad_type", adInfo.AdFormat)]));
    }
}
