using System.Runtime.CompilerServices;
using Engine;
using Engine.Diagnostics;
using Engine.Services;

namespace Game.Platform.Mediation;

/// <summary>
/// The local ad network: a self-contained ad service inside the game, making no network traffic.
/// It serves house ads for banner, medium-rectangle, interstitial, app-open and rewarded units and
/// draws them itself, over everything, on a persistent overlay (<see cref="AdScreen"/>).
///
/// <list type="bullet">
/// <item>Initialisation: consent and the service key, then <see cref="Initialize"/>; the
/// <see cref="Initialized"/> event follows after a configurable delay. A malformed key is refused
/// with a log line and every later load fails.</item>
/// <item>Loads take a configurable latency of real time, fail while the game is offline (at the
/// request or at the answer) and can be made to fail: always, the next N loads of a format, or by
/// chance from a seeded random. One load is in flight per unit; a load asked for while one is in
/// flight or while an ad is ready is absorbed and raises no event.</item>
/// <item>Every event reaches the game through the engine's main-thread queue, on a later frame
/// than the call that caused it. Revenue events may instead be marked for the background; they
/// then arrive on a worker thread.</item>
/// <item>Unit ids and the key are checked for their form and never written to the log or drawn.</item>
/// </list>
/// One network serves one running engine: reach it with <see cref="Of"/>. Call it from the main thread.
/// </summary>
public sealed class AdMediation
{
    /// <summary>The network name that every event record carries.</summary>
    public const string HouseNetworkName = "House";

    /// <summary>Real seconds after which a banner or medium rectangle whose load failed tries again.</summary>
    public const float ViewRetrySeconds = 10f;

    private const int RecordCapacity = 4000;
    private static readonly int FormatCount = Enum.GetValues<AdFormat>().Length;
    private static readonly ConditionalWeakTable<EngineRuntime, AdMediation> Networks = new();

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<(AdFormat Format, string Id), AdUnit> _units = new();
    private readonly List<AdUnit> _pending = new();
    private readonly int[] _failNextLoads = new int[FormatCount];
    private readonly int[] _failNextShows = new int[FormatCount];
    private readonly AdUnitEvents[] _events = new AdUnitEvents[FormatCount];
    private readonly GameRandom _random;
    private readonly HashSet<(AdFormat, string)> _reportedIds = new();
    private readonly object _recordGate = new();
    private readonly Queue<AdNetworkCall> _callRecord = new();
    private readonly Queue<AdNetworkEvent> _eventRecord = new();
    private AdScreen _screen;
    private string? _serviceKey;
    private InitState _init;
    private double _initDue;

    private enum InitState { NotAsked, Waiting, Initialized, Refused }

    private AdMediation(EngineRuntime runtime)
    {
        _runtime = runtime;
        Settings = new AdNetworkSettings(runtime.Config, runtime.Log);
        _random = new GameRandom(Settings.Seed);
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            _events[(int)format] = new AdUnitEvents(this, format);
            _failNextLoads[(int)format] = Settings.FailNext(format);
        }
        _screen = AdScreen.Create(runtime, this);
    }

    /// <summary>The network of this running engine, made on first use.</summary>
    public static AdMediation Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Networks.GetValue(runtime, static r => new AdMediation(r));
    }

    public EngineRuntime Runtime => _runtime;
    public EngineLog Log => _runtime.Log;
    public AdNetworkSettings Settings { get; }

    /// <summary>The overlay the network draws its ads on (made again if something destroyed it).</summary>
    public AdScreen Screen
    {
        get
        {
            if (!_screen.Exists()) _screen = AdScreen.Create(_runtime, this);
            return _screen;
        }
    }

    public AdUnitEvents Banner => _events[(int)AdFormat.Banner];
    public AdUnitEvents MediumRectangle => _events[(int)AdFormat.MediumRectangle];
    public AdUnitEvents Interstitial => _events[(int)AdFormat.Interstitial];
    public AdUnitEvents AppOpen => _events[(int)AdFormat.AppOpen];
    public AdUnitEvents Rewarded => _events[(int)AdFormat.Rewarded];
    public AdUnitEvents RewardedInterstitial => _events[(int)AdFormat.RewardedInterstitial];
    public AdUnitEvents EventsOf(AdFormat format) => _events[(int)format];

    /// <summary>Raised once the service has initialised.</summary>
    public event Action<AdServiceConfiguration>? Initialized;

    public bool HasUserConsent { get; private set; }
    public bool IsInitialized => _init == InitState.Initialized;

    // =========================================================== initialisation

    public void SetUserConsent(bool given)
    {
        Record(nameof(SetUserConsent), null, null, given ? "true" : "false");
        HasUserConsent = given;
    }

    public void SetServiceKey(string? key)
    {
        Record(nameof(SetServiceKey), null, null, null);
        _serviceKey = key;
    }

    /// <summary>Initialises the service with the key given before; the initialised event follows later.</summary>
    public void Initialize()
    {
        Record(nameof(Initialize), null, null, null);
        if (_init != InitState.NotAsked)
        {
            Log.Debug("The ad service was asked to initialise again; the first request stands.");
            return;
        }
        if (!AdIdentifiers.IsWellFormedServiceKey(_serviceKey))
        {
            _init = InitState.Refused;
            Log.Warning(string.IsNullOrEmpty(_serviceKey)
                ? "No ad service key was given; the ad service does not initialise and serves no ads."
                : $"The ad service key is malformed (it must be {AdIdentifiers.ServiceKeyLength} letters and digits); the ad service does not initialise and serves no ads.");
            return;
        }
        float delay = Settings.InitDelay;
        if (delay < 0f)
        {
            _init = InitState.Waiting;
            _initDue = double.PositiveInfinity;
            Log.Info("The ad service is set never to report its initialisation.");
            return;
        }
        _init = InitState.Waiting;
        _initDue = _runtime.Clock.UnscaledTime + delay;
    }

    // =========================================================== banners and medium rectangles

    public void CreateBanner(string id, BannerPosition position) => CreateView(AdFormat.Banner, id, (int)position, nameof(CreateBanner));

    public void SetBannerParameter(string id, string key, string value)
    {
        Record(nameof(SetBannerParameter), AdFormat.Banner, id, $"{key}={value}");
        if (FindCreatedView(AdFormat.Banner, id, "given a parameter") is { } unit) unit.Parameters[key] = value;
    }

    public void SetBannerWidth(string id, float width)
    {
        Record(nameof(SetBannerWidth), AdFormat.Banner, id, width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (FindCreatedView(AdFormat.Banner, id, "given a width") is not { } unit) return;
        if (!float.IsFinite(width) || width <= 0f)
        {
            Log.Warning("A banner width must be a positive number; the banner keeps its width.");
            return;
        }
        unit.Width = width;
        if (unit.OnScreen) Screen.PlaceView(unit);
    }

    public void ShowBanner(string id) => ShowView(AdFormat.Banner, id, nameof(ShowBanner));
    public void HideBanner(string id) => HideView(AdFormat.Banner, id, nameof(HideBanner));

    public void CreateMediumRectangle(string id, AdViewPosition position) => CreateView(AdFormat.MediumRectangle, id, (int)position, nameof(CreateMediumRectangle));
    public void ShowMediumRectangle(string id) => ShowView(AdFormat.MediumRectangle, id, nameof(ShowMediumRectangle));
    public void HideMediumRectangle(string id) => HideView(AdFormat.MediumRectangle, id, nameof(HideMediumRectangle));

    private void CreateView(AdFormat format, string id, int position, string method)
    {
        Record(method, format, id, position.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!CheckUnitId(format, id, "is not created")) return;
        var unit = UnitFor(format, id);
        unit.Position = Math.Clamp(position, 0, 8);
        if (unit.Created)
        {
            if (unit.OnScreen) Screen.PlaceView(unit);
            return;
        }
        unit.Created = true;
        StartLoad(unit);
    }

    private void ShowView(AdFormat format, string id, string method)
    {
        Record(method, format, id, null);
        if (FindCreatedView(format, id, "asked to show") is not { } unit) return;
        unit.Visible = true;
        if (unit.Ready) PutOnScreen(unit);
        else if (!unit.Loading) StartLoad(unit);
    }

    private void HideView(AdFormat format, string id, string method)
    {
        Record(method, format, id, null);
        if (FindCreatedView(format, id, "asked to hide") is not { } unit) return;
        unit.Visible = false;
        if (!unit.OnScreen) return;
        unit.OnScreen = false;
        Screen.HideView(unit);
        var info = InfoFor(unit);
        Post(() => EventsOf(unit.Format).RaiseHidden(unit.Id, info));
    }

    private AdUnit? FindCreatedView(AdFormat format, string id, string what)
    {
        if (id != null && _units.TryGetValue((format, id), out var unit) && unit.Created) return unit;
        Log.Debug($"A {Describe(format)} that was never created was {what}; nothing happens.");
        return null;
    }

    private void PutOnScreen(AdUnit unit)
    {
        if (unit.OnScreen) return;
        unit.OnScreen = true;
        Screen.ShowView(unit);
        PostImpression(unit);
    }

    // =========================================================== loads, readiness and full-screen shows

    /// <summary>Asks for an ad for the unit; the loaded or load-failed event follows after the load latency.</summary>
    public void Load(AdFormat format, string id)
    {
        Record(nameof(Load), format, id, null);
        CheckUnitId(format, id, "cannot load");
        var unit = UnitFor(format, id ?? "");
        if (unit.Loading || unit.Ready) return;
        if (unit.IsView && !unit.Created)
        {
            Log.Debug($"A {Describe(format)} that was never created was asked to load; nothing happens.");
            return;
        }
        StartLoad(unit);
    }

    public bool IsReady(AdFormat format, string id) =>
        id != null && _units.TryGetValue((format, id), out var unit) && unit.Ready;

    /// <summary>
    /// Shows the unit's ad. A banner or medium rectangle shows as with its own show call. A full-screen
    /// ad needs a ready ad and a free screen; otherwise the display-failed event follows.
    /// </summary>
    public void Show(AdFormat format, string id, string? placement = null, string? customData = null)
    {
        if (format == AdFormat.Banner) { ShowBanner(id); return; }
        if (format == AdFormat.MediumRectangle) { ShowMediumRectangle(id); return; }
        Record(nameof(Show), format, id, placement);
        var unit = UnitFor(format, id ?? "");
        var info = InfoFor(unit);
        var events = EventsOf(format);
        if (!unit.Ready)
        {
            var error = new AdErrorInfo(AdErrorCode.NotReady, $"No {Describe(format)} ad is ready.");
            Post(() => events.RaiseDisplayFailed(unit.Id, error, info));
            return;
        }
        if (Screen.IsShowingFullScreen)
        {
            var error = new AdErrorInfo(AdErrorCode.AnotherAdShowing, "Another full-screen ad is showing.");
            Post(() => events.RaiseDisplayFailed(unit.Id, error, info));
            return;
        }
        unit.Ready = false;
        if (_failNextShows[(int)format] > 0)
        {
            _failNextShows[(int)format]--;
            var error = new AdErrorInfo(AdErrorCode.Injected, "The ad failed to display (asked for).");
            Post(() => events.RaiseDisplayFailed(unit.Id, error, info));
            return;
        }
        Screen.ShowFullScreen(unit, Settings.Countdown);
        PostImpression(unit);
    }

    /// <summary>Makes the next <paramref name="count"/> loads of a format fail.</summary>
    public void FailNextLoads(AdFormat format, int count) => _failNextLoads[(int)format] = Math.Max(0, count);

    /// <summary>Makes the next <paramref name="count"/> full-screen shows of a format fail to display.</summary>
    public void FailNextShows(AdFormat format, int count) => _failNextShows[(int)format] = Math.Max(0, count);

    private void StartLoad(AdUnit unit)
    {
        unit.Loading = true;
        unit.RetryDue = -1;
        unit.OfflineAtRequest = !_runtime.App.IsOnline;
        unit.LoadDue = _runtime.Clock.UnscaledTime + Settings.LoadLatency;
        MarkPending(unit);
    }

    private void CompleteLoad(AdUnit unit)
    {
        unit.Loading = false;
        var events = EventsOf(unit.Format);
        var error = LoadFailure(unit);
        if (error == null)
        {
            unit.Ready = true;
            var info = InfoFor(unit);
            Post(() => events.RaiseLoaded(unit.Id, info));
            if (unit.IsView && unit.Visible) PutOnScreen(unit);
            return;
        }
        Post(() => events.RaiseLoadFailed(unit.Id, error));
        if (unit.IsView && unit.Created)
        {
            unit.RetryDue = _runtime.Clock.UnscaledTime + ViewRetrySeconds;
            MarkPending(unit);
        }
    }

    private AdErrorInfo? LoadFailure(AdUnit unit)
    {
        if (!AdIdentifiers.IsWellFormedUnitId(unit.Id))
            return new AdErrorInfo(AdErrorCode.MalformedUnitId, "The unit id is malformed.");
        if (_init == InitState.Refused)
            return new AdErrorInfo(AdErrorCode.ServiceKeyRejected, "The ad service did not initialise: its key was refused.");
        if (unit.OfflineAtRequest || !_runtime.App.IsOnline)
            return new AdErrorInfo(AdErrorCode.Offline, "The game is offline.");
        if (Settings.FailAlways)
            return new AdErrorInfo(AdErrorCode.Injected, "Every load is set to fail.");
        int f = (int)unit.Format;
        if (_failNextLoads[f] > 0)
        {
            _failNextLoads[f]--;
            return new AdErrorInfo(AdErrorCode.Injected, "The load was set to fail.");
        }
        float chance = Settings.FailProbability;
        if (chance > 0f && _random.Value < chance)
            return new AdErrorInfo(AdErrorCode.Injected, "The load failed by chance.");
        float fill = Settings.FillRate;
        if (fill < 1f && _random.Value >= fill)
            return new AdErrorInfo(AdErrorCode.NoFill, "No ad to fill the request.");
        return null;
    }

    // =========================================================== what the overlay reports

    internal void FullScreenClosed(AdUnit unit)
    {
        var info = InfoFor(unit);
        Post(() => EventsOf(unit.Format).RaiseHidden(unit.Id, info));
    }

    internal void RewardEarned(AdUnit unit)
    {
        var info = InfoFor(unit);
        var reward = new AdReward("reward", 1);
        Post(() => EventsOf(unit.Format).RaiseRewardReceived(unit.Id, reward, info));
    }

    internal void AdClicked(AdUnit unit)
    {
        var info = InfoFor(unit);
        Post(() => EventsOf(unit.Format).RaiseClicked(unit.Id, info));
    }

    /// <summary>Runs the network's clock: the initialisation and loads that are due. The overlay calls it every frame.</summary>
    internal void Update()
    {
        if (_init == InitState.Waiting && _runtime.Clock.UnscaledTime >= _initDue) FinishInitialising();
        if (_pending.Count == 0) return;
        double now = _runtime.Clock.UnscaledTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            var unit = _pending[i];
            if (unit.Loading)
            {
                if (now >= unit.LoadDue) CompleteLoad(unit);
            }
            else if (unit.RetryDue >= 0 && now >= unit.RetryDue)
            {
                unit.RetryDue = -1;
                if (unit.Created && !unit.Ready) StartLoad(unit);
            }
        }
        _pending.RemoveAll(static u =>
        {
            if (u.Loading || u.RetryDue >= 0) return false;
            u.Pending = false;
            return true;
        });
    }

    // Its own method: the closure it makes would otherwise be allocated on every call of Update.
    private void FinishInitialising()
    {
        _init = InitState.Initialized;
        var configuration = new AdServiceConfiguration(HasUserConsent);
        Post(() =>
        {
            Note(nameof(Initialized), null, null);
            InvokeEach(Initialized, "initialised", h => h(configuration));
        });
    }

    // =========================================================== records for tests

    /// <summary>The latest calls the game made (oldest first).</summary>
    public IReadOnlyList<AdNetworkCall> Calls
    {
        get { lock (_recordGate) return _callRecord.ToArray(); }
    }

    /// <summary>The latest events the network raised, as they reached the game (oldest first).</summary>
    public IReadOnlyList<AdNetworkEvent> RaisedEvents
    {
        get { lock (_recordGate) return _eventRecord.ToArray(); }
    }

    public int CountCalls(string method, AdFormat? format = null)
    {
        lock (_recordGate) return _callRecord.Count(c => c.Method == method && (format == null || c.Format == format));
    }

    public int CountEvents(string name, AdFormat? format = null)
    {
        lock (_recordGate) return _eventRecord.Count(e => e.Name == name && (format == null || e.Format == format));
    }

    internal void Note(string name, AdFormat? format, string? id)
    {
        var clock = _runtime.Clock;
        lock (_recordGate)
        {
            if (_eventRecord.Count == RecordCapacity) _eventRecord.Dequeue();
            _eventRecord.Enqueue(new AdNetworkEvent(clock.FrameCount, clock.Time, name, format, id));
        }
    }

    private void Record(string method, AdFormat? format, string? id, string? argument)
    {
        var clock = _runtime.Clock;
        lock (_recordGate)
        {
            if (_callRecord.Count == RecordCapacity) _callRecord.Dequeue();
            _callRecord.Enqueue(new AdNetworkCall(clock.FrameCount, clock.Time, method, format, id, argument));
        }
    }

    // =========================================================== helpers

    /// <summary>The displayed and revenue-paid events of one impression, in that order.</summary>
    private void PostImpression(AdUnit unit)
    {
        var info = InfoFor(unit);
        var events = EventsOf(unit.Format);
        Post(() => events.RaiseDisplayed(unit.Id, info));
        if (Settings.RevenueOnBackground)
        {
            Post(() => _runtime.Background.Run(static s => s.Events.RaiseRevenuePaid(s.Id, s.Info), (Events: events, unit.Id, Info: info)));
        }
        else
        {
            Post(() => events.RaiseRevenuePaid(unit.Id, info));
        }
    }

    private void Post(Action action) => _runtime.MainThread.Post(action);

    /// <summary>Runs every subscribed handler on its own, so that one failing handler does not keep the others from running.</summary>
    internal void InvokeEach<T>(T? handlers, string what, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                Log.Error($"An ad event handler failed ({what}).", e);
            }
        }
    }

    private AdUnit UnitFor(AdFormat format, string id)
    {
        if (!_units.TryGetValue((format, id), out var unit))
        {
            unit = new AdUnit(format, id);
            _units[(format, id)] = unit;
        }
        return unit;
    }

    private void MarkPending(AdUnit unit)
    {
        if (unit.Pending) return;
        unit.Pending = true;
        _pending.Add(unit);
    }

    /// <summary>Logs a malformed unit id once per unit, naming the format only.</summary>
    private bool CheckUnitId(AdFormat format, string? id, string consequence)
    {
        if (AdIdentifiers.IsWellFormedUnitId(id)) return true;
        if (_reportedIds.Add((format, id ?? "")))
        {
            Log.Warning(string.IsNullOrEmpty(id)
                ? $"A {Describe(format)} unit has no id; it {consequence}."
                : $"A {Describe(format)} unit id is malformed (it must be {AdIdentifiers.UnitIdLength} lowercase hexadecimal characters); it {consequence}.");
        }
        return false;
    }

    private static AdEventInfo InfoFor(AdUnit unit) => new(HouseNetworkName, unit.Id, FormatName(unit.Format), RevenueOf(unit.Format));

    /// <summary>The format as the event records name it.</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.MediumRectangle => "medium_rectangle",
        AdFormat.Interstitial => "interstitial",
        AdFormat.AppOpen => "app_open",
        AdFormat.Rewarded => "rewarded",
        _ => "rewarded_interstitial",
    };

    /// <summary>The format in words, for log lines.</summary>
    public static string Describe(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.MediumRectangle => "medium rectangle",
        AdFormat.Interstitial => "interstitial",
        AdFormat.AppOpen => "app-open",
        AdFormat.Rewarded => "rewarded",
        _ => "rewarded interstitial",
    };

    /// <summary>What one house-ad impression earns, in US dollars.</summary>
    public static double RevenueOf(AdFormat format) => format switch
    {
        AdFormat.Banner => 0.0004,
        AdFormat.MediumRectangle => 0.0011,
        AdFormat.Interstitial => 0.0065,
        AdFormat.AppOpen => 0.0042,
        AdFormat.Rewarded => 0.0125,
        _ => 0.009,
    };
}
