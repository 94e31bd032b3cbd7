using Engine;
using Game.Gameplay;

namespace TestKit;

/// <summary>
/// A tour of every screen and panel of the game, on the player bot's whole playthrough: at each
/// screen the bot reaches, and at the panels a player opens on the way (the menu's rate-us panel
/// and its rewarded-ad loading panel, the vehicle list, the pause panel, the fail panel), it calls
/// <see cref="Visit"/> with the screen's name. Each mission is also visited under way (five
/// seconds after getting in), at its completion (the ad break under the next-mission pop-up), and
/// mission 7 under its parachute; the ad break between a passenger's pick-up and drop-off; the
/// ride under way and at its end.
///
/// Names are unique and file-friendly: "menu-rate-us", "mission-3-under-way", "mission-3-complete".
/// The tour presses only the real buttons, and closes each panel it opened again.
/// </summary>
public sealed class ScreenTour
{
    /// <summary>Frames after getting in when a mission is looked at under way.</summary>
    public const int UnderWayFrame = 300;

    private readonly PlayerBot _bot;
    private readonly HashSet<string> _visited = [];
    private long _missionFrames;
    private int? _mission;
    private bool _parachuteSeen;
    private long _parachuteFrame = -1;

    /// <summary>Frames after the parachute opens when it is looked at.</summary>
    private const int ParachuteSettleFrames = 60;

    /// <param name="bot">The bot to ride along with; the tour takes its <see cref="PlayerBot.AtScreen"/> and
    /// <see cref="PlayerBot.AtMissionEnd"/> hooks and wraps the host's frame hook (set that first).</param>
    /// <param name="visit">Called with each screen's name, between frames or at the end of a frame.</param>
    public ScreenTour(PlayerBot bot, Action<string> visit)
    {
        _bot = bot;
        Visit = visit;
        bot.AtScreen = AtScreen;
        bot.AtMissionEnd = index => Once(index == PlayerBot.RideIndex ? "ride-end" : $"mission-{index}-complete");
        var frameDone = bot.Host.FrameDone;
        bot.Host.FrameDone = () =>
        {
            frameDone?.Invoke();
            EveryFrame();
        };
    }

    public Action<string> Visit { get; }

    /// <summary>The screens visited so far, in order.</summary>
    public List<string> Visited { get; } = [];

    /// <summary>Plays the whole game with the bot, visiting every screen.</summary>
    public void Run()
    {
        _bot.PlayStartUpRoad();
        _bot.PlayEveryMission();
    }

    /// <summary>Visits the screen unless it was visited before; true when it was new.</summary>
    private bool Once(string name)
    {
        if (!_visited.Add(name)) return false;
        Visited.Add(name);
        Visit(name);
        return true;
    }

    private void EveryFrame()
    {
        if (_bot.CurrentMission != _mission)
        {
            _mission = _bot.CurrentMission;
            _missionFrames = 0;
        }
        if (_mission is not int m) return;
        _missionFrames++;
        if (GameControl.manager.Exists() && _bot.Control.AdBreakBwt.ActiveInHierarchy) Once("ad-break-between-stops");
        string name = m == PlayerBot.RideIndex ? "ride" : $"mission-{m}";
        if (_missionFrames == UnderWayFrame) Once(name + "-under-way");
        bool parachute = GameControl.manager.Exists() && _bot.Control.InstantiatedObject3.Exists();
        if (parachute && !_parachuteSeen) _parachuteFrame = _missionFrames + ParachuteSettleFrames;
        _parachuteSeen = parachute;
        if (_missionFrames == _parachuteFrame)
        {
            _parachuteFrame = -1;
            Once(name + "-parachute");
        }
    }

    private void AtScreen(string name)
    {
        var host = _bot.Host;
        var runtime = _bot.Runtime;
        // The panels are opened on the first visit only: the bot comes back to the menu and the city.
        if (!Once(name)) return;
        switch (name)
        {
            case "menu":
                // The cap unlocked by its rewarded ad and chosen: its slot lit with the gold highlight and its bar.
                host.PressButton(runtime.Find("MenuCanvas/Accessories/Slot2"));
                host.WatchRewardedAdToTheEnd();
                host.Step(30);
                Once("menu-cap-unlocked");
                var rateUs = runtime.Find("MenuCanvas/RateUsPanel");
                host.PressButton(runtime.Find("MenuCanvas/RateUsButton"));
                Once("menu-rate-us");
                host.PressButton(rateUs.Find("Card/CloseButton"));
                host.PressButton(runtime.Find("MenuCanvas/VideoCoinsButton"));
                // The video's loading panel comes up with the press, the rewarded ad over it once it is ready.
                var loading = runtime.Find("MenuCanvas/AdLoadingPanel");
                if (loading.ActiveInHierarchy && host.FullScreenAdTitle() == null) Once("menu-ad-loading");
                host.WaitForFullScreenAd(HouseAds.RewardedTitle);
                Once(loading.ActiveInHierarchy ? "menu-rewarded-ad-over-loading" : "menu-rewarded-ad");
                host.WatchRewardedAdToTheEnd();
                if (loading.ActiveInHierarchy) Once("menu-ad-loading");
                host.StepUntilTrue(() => !loading.ActiveInHierarchy, "the video's loading panel to close", 10);
                break;
            case "walking-objective":
                // The vehicle list opened while the objective is still up.
                var hud = _bot.Control.playercanvas;
                host.PressButton(hud.Find("VehicleListButton"));
                Once("vehicle-list-over-objective");
                host.PressButton(hud.Find("VehicleList").FindDescendant("Close")!);
                break;
            case "walking":
                var c = _bot.Control;
                var list = c.playercanvas.Find("VehicleList");
                host.PressButton(c.playercanvas.Find("VehicleListButton"));
                Once("vehicle-list");
                host.PressButton(list.FindDescendant("Close")!);
                host.PressButton(c.playercanvas.Find("PauseButton"));
                Once("pause");
                host.PressButton(c.PausePanel.Find("Card/ResumeButton"));
                break;
            case "mission-0-objective":
                // A failed mission's panel, as a level shows it, looked at and put away again.
                _bot.Control.Failed();
                host.Step();
                Once("mission-failed");
                _bot.Control.FailPanel.SetActive(false);
                host.Step();
                break;
        }
    }
}
