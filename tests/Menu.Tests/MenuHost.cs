using System.Numerics;
using Content;
using Content.Frontend;
using Content.Gameplay;
using Content.Menu;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Settings;
using Engine.Templates;
using Engine.UI;
using Game.Ads;
using Game.Frontend;
using Game.Gameplay;
using Game.Platform.Mediation;
using TestKit;

namespace Menu.Tests;

/// <summary>What a test starts the game with.</summary>
internal sealed record MenuStart
{
    public bool Online { get; init; } = true;

    /// <summary>Start only once the rewarded ad is ready (when online).</summary>
    public bool WaitForRewardedAd { get; init; } = true;

    /// <summary>Settings laid over the shipped defaults and the quick test timings.</summary>
    public Dictionary<string, string> Settings { get; init; } = new();

    /// <summary>Shipped settings taken away for the test.</summary>
    public HashSet<string> Unset { get; init; } = new();

    /// <summary>A settings file kept between starts; null keeps the settings in memory.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>Adds test objects to the first scene (beside the ads manager), the main menu and the gameplay scene after they are built.</summary>
    public Action<SceneBuilder>? AddToFirst { get; init; }
    public Action<SceneBuilder>? AddToMenu { get; init; }
    public Action<SceneBuilder>? AddToGameplay { get; init; }

    /// <summary>The objects of a bare test scene.</summary>
    public Action<SceneBuilder>? Bare { get; init; }
}

/// <summary>
/// The game booted headless the way it starts: a first scene with the ads manager (which lives on),
/// then the real main menu, the real gameplay scene with a reward starter, a stand-in loading screen
/// and a bare scene for panels under test. Ads load in 0.25 s and count down 2 s; revenue comes on
/// the main thread. The player works the screen with the pointer.
/// </summary>
internal sealed class MenuHost
{
    public const string FirstScene = "First";
    public const string GameplayScene = GameControl.SceneName;
    public const string BareScene = "Bare";
    public const float Countdown = 2f;

    private static readonly Dictionary<string, string> QuickTimings = new()
    {
        [AdNetworkSettings.LoadLatencyKey] = "0.25",
        [AdNetworkSettings.InitDelayKey] = "0.25",
        [AdNetworkSettings.CountdownKey] = Countdown.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [AdNetworkSettings.RevenueOnBackgroundKey] = "false",
    };

    private MenuHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public AdMediation Network => AdMediation.Of(Runtime);
    public AdScreen Screen => Network.Screen;
    public AdsManager Manager => AdsManager.Instance!;
    public SettingsStore Settings => Host.Settings;

    /// <summary>Boots the first scene and runs frames until the ads manager has started and its rewarded ad is ready (when online).</summary>
    public static MenuHost Start(MenuStart? start = null)
    {
        start ??= new MenuStart();
        ForgetProcessState();
        var templates = new TemplateRegistry();
        GameContent.RegisterTemplates(templates);
        var scenes = new BuildList()
            .Add(FirstScene, b =>
            {
                AdsManagerSetup.Create(b);
                start.AddToFirst?.Invoke(b);
            })
            .Add(MainMenuScene.Name, b =>
            {
                MainMenuScene.Build(b);
                start.AddToMenu?.Invoke(b);
            })
            .Add(GameplayScene, b =>
            {
                GameContent.Scenes.First(s => s.Name == GameplayScene).Build(b);
                start.AddToGameplay?.Invoke(b);
            })
            .Add(FrontendContent.LoadingSceneName, b => b.Create("LoadingStandIn"))
            .Add(BareScene, b => start.Bare?.Invoke(b));
        var host = new HeadlessHost(scenes, templates, new HeadlessOptions
        {
            Online = start.Online,
            SettingsFile = start.SettingsFile,
            Config = log =>
            {
                var shipped = DefaultSettings.Load(log);
                foreach (var key in start.Unset) shipped.Remove(key);
                var config = ConfigSettings.FromDefaults(shipped, log);
                foreach (var (key, value) in QuickTimings.Concat(start.Settings)) config.Set(key, value);
                return config;
            },
        });
        var game = new MenuHost(host);
        host.Boot(0);
        host.Step();
        if (start.Online && start.WaitForRewardedAd) game.WaitUntilReady(AdFormat.Rewarded);
        return game;
    }

    /// <summary>A new start of the process: no manager, no pending reward, no controllers; the first app-open ad is not shown.</summary>
    private static void ForgetProcessState()
    {
        Game.GameStatics.ResetForNewRun();
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    public MenuHost GoTo(string scene)
    {
        var current = Runtime.ActiveScene;
        Runtime.LoadScene(scene);
        Host.StepUntilTrue(() => Runtime.ActiveScene != current && Runtime.ActiveScene.Name == scene, $"the scene '{scene}'");
        Host.Step();
        return this;
    }

    /// <summary>The gameplay scene with its intro over (the walking screen is up).</summary>
    public GameControl PlayGameplay()
    {
        GoTo(GameplayScene);
        Host.StepSeconds(3 + 0.1);
        return GameControl.manager!;
    }

    public SceneObject Find(string path) => Runtime.Find(path);

    public T Single<T>() where T : class => Runtime.Single<T>();

    /// <summary>Presses and releases the pointer on the middle of an element, as a player would.</summary>
    public void Tap(SceneObject element) => Tap(RectOf(element).Center);

    public void Tap(string path) => Tap(Find(path));

    public void Tap(Vector2 at) => Host.TapAt(at);

    public static ScreenRect RectOf(SceneObject element) =>
        (element.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{element.Name}' has no UI rectangle.")).ScreenRect;

    public bool IsReady(AdFormat format) => Network.IsReady(format, format switch
    {
        AdFormat.Interstitial => Manager.AdInters,
        AdFormat.Rewarded => Manager.AdReward,
        AdFormat.MediumRectangle => Manager.AdMrec,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    });

    public void WaitUntilReady(AdFormat format) => Host.StepUntilTrue(() => IsReady(format), $"a {format} ad to load", 10);

    /// <summary>
    /// Watches the full-screen ad that is up to its end like a player: the countdown runs out with
    /// frames, then the close button is pressed, and the frames that deliver its events run.
    /// </summary>
    public void WatchAdToTheEnd(AdFormat format)
    {
        Assert.Equal(format, Screen.FullScreenFormat);
        Host.StepUntilTrue(() => Screen.CountdownDone, "the ad's countdown", Countdown + 1);
        Tap(Screen.CloseButtonRect.Center);
        Assert.False(Screen.IsShowingFullScreen);
        Host.Step(2);
    }

    /// <summary>Presses a full-screen ad's close button before its countdown has run out.</summary>
    public void CloseAdEarly()
    {
        Assert.True(Screen.IsShowingFullScreen);
        Assert.False(Screen.CountdownDone);
        Tap(Screen.CloseButtonRect.Center);
        Host.Step(2);
    }

    /// <summary>The medium rectangle is on the screen.</summary>
    public bool MediumRectangleShown => Screen.Views.Any(v => v.Format == AdFormat.MediumRectangle);

    public bool BannerShown => Screen.Views.Any(v => v.Format == AdFormat.Banner);

    public int Calls(string method, AdFormat? format = null) => Network.CountCalls(method, format);

    public int LogCount(string message) => Host.Log.Lines.Count(l => l.Message == message);
}
