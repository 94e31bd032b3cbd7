/*
 * Drives the loading-delay panel in the headless game and checks how fast its bar fills, what its
 * label says and which ads it loads or shows. A test builds a panel through StartWithPanel, which
 * leaves it closed in the bare scene, then opens it, usually with RunToClose, which steps frames
 * until the panel deactivates itself. The elapsed frames become game seconds, and AssertFillTime
 * compares them with the expected fill time. A speed s fills a tenth of s of the bar each second,
 * so the full bar takes 1 / (0.1 * s) seconds. Ad behaviour is read from the network's call record
 * and from what the ad screen shows.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Content.Gameplay;
using Content.Menu;
using Engine;
using Engine.Scenes;
using Game.Ads;
using Game.Platform.Mediation;

namespace Menu.Tests;

/// <summary>The loading-delay panel: its bar's speed, its label, the ads it prepares and shows, and what it does when it closes.</summary>
public sealed partial class LoadingDelayTests
{
    /// <summary>
    /// Each value is its own bit, so a test can join switches with | and BuildPanel can read them
    /// back one by one: Interstitial | Rewarded is 5 and sets two of the panel's booleans.
    /// </summary>
    [Flags]
    public enum Switches
    {
        None = 0,
        Interstitial = 1,
        JustLoad = 2,
        Rewarded = 4,
        Character = 8,
    }

    /// <summary>
    /// Anchored at both ends and limited to digits, so a fraction such as 47.5% fails. The plain
    /// "0" left after the fill does not match either, which is why the pattern is applied only
    /// while the panel is open.
    /// </summary>
    [GeneratedRegex(@"^<size=25>\d+%</size>$")]
    private static partial Regex LabelPattern();

    /// <summary>A panel "PanelCanvas/Panel" in the bare test scene with these switches, and a hidden "Character".</summary>
    private static void BuildPanel(SceneBuilder b, Switches switches)
    {
        var canvas = b.Add(UiKit.Screen("PanelCanvas", 10));
        var delay = MenuPanels.LoadingPanel(canvas, "Panel", "Loading...");
        delay.IsInterStitial = switches.HasFlag(Switches.Interstitial);
        delay.JustLoadInterstitial = switches.HasFlag(Switches.JustLoad);
        delay.IsRewardVideo = switches.HasFlag(Switches.Rewarded);
        delay.IsCharacter = switches.HasFlag(Switches.Character);
        // Starts hidden so that a test can tell that it was the closing panel that showed it.
        delay.Character = b.Create("Character");
        delay.Character.SetActive(false);
    }

    /// <summary>
    /// Returns the panel still closed, so the caller can change the network state or take call
    /// counts before opening it.
    /// </summary>
    private static (MenuHost Game, LoadingDelay Panel) StartWithPanel(Switches switches, bool interstitialLoads = true)
    {
        var start = new MenuStart { Bare = b => BuildPanel(b, switches) };
        // Makes interstitial loads fail from boot on, so that none is ready at the opening; the
        // wait below must then be skipped, because it would never be met.
        if (!interstitialLoads) start.Settings[AdNetworkSettings.FailNextKey(AdFormat.Interstitial)] = "1000";
        var game = MenuHost.Start(start);
        if (interstitialLoads) game.WaitUntilReady(AdFormat.Interstitial);
        game.GoTo(MenuHost.BareScene);
        // The search must include inactive objects because the panel has not been opened yet.
        return (game, game.Runtime.FindFirst<LoadingDelay>(includeInactive: true)!);
    }

    /// <summary>Opens the panel and steps until it has closed itself; returns the game seconds it was open.</summary>
    private static double RunToClose(MenuHost game, LoadingDelay panel, Action? everyFrame = null)
    {
        panel.Owner.SetActive(true);
        int frames = 0;
        while (panel.Owner.ActiveSelf)
        {
            // Ends the test after 1280 frames rather than looping forever when the bar never
            // fills.
            Assert.True(frames < 64 * 20, "the panel never closed");
            game.Host.Step();
            frames++;
            // Skipped in the closing frame, where the bar and label have already been reset, so
            // the callback sees only the filling states.
            if (panel.Owner.ActiveSelf) everyFrame?.Invoke();
        }
        return frames * game.Host.FrameSeconds;
    }

    /// <summary>
    /// Allows one frame either way, since the panel can close only on a frame boundary and the
    /// measured time is a whole number of frames.
    /// </summary>
    private static void AssertFillTime(double expected, double seconds, MenuHost game) =>
        Assert.InRange(seconds, expected - game.Host.FrameSeconds, expected + game.Host.FrameSeconds);

    /// <summary>
    /// Speed 6 gives 1 / 0.6, about 1.67 s, and speed 7 gives 1 / 0.7, about 1.43 s. The last two
    /// cases have an ad switch on but no loaded interstitial, so they keep the speed of a panel
    /// without switches. In each case Loading_Time ends at 1.2, the speed for later openings.
    /// </summary>
    [Theory]
    [InlineData(Switches.None, true, 6f)]
    [InlineData(Switches.Interstitial, true, 7f)]
    [InlineData(Switches.JustLoad, true, 7f)]
    [InlineData(Switches.Rewarded, true, 7f)]
    [InlineData(Switches.Interstitial, false, 6f)]
    [InlineData(Switches.JustLoad, false, 6f)]
    public void The_first_opening_fills_at_speed_seven_only_when_a_prepared_ad_was_ready(Switches switches, bool interstitialLoads, float speed)
    {
        var (game, panel) = StartWithPanel(switches, interstitialLoads);

        double seconds = RunToClose(game, panel);

        AssertFillTime(1.0 / (0.1 * speed), seconds, game);
        Assert.Equal(1.2f, panel.Loading_Time);
    }

    [Fact]
    public void Offline_at_opening_nothing_is_prepared_and_the_bar_runs_at_its_default_speed()
    {
        var (game, panel) = StartWithPanel(Switches.Interstitial | Switches.Rewarded);
        game.Host.Reachability.IsOnline = false;
        // Counted after going offline and before opening, so that loads made while booting do not
        // count against the panel.
        int loads = game.Calls(nameof(AdMediation.Load));

        AssertFillTime(1.0 / 0.6, RunToClose(game, panel), game);

        Assert.Equal(loads, game.Calls(nameof(AdMediation.Load)));
        Assert.False(game.Screen.IsShowingFullScreen);
    }

    [Fact]
    public void Later_openings_take_eight_seconds_unless_an_ad_is_ready_again()
    {
        var (game, panel) = StartWithPanel(Switches.Interstitial);
        AssertFillTime(1.0 / 0.7, RunToClose(game, panel), game);
        // The interstitial shown at the fill is still up: none is ready at the second opening, so a load is asked for.
        int loads = game.Calls(nameof(AdMediation.Load), AdFormat.Interstitial);
        // 1.2 is the speed now, so the fill takes 1 / 0.12, about 8.33 s. The ad on the screen
        // does not stop the bar.
        AssertFillTime(1.0 / 0.12, RunToClose(game, panel), game);
        Assert.Equal(loads + 1, game.Calls(nameof(AdMediation.Load), AdFormat.Interstitial));

        // Closing the ad lets the next one load; with it ready, the third opening is back at speed
        // 7.
        game.WatchAdToTheEnd(AdFormat.Interstitial);
        game.WaitUntilReady(AdFormat.Interstitial);
        AssertFillTime(1.0 / 0.7, RunToClose(game, panel), game);
    }

    [Fact]
    public void A_panel_without_ad_switches_takes_eight_seconds_from_its_second_opening_on()
    {
        var (game, panel) = StartWithPanel(Switches.None);
        AssertFillTime(1.0 / 0.6, RunToClose(game, panel), game);
        AssertFillTime(1.0 / 0.12, RunToClose(game, panel), game);
        AssertFillTime(1.0 / 0.12, RunToClose(game, panel), game);
    }

    [Fact]
    public void The_label_shows_whole_percentages_while_filling_and_0_once_full()
    {
        var (game, panel) = StartWithPanel(Switches.None);
        var seen = new List<int>();

        RunToClose(game, panel, () =>
        {
            string text = panel.loadingText!.Text;
            Assert.Matches(LabelPattern(), text);
            // Cuts out the digits between the opening tag and the percent sign:
            // "<size=25>47%</size>" gives 47.
            int shown = int.Parse(text["<size=25>".Length..text.IndexOf('%')], CultureInfo.InvariantCulture);
            // Accepts either neighbouring whole number, so the test does not depend on how the
            // panel rounds.
            Assert.InRange(shown, MathF.Floor(panel.SliderBar!.Value * 100f), MathF.Ceiling(panel.SliderBar.Value * 100f));
            seen.Add(shown);
        });

        // Equal to its own sorted copy means the percentage never went down; repeats are allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Contains(47, seen);
        Assert.Equal("0", panel.loadingText!.Text);
        Assert.Equal(0f, panel.SliderBar!.Value);
    }

    [Fact]
    public void A_panel_closed_half_way_resumes_from_half_its_bar_next_time()
    {
        var (game, panel) = StartWithPanel(Switches.None);
        panel.Owner.SetActive(true);
        // Half of the 1.67 s fill, so the bar should stand near 0.5.
        game.Host.StepSeconds(1.0 / 0.6 / 2);
        panel.Owner.SetActive(false);
        float half = panel.SliderBar!.Value;
        Assert.InRange(half, 0.45f, 0.55f);

        double rest = RunToClose(game, panel);

        // The remainder still runs at speed 6, not 1.2: closing early does not count as a finished
        // first opening. From 0.5 it takes about 0.83 s.
        AssertFillTime((1f - half) / 0.6, rest, game);
    }

    [Fact]
    public void When_full_the_interstitial_is_asked_for_first_then_the_rewarded_ad_and_the_panel_closes_in_that_frame()
    {
        var (game, panel) = StartWithPanel(Switches.Interstitial | Switches.Rewarded);
        int callsBefore = game.Network.Calls.Count;

        RunToClose(game, panel);

        var shows = game.Network.Calls.Skip(callsBefore).Where(c => c.Method == nameof(AdMediation.Show)).ToList();
        Assert.Equal([AdFormat.Interstitial, AdFormat.Rewarded], shows.Select(c => c.Format!.Value));
        Assert.Single(shows.Select(c => c.Frame).Distinct());
        // RunToClose stops right after the closing frame, so the clock still shows the frame in
        // which the ads were asked for.
        Assert.Equal(game.Runtime.Clock.FrameCount, shows[0].Frame);
        // Both ads were asked for, but the first one holds the screen.
        Assert.Equal(AdFormat.Interstitial, game.Screen.FullScreenFormat);
    }

    [Fact]
    public void A_panel_that_only_loads_the_interstitial_never_shows_it()
    {
        var (game, panel) = StartWithPanel(Switches.JustLoad);

        RunToClose(game, panel);
        // Two more frames, so that a show arriving just after the close would be noticed.
        game.Host.Step(2);

        Assert.False(game.Screen.IsShowingFullScreen);
        Assert.Equal(0, game.Calls(nameof(AdMediation.Show), AdFormat.Interstitial));
    }

    /// <summary>
    /// When the fill is offline, the interstitial is made to fail first, so the opening has a
    /// reason to ask for a load. When the fill is online, an ad is already loaded, so it can be
    /// shown although the opening was offline.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Preparing_and_showing_each_test_the_network_at_their_own_moment(bool onlineAtOpening, bool onlineAtFill)
    {
        var (game, panel) = StartWithPanel(Switches.Interstitial, interstitialLoads: onlineAtFill);
        int loads = game.Calls(nameof(AdMediation.Load), AdFormat.Interstitial);
        game.Host.Reachability.IsOnline = onlineAtOpening;
        panel.Owner.SetActive(true);
        // Read with no frame stepped since the opening, so the load has to be requested during
        // activation itself.
        int prepared = game.Calls(nameof(AdMediation.Load), AdFormat.Interstitial) - loads;
        game.Host.Reachability.IsOnline = onlineAtFill;

        game.Host.StepUntilTrue(() => !panel.Owner.ActiveSelf, "the panel to close", 5);

        Assert.Equal(onlineAtOpening ? 1 : 0, prepared);
        Assert.Equal(onlineAtFill, game.Screen.FullScreenFormat == AdFormat.Interstitial);
    }

    [Fact]
    public void The_rewarded_ad_of_a_panel_pays_the_reward_starters_pending_reward()
    {
        var game = MenuHost.Start(new MenuStart
        {
            AddToMenu = b =>
            {
                var canvas = b.Add(UiKit.Screen("PanelCanvas", 10));
                MenuPanels.LoadingPanel(canvas, "Panel", "Loading...").IsRewardVideo = true;
                TestScreens.RewardStarter(b).rewardType = RewardedVideoAdz.DollarReward;
            },
        });
        // Stored before the menu scene loads. The reward sets the balance to 100 instead of adding
        // to it, so 250 has to drop.
        game.Settings.SetInt("Dollar", 250);
        game.GoTo(MainMenuScene.Name);

        RunToClose(game, game.Find("PanelCanvas/Panel").GetComponent<LoadingDelay>()!);
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(100, game.Settings.GetInt("Dollar"));
        Assert.Equal("100", Game.Frontend.ManiMenuHandler.Ins!.DollarText!.Text);
    }

    [Fact]
    public void Opening_and_closing_set_normal_speed_and_closing_shows_the_character()
    {
        var (game, panel) = StartWithPanel(Switches.Character);
        var character = game.Find("Character");

        // Time is stopped before the opening and again before the closing, so each must restore
        // the speed by itself. No frame runs in between, so both do it at once.
        game.Runtime.Clock.TimeScale = 0f;
        panel.Owner.SetActive(true);
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        game.Runtime.Clock.TimeScale = 0f;
        panel.Owner.SetActive(false);

        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        Assert.True(character.ActiveSelf);
    }
}
