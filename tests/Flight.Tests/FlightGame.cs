using System.Globalization;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Settings;
using Engine.Templates;
using Game.Ads;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Aircraft;
using Game.Platform.Mediation;
using TestKit;

namespace Flight.Tests;

/// <summary>
/// The real game booted headless as it ships: a first scene with the ads manager, then the
/// gameplay scene played past its intro. Ads load in a quarter of a second and count down 1 s,
/// so the rewarded ad a vehicle's handle asks for is quick to watch. The player walks with the
/// arrow keys, presses the on-screen buttons with the pointer, and flies with the autopilot.
/// </summary>
internal sealed class FlightGame
{
    private FlightGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameControl Control => GameControl.manager!;
    public SceneObject Character => Control.PlayerAnim.Owner;
    public IReadOnlyList<SceneObject> Parked => ObjectsPool.SharedInstance!.PooledObjects;

    /// <summary>The keys of the aircraft's own controls beside the arrows.</summary>
    public static PilotKeys AircraftKeys => MissionRoutes.AircraftKeys;

    public static FlightGame Start(bool online = true, int seed = 1)
    {
        Game.GameStatics.ResetForNewRun();

        var templates = new TemplateRegistry();
        GameContent.RegisterTemplates(templates);
        var scenes = new BuildList().Add("First", b => AdsManagerSetup.Create(b));
        GameContent.AddScenes(scenes);
        scenes.Add(GameControl.MainMenuScene, b => b.Create("MenuStandIn"));
        var quick = new Dictionary<string, string>
        {
            [AdNetworkSettings.LoadLatencyKey] = "0.25",
            [AdNetworkSettings.InitDelayKey] = "0.25",
            [AdNetworkSettings.CountdownKey] = 1.ToString(CultureInfo.InvariantCulture),
            [AdNetworkSettings.RevenueOnBackgroundKey] = "false",
        };
        var host = new HeadlessHost(scenes, templates, new HeadlessOptions
        {
            Online = online,
            Seed = seed,
            Config = log =>
            {
                var config = ConfigSettings.FromDefaults(DefaultSettings.Load(log), log);
                foreach (var (key, value) in quick) config.Set(key, value);
                return config;
            },
        });
        var game = new FlightGame(host);
        host.Boot(0);
        host.Step();
        if (online) host.StepUntilTrue(() => game.AdsLoaded(), "the ads to load", 10);
        game.Runtime.LoadScene(GameControl.SceneName);
        game.PlayIntro();
        return game;
    }

    /// <summary>Steps through the gameplay scene's intro (after a start or a reload) until the player walks.</summary>
    public void PlayIntro()
    {
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.SceneName && GameControl.manager.Exists(), "the gameplay scene");
        Host.StepUntilTrue(() => Control.playercanvas.ActiveInHierarchy && DriveVehicle.ins.Exists(), "the end of the intro", 10);
        // The player reads the objective and closes it.
        Control.TypingDlgBar.SetActive(false);
        Host.Step();
    }

    private bool AdsLoaded()
    {
        var m = AdsManager.Instance;
        if (!m.Exists()) return false;
        var ads = AdMediation.Of(Runtime);
        return ads.IsReady(AdFormat.Rewarded, m!.AdReward) && ads.IsReady(AdFormat.Interstitial, m.AdInters);
    }

    /// <summary>Closes a full-screen ad if one came up.</summary>
    public void CloseAnyAd()
    {
        if (Host.FullScreenAdTitle() != null) Host.CloseFullScreenAd();
    }

    /// <summary>
    /// The player's way into vehicle <paramref name="index"/>: a few steps out from its handle, the
    /// walk into it, the rewarded ad, the get-in button, and the switch 3 s later.
    /// </summary>
    public void GetInto(int index)
    {
        var handle = Parked[index].GetComponent<CarComponents>()!.handleTrigger!;
        var away = System.Numerics.Vector3.Normalize(handle.Forward with { Y = 0f });
        Character.Position = handle.Position - away * 4f;
        Character.Rotation = handle.Rotation;
        Host.Step(4);
        Host.WalkTo(Character, handle.Position, Control.playercamera, tolerance: 0.3f);
        Host.StepUntilTrue(() => Control.getInVehicleAd.ActiveInHierarchy, $"the ad button at vehicle {index}'s handle", 3);
        Host.PressButton(Control.getInVehicleAd);
        Host.WatchRewardedAdToTheEnd();
        Host.StepUntilTrue(() => Host.CanPress(Control.getInVehicle), "the get-in button", 5);
        Host.PressButton(Control.getInVehicle);
        CloseAnyAd();
        Host.StepUntilTrue(() => Control.ActivePlayer.Exists() || Control.Car_SpawnedPlayer.Exists(), $"the switch into vehicle {index}", 3 + 2);
        Host.Step(2);
    }

    /// <summary>Presses the next-mission pop-up's NEXT and waits for what follows (for an aircraft, the scene loads again).</summary>
    public void PressNextMission() => Host.PressButton(Control.ShowPopUpNextMission.Find("Card/NextButton"));
}
