using System.Globalization;
using System.Numerics;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Settings;
using Engine.Templates;
using Game.Ads;
using Game.Gameplay;
using Game.Platform.Mediation;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;
using TestKit;

namespace Entering.Tests;

/// <summary>How a test starts the game.</summary>
internal sealed record GameStart
{
    /// <summary>Whether the network is reachable.</summary>
    public bool Online { get; init; } = true;

    /// <summary>Whether the first scene holds the ads manager (as the shipped game's does).</summary>
    public bool WithAdsManager { get; init; } = true;

    /// <summary>Changes to the gameplay scene after it is built (a test-only handle, say).</summary>
    public Action<SceneBuilder>? AddToGameplay { get; init; }

    /// <summary>Templates the game's content does not bring (yet), registered after it.</summary>
    public Action<TemplateRegistry>? AddTemplates { get; init; }
}

/// <summary>
/// The game booted headless the way it runs: a first scene with the ads manager (which lives on,
/// ads loading in 0.25 s and counting down 2 s), then the real gameplay scene with its intro over.
/// The player walks with the arrow keys and presses the on-screen buttons with the pointer.
/// </summary>
internal sealed class EnteringGame
{
    public const string FirstScene = "First";
    public const float AdCountdown = 2f;

    private static readonly Dictionary<string, string> QuickAds = new()
    {
        [AdNetworkSettings.LoadLatencyKey] = "0.25",
        [AdNetworkSettings.InitDelayKey] = "0.25",
        [AdNetworkSettings.CountdownKey] = AdCountdown.ToString(CultureInfo.InvariantCulture),
        [AdNetworkSettings.RevenueOnBackgroundKey] = "false",
    };

    private EnteringGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameControl Control => GameControl.manager!;
    public DriveVehicle Machine => DriveVehicle.ins!;
    public SceneObject Character => Control.PlayerAnim.Owner;
    public IReadOnlyList<SceneObject> Parked => ObjectsPool.SharedInstance!.PooledObjects;
    public VehicleRegistry Registry => VehicleRegistry.Of(Runtime);
    public CityTraffic Traffic => Control.GetComponent<CityTraffic>()!;
    public double Time => Host.Clock.Time;

    /// <summary>Starts the game and plays it to the end of the gameplay intro, with the walking screen up.</summary>
    public static EnteringGame Start(GameStart? start = null)
    {
        start ??= new GameStart();
        ForgetProcessState();
        var templates = new TemplateRegistry();
        GameContent.RegisterTemplates(templates);
        start.AddTemplates?.Invoke(templates);
        var scenes = new BuildList().Add(FirstScene, b =>
        {
            if (start.WithAdsManager) AdsManagerSetup.Create(b);
            else b.Create("NoAds");
        });
        foreach (var (name, build) in GameContent.Scenes)
            scenes.Add(name, b =>
            {
                build(b);
                if (name == GameControl.SceneName) start.AddToGameplay?.Invoke(b);
            });
        scenes.Add(GameControl.MainMenuScene, b => b.Create("MenuStandIn"));

        var host = new HeadlessHost(scenes, templates, new HeadlessOptions
        {
            Online = start.Online,
            Config = log =>
            {
                var config = ConfigSettings.FromDefaults(DefaultSettings.Load(log), log);
                foreach (var (key, value) in QuickAds) config.Set(key, value);
                return config;
            },
        });
        var game = new EnteringGame(host);
        host.Boot(0);
        host.Step();
        if (start.Online && start.WithAdsManager)
        {
            host.StepUntilTrue(() => game.AdReady(AdFormat.Rewarded) && game.AdReady(AdFormat.Interstitial), "the rewarded and interstitial ads to load", 10);
        }
        game.Runtime.LoadScene(GameControl.SceneName);
        game.PlayIntro();
        return game;
    }

    /// <summary>Runs the gameplay scene's intro (after a start or a reload) until the walking screen is up.</summary>
    public void PlayIntro()
    {
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.SceneName && GameControl.manager.Exists(), "the gameplay scene");
        var control = GameControl.manager!;
        Host.StepUntilTrue(() => control.playercanvas.ActiveInHierarchy && DriveVehicle.ins.Exists(), "the end of the intro", 10);
        // The objective dialog sits over the top of the screen; the player reads it and moves on.
        control.TypingDlgBar.SetActive(false);
        Host.Step();
    }

    /// <summary>A new start of the process: no ads manager, no reward waiting, no controllers.</summary>
    private static void ForgetProcessState()
    {
        Game.GameStatics.ResetForNewRun();
    }

    public bool AdReady(AdFormat format)
    {
        var m = AdsManager.Instance;
        if (!m.Exists()) return false;
        string unit = format == AdFormat.Rewarded ? m!.AdReward : m!.AdInters;
        return AdMediation.Of(Runtime).IsReady(format, unit);
    }

    // =========================================================== vehicles and handles

    public CarComponents Descriptor(int index) => Parked[index].GetComponent<CarComponents>()!;

    public SceneObject Handle(int index) => Descriptor(index).handleTrigger!;

    public SceneObject Seat(int index) => Descriptor(index).sitPoint!;

    /// <summary>Puts the character on the ground <paramref name="metres"/> out from a vehicle's handle, on the side away from the vehicle.</summary>
    public void StandOutside(int index, float metres = 4f)
    {
        var handle = Handle(index);
        var away = handle.Forward with { Y = 0f };
        var spot = handle.Position - Vector3.Normalize(away) * metres;
        Character.Position = spot;
        Character.Rotation = handle.Rotation;
        Host.Step(4);
    }

    /// <summary>Walks the character from where it stands into the handle of vehicle <paramref name="index"/> with the arrow keys.</summary>
    public void WalkIntoHandle(int index)
    {
        Host.WalkTo(Character, Handle(index).Position, Control.playercamera, tolerance: 0.3f);
        Host.StepUntilTrue(() => Control.getInVehicleAd.ActiveInHierarchy || Control.getInVehicle.ActiveInHierarchy, $"a get-in button at the handle of vehicle {index}", 2);
    }

    /// <summary>The ad-gated button at a handle: the rewarded ad is watched to its end, which brings the plain get-in button.</summary>
    public void UnlockWithRewardedAd()
    {
        Host.PressButton(Control.getInVehicleAd);
        Host.WatchRewardedAdToTheEnd();
        Host.StepUntilTrue(() => Host.CanPress(Control.getInVehicle), "the plain get-in button to be pressable", 5);
    }

    /// <summary>Presses the plain get-in button; online, the interstitial that comes up is closed at once. Returns the game time of the press.</summary>
    public double PressGetIn(bool expectInterstitial = true)
    {
        double pressed = Time;
        Host.PressButton(Control.getInVehicle);
        if (expectInterstitial)
        {
            Assert.Equal(HouseAds.InterstitialTitle, Host.FullScreenAdTitle());
            Host.CloseFullScreenAd();
        }
        return pressed - Host.FrameSeconds; // the press went down in the frame before the click
    }

    /// <summary>The player's whole way in: to the handle, the rewarded ad, the get-in button, and the switch 3 s later.</summary>
    public double GetInto(int index)
    {
        StandOutside(index);
        WalkIntoHandle(index);
        UnlockWithRewardedAd();
        double pressed = PressGetIn();
        StepUntilSwitched(pressed);
        return pressed;
    }

    /// <summary>Steps to just past the switch that follows a get-in press 3 s later.</summary>
    public void StepUntilSwitched(double pressed)
    {
        Host.StepUntilTrue(() => Control.Car_SpawnedPlayer.Exists() || Control.ActivePlayer.Exists(), "the switch into the vehicle", 3 + 1);
        Host.Step();
    }

    /// <summary>Presses the driving screen's get-out button.</summary>
    public void PressGetOut() => Host.PressButton(Control.car_canvas.FindChild("GetOutButton")!);

    /// <summary>Steps until the character walks again (the get-out has ended).</summary>
    public void StepUntilWalking(double maxSeconds = 8) =>
        Host.StepUntilTrue(() => !Machine.gettingOnCar && Machine.playerCarStatus == PlayerCarStatus.Idle && Character.Parent == null, "the character to walk again", maxSeconds);

    public int RigidBodiesOn(SceneObject obj) => obj.GetComponents<RigidBody>().Count;

    public int LogCount(string message) => Host.Log.Lines.Count(l => l.Message == message);

    public bool Logged(string part) => Host.Log.Lines.Any(l => l.Message.Contains(part, StringComparison.Ordinal));
}
