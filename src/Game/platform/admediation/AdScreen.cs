using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Platform.Mediation;

/// <summary>A banner or medium rectangle as it stands on the screen.</summary>
public readonly record struct AdViewOnScreen(AdFormat Format, int Position, ScreenRect Rect);

/// <summary>
/// The local network's overlay: a canvas above every other one, on a persistent object the
/// network makes. It draws banners (300x50) and medium rectangles (300x250) at the nine
/// positions, and full-screen interstitial, app-open and rewarded ads with the format's name, a
/// countdown and a close button that a pointer presses. A rewarded ad pays once its countdown
/// has run out, before it hides; closed earlier it pays nothing. Nothing drawn names a unit or
/// the service key. Showing or closing an ad raises no application pause or resume.
///
/// Hooks: every frame it runs the network's clock and the countdown, in real time, so ads go on
/// while the game's time scale is 0.
/// </summary>
public sealed class AdScreen : Component
{
    public const string ObjectName = "Ad Network";
    public const int CanvasSortingOrder = 30000;
    public static readonly Vector2 BannerSize = new(300f, 50f);
    public static readonly Vector2 MediumRectangleSize = new(300f, 250f);
    public static readonly Vector2 CloseButtonSize = new(64f, 64f);

    // Opaque: nothing of the game shows through a full-screen ad.
    private static readonly UiColor Backdrop = new(0.07f, 0.09f, 0.13f);
    private static readonly UiColor ViewColor = new(0.16f, 0.42f, 0.78f);
    private static readonly UiColor CloseColor = new(0.9f, 0.9f, 0.92f);

    private readonly Dictionary<AdUnit, UiRect> _views = new();
    private AdMediation _network = null!;
    private SceneObject _viewLayer = null!;
    private SceneObject _fullScreen = null!;
    private UiText _title = null!;
    private UiText _countdown = null!;
    private UiButton _close = null!;
    private AdUnit? _current;
    private float _countdownLeft;
    private bool _completed;
    private int _countdownShown = -1;

    /// <summary>A full-screen ad is up.</summary>
    public bool IsShowingFullScreen => _current != null;

    /// <summary>The format of the full-screen ad that is up, if any.</summary>
    public AdFormat? FullScreenFormat => _current?.Format;

    /// <summary>The name drawn on the full-screen ad ("Rewarded ad"), or null.</summary>
    public string? Title => _current != null ? _title.Text : null;

    /// <summary>The countdown as drawn, or null.</summary>
    public string? CountdownText => _current != null ? _countdown.Text : null;

    /// <summary>Real seconds left on the full-screen ad's countdown (0 once it has run out).</summary>
    public float CountdownLeft => _current != null ? _countdownLeft : 0f;

    /// <summary>The full-screen ad's countdown has run out (a rewarded ad has paid).</summary>
    public bool CountdownDone => _current != null && _completed;

    /// <summary>The close button of the full-screen ad.</summary>
    public UiButton CloseButton => _close;

    /// <summary>Where the close button is, in window pixels (y down).</summary>
    public ScreenRect CloseButtonRect => _close.Owner.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>The banners and medium rectangles on the screen now.</summary>
    public IReadOnlyList<AdViewOnScreen> Views
    {
        get
        {
            var list = new List<AdViewOnScreen>();
            foreach (var (unit, rect) in _views)
                if (rect.Owner.ActiveSelf) list.Add(new AdViewOnScreen(unit.Format, unit.Position, rect.ScreenRect));
            return list;
        }
    }

    /// <summary>Closes the full-screen ad at once; false when none is up.</summary>
    public bool Close()
    {
        if (_current is not { } unit) return false;
        _current = null;
        _fullScreen.SetActive(false);
        _network.FullScreenClosed(unit);
        return true;
    }

    /// <summary>Presses the close button as a player would; false when no full-screen ad is up.</summary>
    public bool PressClose() => _current != null && _close.Click();

    /// <summary>Clicks the full-screen ad's body (the network opens nothing); false when none is up.</summary>
    public bool ClickAd()
    {
        if (_current is not { } unit) return false;
        _network.AdClicked(unit);
        return true;
    }

    internal static AdScreen Create(EngineRuntime runtime, AdMediation network)
    {
        var root = new SceneObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        // Ads keep their size against the window's height, as the game's own screens do.
        canvas.MatchWidthOrHeight = 1f;
        var screen = root.AddComponent<AdScreen>();
        screen._network = network;
        screen.Build(root);
        runtime.AddToScene(root);
        runtime.SurviveSceneChanges(root);
        return screen;
    }

    private void Build(SceneObject root)
    {
        _viewLayer = new SceneObject("Views", root);
        _viewLayer.AddComponent<UiRect>().Stretch();

        // The full-screen ad comes after the views, so it is drawn over them and takes every pointer.
        _fullScreen = new SceneObject("Full Screen Ad", root);
        _fullScreen.AddComponent<UiRect>().Stretch();
        _fullScreen.AddComponent<UiImage>().Color = Backdrop;
        _fullScreen.AddComponent<UiButton>().Clicked += _ => ClickAd();

        _title = Label(_fullScreen, "Title", new Vector2(0f, 60f), new Vector2(900f, 90f), 56);
        _countdown = Label(_fullScreen, "Countdown", new Vector2(0f, -40f), new Vector2(600f, 60f), 30);

        var close = new SceneObject("Close", _fullScreen);
        close.AddComponent<UiRect>().Place(Vector2.One, CloseButtonSize, new Vector2(-24f, -24f));
        close.AddComponent<UiImage>().Color = CloseColor;
        _close = close.AddComponent<UiButton>();
        _close.Clicked += _ => Close();
        var cross = Label(close, "Label", Vector2.Zero, CloseButtonSize, 34);
        cross.Text = "X";
        cross.Color = UiColor.Black;

        _fullScreen.SetActive(false);
    }

    private static UiText Label(SceneObject parent, string name, Vector2 offset, Vector2 size, int fontSize)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), size, offset);
        var text = obj.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Color = UiColor.White;
        return text;
    }

    internal void ShowFullScreen(AdUnit unit, float countdown)
    {
        _current = unit;
        _countdownLeft = countdown;
        _completed = false;
        _countdownShown = -1;
        _title.Text = TitleOf(unit.Format);
        _fullScreen.SetActive(true);
        UpdateCountdown();
    }

    internal void ShowView(AdUnit unit)
    {
        if (!_views.TryGetValue(unit, out var rect))
        {
            var obj = new SceneObject(unit.Format == AdFormat.Banner ? "Banner" : "Medium Rectangle", _viewLayer);
            rect = obj.AddComponent<UiRect>();
            obj.AddComponent<UiImage>().Color = ViewColor;
            obj.AddComponent<UiButton>().Clicked += _ => _network.AdClicked(unit);
            var label = Label(obj, "Label", Vector2.Zero, Vector2.Zero, unit.Format == AdFormat.Banner ? 18 : 24);
            label.Rect.Stretch();
            label.Text = TitleOf(unit.Format);
            _views[unit] = rect;
        }
        PlaceView(unit);
        rect.Owner.SetActive(true);
    }

    internal void PlaceView(AdUnit unit)
    {
        if (!_views.TryGetValue(unit, out var rect)) return;
        var size = unit.Format == AdFormat.Banner ? BannerSize : MediumRectangleSize;
        if (unit.Width > 0f) size.X = unit.Width;
        var anchor = Anchor(unit.Position);
        rect.Place(anchor, size);
    }

    internal void HideView(AdUnit unit)
    {
        if (_views.TryGetValue(unit, out var rect)) rect.Owner.SetActive(false);
    }

    protected override void EveryFrame()
    {
        _network.Update();
        if (_current == null) return;
        if (!_completed)
        {
            _countdownLeft = Math.Max(0f, _countdownLeft - Clock.UnscaledDeltaTime);
            if (_countdownLeft <= 0f)
            {
                _completed = true;
                if (_current.Format == AdFormat.Rewarded) _network.RewardEarned(_current);
            }
        }
        UpdateCountdown();
    }

    /// <summary>Writes the countdown when the whole second it shows changes, so a running ad makes no garbage.</summary>
    private void UpdateCountdown()
    {
        int seconds = _completed ? 0 : (int)MathF.Ceiling(_countdownLeft);
        if (seconds == _countdownShown) return;
        _countdownShown = seconds;
        bool rewarded = _current?.Format == AdFormat.Rewarded;
        string n = seconds.ToString(CultureInfo.InvariantCulture);
        _countdown.Text = seconds > 0
            ? rewarded ? $"Reward in {n}" : n
            : rewarded ? "Reward earned" : "";
    }

    private static string TitleOf(AdFormat format) => format switch
    {
        AdFormat.Banner => "Banner ad",
        AdFormat.MediumRectangle => "Medium rectangle ad",
        AdFormat.Interstitial => "Interstitial ad",
        AdFormat.AppOpen => "App-open ad",
        AdFormat.Rewarded => "Rewarded ad",
        _ => "Rewarded interstitial ad",
    };

    /// <summary>The anchor (and pivot) of each of the nine positions, in canvas units with y up.</summary>
    private static Vector2 Anchor(int position) => position switch
    {
        0 => new(0f, 1f),
        1 => new(0.5f, 1f),
        2 => new(1f, 1f),
        3 => new(0.5f, 0.5f),
        4 => new(0f, 0.5f),
        5 => new(1f, 0.5f),
        6 => new(0f, 0f),
        7 => new(0.5f, 0f),
        _ => new(1f, 0f),
    };
}
