using System.Globalization;
using Content;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Settings;
using Engine.Templates;
using Game.Ads;
using Game.Gameplay;
using Game.Missions;
using Game.Missions.Farming;
using Game.Platform.Mediation;
using Game.Platform.Vehicles;
using TestKit;

namespace Missions.Tests;

/// <summary>
/// The real game booted headless, its settings in a file of its own in a temporary folder
/// (removed with the host). By default it boots straight into the gameplay scene; with
/// <c>withAds</c> it starts the way the shipped game does, online, with the ads manager in a
/// first scene (quick ads: loaded in 0.25 s, a 2 s countdown), so that the player can watch the
/// rewarded ad a parked vehicle's handle asks for.
/// </summary>
public sealed class MissionHost : IDisposable
{
    public const string FirstScene = "First";

    private readonly TempFolder _folder = new();

    public MissionHost(bool withAds = false)
    {
        ForgetProcessState();
        SettingsFile = _folder.File("settings.json");
        var templates = new TemplateRegistry();
        GameContent.RegisterTemplates(templates);
        var list = new BuildList();
        if (withAds) list.Add(FirstScene, b => AdsManagerSetup.Create(b));
        GameContent.AddScenes(list);
        list.Add(GameControl.MainMenuScene, b => b.Create("MenuStub"));
        Host = new HeadlessHost(list, templates, new HeadlessOptions
        {
            SettingsFile = SettingsFile,
            Online = withAds,
            Config = withAds ? QuickAds : null,
        });
        if (!withAds)
        {
            Host.Boot(GameControl.SceneName);
            return;
        }
        Host.Boot(FirstScene);
        Host.Step();
        Host.StepUntilTrue(() => AdReady(AdFormat.Rewarded) && AdReady(AdFormat.Interstitial), "the rewarded and interstitial ads to load", 10);
        Runtime.LoadScene(GameControl.SceneName);
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.SceneName && GameControl.manager.Exists(), "the gameplay scene");
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public EngineLog Log => Host.Log;
    public string SettingsFile { get; }
    public GameControl Control => GameControl.manager!;
    public VehicleRegistry Registry => VehicleRegistry.Of(Runtime);
    public SceneObject Character => Control.PlayerAnim.Owner;

    /// <summary>The vehicle the player drives, or null.</summary>
    public SceneObject? Vehicle => Registry.ActivePlayerVehicle?.Owner;

    /// <summary>The level copy of the mission under way.</summary>
    public SceneObject Level => Control.InstantiatedObject ?? throw new InvalidOperationException("No mission level is loaded.");

    /// <summary>Runs the intro to its end: the walking screen is up (3 s and a frame).</summary>
    public MissionHost PastIntro()
    {
        Host.StepUntilTrue(() => Control.playercanvas.ActiveInHierarchy, "the end of the intro", 10);
        // The objective dialog sits over the top of the screen; the player reads it and moves on.
        Control.TypingDlgBar.SetActive(false);
        Host.Step();
        return this;
    }

    /// <summary>
    /// The player's way into vehicle <paramref name="index"/>: walks from a few metres out into
    /// its handle with the arrow keys, watches the rewarded ad the handle asks for, presses get in,
    /// closes the interstitial and waits for the switch into the vehicle 3 s later.
    /// </summary>
    public void GetInto(int index)
    {
        var handle = ObjectsPool.SharedInstance!.PooledObjects[index].GetComponent<CarComponents>()!.handleTrigger!;
        var away = handle.Forward with { Y = 0f };
        Character.Position = handle.Position - System.Numerics.Vector3.Normalize(away) * 4f;
        Character.Rotation = handle.Rotation;
        Host.Step(4);
        Host.WalkTo(Character, handle.Position, Control.playercamera, tolerance: 0.3f);
        Host.StepUntilTrue(() => Host.CanPress(Control.getInVehicleAd), $"the ad-gated get-in button at vehicle {index}", 2);
        Host.PressButton(Control.getInVehicleAd);
        Host.WatchRewardedAdToTheEnd();
        Host.StepUntilTrue(() => Host.CanPress(Control.getInVehicle), "the get-in button", 5);
        Host.PressButton(Control.getInVehicle);
        if (Host.FullScreenAdTitle() == HouseAds.InterstitialTitle) Host.CloseFullScreenAd();
        Host.StepUntilTrue(() => Control.Car_SpawnedPlayer.Exists() && Vehicle != null, "the switch into the vehicle", 3 + 1);
        Host.Step();
        // The objective bar types over the top of the screen; the driver reads it and drives on.
        Host.StepUntilTrue(() => !Control.TypingDlgBar2.ActiveInHierarchy || Control.TypingDlgBar2.FindChild("OkButton")!.ActiveInHierarchy,
            "the objective to be typed", 10);
        if (Control.TypingDlgBar2.ActiveInHierarchy) Host.PressButton(Control.TypingDlgBar2.FindChild("OkButton")!);
    }

    /// <summary>A driver for the player's vehicle, on the arrow keys.</summary>
    public Autopilot Driver() => new(Host, () => Vehicle);

    /// <summary>The settings as a fresh start of the game would read them from disk.</summary>
    public SettingsStore Reopened() => new(SettingsFile, new EngineLog(null, writeToStandardError: false));

    /// <summary>How many times a mission of this vehicle index has been completed (the controller logs each one).</summary>
    public int Completions(int index) => Log.Lines.Count(l => l.Message == "IndexValue+" + index);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => _folder.Dispose();

    private bool AdReady(AdFormat format)
    {
        var m = AdsManager.Instance;
        if (!m.Exists()) return false;
        return AdMediation.Of(Runtime).IsReady(format, format == AdFormat.Rewarded ? m!.AdReward : m!.AdInters);
    }

    private static ConfigSettings QuickAds(EngineLog log)
    {
        var config = ConfigSettings.FromDefaults(DefaultSettings.Load(log), log);
        config.Set(AdNetworkSettings.LoadLatencyKey, "0.25");
        config.Set(AdNetworkSettings.InitDelayKey, "0.25");
        config.Set(AdNetworkSettings.CountdownKey, 2f.ToString(CultureInfo.InvariantCulture));
        config.Set(AdNetworkSettings.RevenueOnBackgroundKey, "false");
        return config;
    }

    /// <summary>A new start of the process: the game's statics hold nothing from an earlier game.</summary>
    private static void ForgetProcessState()
    {
        Game.GameStatics.ResetForNewRun();
    }
}
