using Content;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Settings;
using Engine.Templates;
using Game.Gameplay;
using Game.Platform.Vehicles;

namespace TestKit;

/// <summary>How one mission went: its vehicle index, whether it completed, and the game seconds it took from getting in to walking again.</summary>
public readonly record struct MissionOutcome(int Index, bool Completed, double Seconds)
{
    public override string ToString() =>
        $"{(Index == PlayerBot.RideIndex ? "free-flight ride" : $"mission {Index}")}: {(Completed ? "completed" : "failed")} in {Seconds:0.00} s of game time";
}

/// <summary>
/// A player bot on the whole game as it ships, from a fresh data folder: it accepts the consent,
/// sits through the splash, presses play on the menu, waits out the loading screen and then plays
/// missions in the city one after another, walking to each vehicle, getting in through the
/// ad-gated button and the rewarded ad, driving with the arrow keys, and going back to free
/// roaming through the next-mission pop-up; then it takes the free-flight ride. Everything goes
/// through the real input: keys and a pointer. The same bot plays headless in the tests and in
/// the real window in the playthrough runner.
/// </summary>
public sealed class PlayerBot : IDisposable
{
    private readonly TempFolder? _folder;
    private readonly Action<string> _output;

    /// <param name="output">Where the bot's report lines go.</param>
    /// <param name="seed">The game's random seed.</param>
    /// <param name="dataFolder">
    /// The data folder whose settings the game keeps, as a player's would be from one start to the
    /// next; null plays from a fresh folder that is removed afterwards.
    /// </param>
    /// <param name="firstStartOfTheProcess">
    /// Plays as the first start of the game's process does: the first app-open ad comes up as soon
    /// as it loads, and <see cref="PlayStartUpRoad"/> closes it. Otherwise (the default) the bot
    /// starts as the scene tests do, with that first ad switched off.
    /// </param>
    public PlayerBot(Action<string> output, int seed = 7, string? dataFolder = null, bool firstStartOfTheProcess = false)
    {
        _output = output;
        Game.GameStatics.ResetForNewRun();
        Game.Ads.AdsManager.OnceAppOpen = firstStartOfTheProcess;
        if (dataFolder == null) _folder = new TempFolder();
        else Directory.CreateDirectory(dataFolder);
        SettingsFile = Path.Combine(dataFolder ?? _folder!.Path, "settings.json");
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
        Host.Log.LineWritten += CountCompletion;
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public string SettingsFile { get; }
    public GameControl Control => GameControl.manager ?? throw new InvalidOperationException("The city is not loaded.");
    public SceneObject Character => Control.PlayerAnim.Owner;
    public SceneObject? Vehicle => VehicleRegistry.Of(Runtime).ActivePlayerVehicle?.Owner;
    public List<MissionOutcome> Outcomes { get; } = [];

    /// <summary>
    /// Called at the end of each mission and of the ride, when the game shows it (the next-mission
    /// pop-up, or the player back on foot), with the mission's index (<see cref="RideIndex"/> for the ride).
    /// </summary>
    public Action<int>? AtMissionEnd { get; set; }

    /// <summary>What the first app-open ad of the process came up over ("the consent screen", or a scene's name); null when none came.</summary>
    public string? AppOpenAdOver { get; private set; }

    /// <summary>Game seconds from the menu's play button to the first frame of the city (the loading screen).</summary>
    public double LoadingSeconds { get; private set; }

    /// <summary>The mission being played, from sitting in the vehicle (for the ride, from the take-off) until it is over; null otherwise.</summary>
    public int? CurrentMission { get; private set; }

    /// <summary>The index the free-flight ride reports under.</summary>
    public const int RideIndex = -1;

    /// <summary>The errors the game logged so far.</summary>
    public IReadOnlyList<string> Errors => Host.Log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().ToList();

    /// <summary>A driver for the player's vehicle, on the arrow keys.</summary>
    public Autopilot Driver() => new(Host, () => Vehicle);

    /// <summary>From the first start of the game to walking in the city: consent, splash, menu, loading screen, intro.</summary>
    public void PlayStartUpRoad()
    {
        bool appOpenAdComing = Game.Ads.AdsManager.OnceAppOpen;
        Host.Boot(0);
        Host.Step();
        if (appOpenAdComing) SitThroughTheAppOpenAd();
        // Only the first start asks for the consent; later ones go straight to the splash.
        if (Host.Settings.GetInt("ConsentAd") == 0)
        {
            var accept = Runtime.Named("AcceptButton");
            Host.StepUntilTrue(() => Host.CanPress(accept), "the consent's accept button", 5);
            Host.PressButton(accept);
        }
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.MainMenuScene, "the main menu after the splash", 15);
        PlayFromTheMenu();
        Report($"start-up road: walking in the city at {Host.Clock.Time:0.00} s of game time");
    }

    /// <summary>
    /// The first app-open ad of the process, over the first scene: the player waits out its
    /// countdown and presses its close button.
    /// </summary>
    private void SitThroughTheAppOpenAd()
    {
        Host.WaitForFullScreenAd(HouseAds.AppOpenTitle, 5);
        var consent = Runtime.FindObject("ConsentPanel");
        AppOpenAdOver = consent.Exists() && consent!.ActiveInHierarchy ? "the consent screen" : Runtime.ActiveScene.Name;
        Host.StepUntilTrue(() => Host.FullScreenAdCountdown() == "", "the app-open ad's countdown to run out", 10);
        Host.CloseFullScreenAd();
        Report($"start-up road: the first app-open ad came up over {AppOpenAdOver} and was closed");
    }

    /// <summary>From the main menu to walking in the city: the play button, the loading screen, the intro and its objective.</summary>
    private void PlayFromTheMenu()
    {
        var play = Runtime.Find("MenuCanvas/PlayButton");
        Host.StepUntilTrue(() => Host.CanPress(play), "the menu's play button", 10);
        Host.PressButton(play);
        double pressed = Host.Clock.Time;
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.SceneName && GameControl.manager.Exists(), "the city after the loading screen", 30);
        LoadingSeconds = Host.Clock.Time - pressed;
        Host.StepUntilTrue(() => Control.playercanvas.ActiveInHierarchy, "the end of the intro", 10);
        ReadObjective(Control.TypingDlgBar);
    }

    /// <summary>How a mission's end takes the player on.</summary>
    public enum MissionEnd
    {
        /// <summary>NEXT on the next-mission pop-up (or the level's own hand-back) to walking in the city.</summary>
        Next,

        /// <summary>HOME (on the pop-up, or on the pause panel once walking), then PLAY on the main menu back into the city.</summary>
        HomeThenPlay,
    }

    /// <summary>
    /// Plays the mission of vehicle <paramref name="index"/>: in through the real buttons, then
    /// <paramref name="drive"/> at the mission's targets, then Next on the pop-up back to walking.
    /// Reports one line with the outcome.
    /// </summary>
    public MissionOutcome PlayMission(int index, Action<PlayerBot> drive, Func<bool>? completedWhen = null, MissionEnd end = MissionEnd.Next)
    {
        double started = Host.Clock.Time;
        _completionsAtGetIn = Completions(index);
        _handBacksAtGetIn = _handBacks;
        GetInto(index);
        CurrentMission = index;
        drive(this);
        Host.Input.ReleaseAllKeys();
        completedWhen ??= () => CompletedThisPlay(index);
        bool completed = Host.StepUntil(completedWhen, 10);
        if (completed) BackToRoaming(index, end);
        CurrentMission = null;
        return Record(new MissionOutcome(index, completed, Host.Clock.Time - started));
    }

    /// <summary>
    /// Plays the missions in <paramref name="order"/> again, each ending with <paramref name="end"/>, as
    /// a player replays them in the same run. With <see cref="MissionEnd.HomeThenPlay"/> the round
    /// starts with HOME and PLAY too, so that every mission of it comes after them. Stops at the first
    /// mission that does not complete.
    /// </summary>
    public IReadOnlyList<MissionOutcome> ReplayMissions(IEnumerable<int> order, MissionEnd end)
    {
        if (end == MissionEnd.HomeThenPlay) HomeThenPlay(fromPopUp: false);
        var played = new List<MissionOutcome>();
        foreach (int index in order)
        {
            var outcome = PlayMission(index, MissionPlays.Route(index), MissionPlays.CompletedWhen(this, index), end);
            played.Add(outcome);
            if (!outcome.Completed) break;
        }
        return played;
    }

    /// <summary>HOME on the next-mission pop-up, or on the pause panel while walking; then PLAY on the menu into the city.</summary>
    private void HomeThenPlay(bool fromPopUp)
    {
        var c = Control;
        if (fromPopUp)
        {
            Host.PressButton(c.ShowPopUpNextMission.FindDescendant("HomeButton")!);
        }
        else
        {
            Host.PressButton(c.playercanvas.FindDescendant("PauseButton")!);
            Host.StepUntilTrue(() => Host.CanPress(c.PausePanel.FindDescendant("HomeButton")!), "the pause panel's home button", 2);
            Host.PressButton(c.PausePanel.FindDescendant("HomeButton")!);
        }
        Host.StepUntilTrue(() => Runtime.ActiveScene.Name == GameControl.MainMenuScene, "the main menu after HOME", 5);
        PlayFromTheMenu();
    }

    /// <summary>
    /// Plays every mission 0..9 in turn with the routes of <see cref="MissionPlays"/>, then the
    /// free-flight ride. Stops at the first mission that does not complete. With
    /// <paramref name="skipRecorded"/>, a mission already recorded complete in the settings is
    /// left out, as a returning player goes on with the ones still to do.
    /// </summary>
    public IReadOnlyList<MissionOutcome> PlayEveryMission(bool skipRecorded = false)
    {
        for (int index = 0; index < MissionPlays.Count; index++)
        {
            if (skipRecorded && Host.Settings.GetInt("Car" + index) == 1)
            {
                Report($"mission {index}: recorded complete before, left out");
                continue;
            }
            var outcome = PlayMission(index, MissionPlays.Route(index), MissionPlays.CompletedWhen(this, index));
            if (!outcome.Completed) return Outcomes;
        }
        PlayFreeFlightRide();
        return Outcomes;
    }

    /// <summary>
    /// The free-flight ride: the fly button on the walking screen (closing the interstitial that
    /// may come first), the helicopter flown at the first air checkpoint, its vehicle claimed, and
    /// the flight home and landing waited out until the player walks again. Reports one line.
    /// </summary>
    public MissionOutcome PlayFreeFlightRide()
    {
        double started = Host.Clock.Time;
        var c = Control;
        Host.StepUntilTrue(() => Host.CanPress(c.GetFlyButton), "the fly button", 5);
        Host.PressButton(c.GetFlyButton);
        if (Host.FullScreenAdTitle() == HouseAds.InterstitialTitle) Host.CloseFullScreenAd();
        Host.StepUntilTrue(() => c.Flyer is { Enabled: true }, "the helicopter's take-off", 2 + 2);
        var flyer = c.Flyer!;
        CurrentMission = RideIndex;
        var checkpoint = Content.Flight.FreeFlightCourse.Checkpoints[0] with { Y = RideAltitude };
        new FlightAutopilot(Host).FlyHelicopterTowards(() => flyer.Owner, checkpoint, () => c.OfferOpen, "the first air checkpoint");
        Host.PressButton(c.ShowMsg.FindDescendant("ClaimButton")!);
        bool completed = Host.StepUntil(() => !c.RideRunning && Roaming(), 40);
        if (completed) AtMissionEnd?.Invoke(RideIndex);
        CurrentMission = null;
        return Record(new MissionOutcome(RideIndex, completed, Host.Clock.Time - started));
    }

    /// <summary>The height the ride is flown at, above the rooftops.</summary>
    public const float RideAltitude = 72f;

    /// <summary>
    /// Back to walking: NEXT on the next-mission pop-up when it comes up, else the level hands back by
    /// itself. With <see cref="MissionEnd.HomeThenPlay"/>, HOME and PLAY instead (HOME on the pause
    /// panel when the level handed back by itself).
    /// </summary>
    private void BackToRoaming(int index, MissionEnd end)
    {
        var next = Control.ShowPopUpNextMission.FindDescendant("NextButton")!;
        Host.StepUntilTrue(() => Host.CanPress(next) || Roaming(), "the next-mission pop-up or free roaming", 15);
        AtMissionEnd?.Invoke(index);
        bool popUp = Host.CanPress(next);
        if (end == MissionEnd.HomeThenPlay && popUp)
        {
            HomeThenPlay(fromPopUp: true);
            return;
        }
        if (popUp) Host.PressButton(next);
        // After an aircraft's mission the city starts again, intro and all.
        Host.StepUntilTrue(Roaming, "the walking screen after the mission", 15);
        ReadObjective(Control.TypingDlgBar);
        if (end == MissionEnd.HomeThenPlay) HomeThenPlay(fromPopUp: false);
    }

    private bool Roaming() => GameControl.manager.Exists() && Control.playercanvas.ActiveInHierarchy && !Control.ActivePlayer.Exists() && Vehicle == null
        && Runtime.ActiveScene.Name == GameControl.SceneName;

    /// <summary>How many times the mission of this vehicle has been completed in this run (the controller logs each one).</summary>
    public int Completions(int index) => _completions.GetValueOrDefault(index);

    /// <summary>Whether the mission of this vehicle has been completed since the bot last got into a vehicle.</summary>
    public bool CompletedThisPlay(int index) => Completions(index) > _completionsAtGetIn;

    /// <summary>Whether a level has handed the player back (the controller's return to roaming) since the bot last got into a vehicle.</summary>
    public bool HandedBackThisPlay() => _handBacks > _handBacksAtGetIn;

    private readonly Dictionary<int, int> _completions = new();
    private int _completionsAtGetIn, _handBacks, _handBacksAtGetIn;

    // Counted as the lines are written, so that a long run that overflows the log's memory still counts them all.
    private void CountCompletion(LogLine line)
    {
        const string completed = "IndexValue+";
        if (line.Message.StartsWith(completed, StringComparison.Ordinal)
            && int.TryParse(line.Message.AsSpan(completed.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
            _completions[index] = _completions.GetValueOrDefault(index) + 1;
        else if (line.Message.StartsWith("Value of previous at complete_", StringComparison.Ordinal))
            _handBacks++;
    }

    /// <summary>The settings as the next start of the game would read them from disk.</summary>
    public SettingsStore Reopened() => new(SettingsFile, new EngineLog(null, writeToStandardError: false));

    public void Dispose() => _folder?.Dispose();

    private void Report(string line) => _output(line);

    private MissionOutcome Record(MissionOutcome outcome)
    {
        Outcomes.Add(outcome);
        Report(outcome.ToString());
        return outcome;
    }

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
        Host.StepUntilTrue(() => Control.ActivePlayer.Exists() || Control.Car_SpawnedPlayer.Exists() && Vehicle != null, "the switch into the vehicle", 3 + 1);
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
