using Content;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Settings;
using Engine.Templates;
using Game.Gameplay;
using Game.Platform.Vehicles;
using TestKit;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>How one mission went: its vehicle index, whether it completed, and the game seconds it took from getting in to walking again.</summary>
public readonly record struct MissionOutcome(int Index, bool Completed, double Seconds)
{
    public override string ToString() => $"mission {Index}: {(Completed ? "completed" : "failed")} in {Seconds:0.00} s of game time";
}

/// <summary>
/// A player bot on the whole game as it ships, from a fresh data folder: it accepts the consent,
/// sits through the splash, presses play on the menu, waits out the loading screen and then plays
/// missions in the city one after another, walking to each vehicle, getting in through the
/// ad-gated button and the rewarded ad, driving with the arrow keys, and going back to free
/// roaming through the next-mission pop-up. Everything goes through the real input: keys and a pointer.
/// </summary>
public sealed class PlayerBot : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public PlayerBot(ITestOutputHelper output, int seed = 7)
    {
        _output = output;
        Game.GameStatics.ResetForNewRun();
        SettingsFile = _folder.File("settings.json");
        var templates = new TemplateRegistry();
        var list = GameBuild.Create(templates);
        Host = new HeadlessHost(list, templates, new HeadlessOptions
        {
            Online = true,
            Seed = seed,
            SettingsFile = SettingsFile,
            FrameSeconds = 1f / 60f,
            Config = log => new ConfigSettings(DefaultSettings.Load(log), null, null, log),
        });
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public string SettingsFile { get; }
    public GameControl Control => GameControl.manager ?? throw new InvalidOperationException("The city is not loaded.");
    public SceneObject Character => Control.PlayerAnim.Owner;
    public SceneObject? Vehicle => VehicleRegistry.Of(Runtime).ActivePlayerVehicle?.Owner;
    public List<MissionOutcome> Outcomes { get; } = [];

    /// <summary>The errors the game logged so far.</summary>
    public IReadOnlyList<string> Errors => Host.Log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().ToList();

    /// <summary>A driver for the player's vehicle, on the arrow keys.</summary>
    public Autopilot Driver() => new(Host, () => Vehicle);

    /// <summary>From the first start of the game to walking in the city: consent, splash, menu, loading screen, intro.</summary>
    public void PlayStartUpRoad()
    {
        Host.Boot(0);
        Host.Step();
        var accept = Runtime.Named("AcceptButton");
        Host.StepUntilTrue(() => Host.CanPress(accept), "the consent's accept button", 5);
        Host.PressButton(accept);
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.MainMenuScene, "the main menu after the splash", 15);
        var play = Runtime.Find("MenuCanvas/PlayButton");
        Host.StepUntilTrue(() => Host.CanPress(play), "the menu's play button", 10);
        Host.PressButton(play);
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.SceneName && GameControl.manager.Exists(), "the city after the loading screen", 30);
        Host.StepUntilTrue(() => Control.playercanvas.ActiveInHierarchy, "the end of the intro", 10);
        ReadObjective(Control.TypingDlgBar);
        Report($"start-up road: walking in the city at {Host.Clock.Time:0.00} s of game time");
    }

    /// <summary>
    /// Plays the mission of vehicle <paramref name="index"/>: in through the real buttons, then
    /// <paramref name="drive"/> at the mission's targets, then Next on the pop-up back to walking.
    /// Reports one line with the outcome.
    /// </summary>
    public MissionOutcome PlayMission(int index, Action<PlayerBot> drive, Func<bool>? completedWhen = null)
    {
        double started = Host.Clock.Time;
        int before = Completions(index);
        GetInto(index);
        drive(this);
        Host.Input.ReleaseAllKeys();
        completedWhen ??= () => Completions(index) > before;
        bool completed = Host.StepUntil(completedWhen, 10);
        if (completed) BackToRoaming();
        var outcome = new MissionOutcome(index, completed, Host.Clock.Time - started);
        Outcomes.Add(outcome);
        Report(outcome.ToString());
        return outcome;
    }

    /// <summary>Back to walking: Next on the next-mission pop-up when it comes up, else the level hands back by itself.</summary>
    private void BackToRoaming()
    {
        var next = Control.ShowPopUpNextMission.FindDescendant("NextButton")!;
        Host.StepUntilTrue(() => Host.CanPress(next) || Roaming(), "the next-mission pop-up or free roaming", 15);
        if (Host.CanPress(next)) Host.PressButton(next);
        // After an aircraft's mission the city starts again, intro and all.
        Host.StepUntilTrue(Roaming, "the walking screen after the mission", 15);
        ReadObjective(Control.TypingDlgBar);
    }

    private bool Roaming() => GameControl.manager.Exists() && Control.playercanvas.ActiveInHierarchy && !Control.ActivePlayer.Exists() && Vehicle == null
        && Runtime.ActiveScene.Name == GameControl.SceneName;

    /// <summary>How many times the mission of this vehicle has been completed (the controller logs each one).</summary>
    public int Completions(int index) => Host.Log.Lines.Count(l => l.Message == "IndexValue+" + index);

    /// <summary>The settings as the next start of the game would read them from disk.</summary>
    public SettingsStore Reopened() => new(SettingsFile, new EngineLog(null, writeToStandardError: false));

    public void Dispose() => _folder.Dispose();

    private void Report(string line) => _output.WriteLine(line);

    /// <summary>Walks from where the character stands into the vehicle's handle, watches the rewarded ad, gets in and waits for the switch.</summary>
    private void GetInto(int index)
    {
        var handle = ObjectsPool.SharedInstance!.PooledObjects[index].GetComponent<CarComponents>()!.handleTrigger!;
        if (System.Numerics.Vector3.Distance(handle.Position, Character.Position) > CallFromMetres) CallFromTheList(index);
        Host.WalkTo(Character, handle.Position, Control.playercamera, tolerance: 0.3f, maxSeconds: 120);
        Host.StepUntilTrue(() => Host.CanPress(Control.getInVehicleAd), $"the ad-gated get-in button at vehicle {index}", 3);
        Host.PressButton(Control.getInVehicleAd);
        Host.WatchRewardedAdToTheEnd();
        Host.StepUntilTrue(() => Host.CanPress(Control.getInVehicle), "the get-in button", 5);
        Host.PressButton(Control.getInVehicle);
        if (Host.FullScreenAdTitle() == HouseAds.InterstitialTitle) Host.CloseFullScreenAd();
        Host.StepUntilTrue(() => Control.ActivePlayer.Exists() || Control.Car_SpawnedPlayer.Exists() && Vehicle != null, "the switch into the vehicle", GameControl.SwitchSeconds + 1);
        Host.Step();
        ReadObjective(Control.TypingDlgBar2);
    }

    /// <summary>A vehicle parked farther than this from the character is called over from the vehicle list rather than walked to.</summary>
    public const float CallFromMetres = 60f;

    /// <summary>Calls a vehicle to stand beside the character from the vehicle list on the walking screen.</summary>
    private void CallFromTheList(int index)
    {
        var list = Control.playercanvas.FindDescendant("VehicleList")!;
        if (!list.ActiveInHierarchy) Host.PressButton(Control.playercanvas.FindDescendant("VehicleListButton")!);
        Host.PressButton(list.FindDescendant("Vehicle" + index)!);
        Host.Step(30);
    }

    /// <summary>An objective bar types itself out; the player reads it and presses its OK button.</summary>
    private void ReadObjective(SceneObject bar)
    {
        var ok = bar.FindChild("OkButton");
        if (ok == null) return;
        Host.StepUntilTrue(() => !bar.ActiveInHierarchy || Host.CanPress(ok), $"the '{bar.Name}' objective to be typed", 15);
        if (bar.ActiveInHierarchy) Host.PressButton(ok);
    }
}
