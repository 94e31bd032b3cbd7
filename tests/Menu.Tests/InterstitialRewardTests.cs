/*
 * Ties the gameplay controller's WatchAd flag to the reward granted by an interstitial. A helper
 * puts the game at a vehicle handle with a pending reward; each test then shows an interstitial
 * and looks at the settings, the two get-in buttons and the "Idr Aya?" log line, which appears
 * once per grant. The grant comes on display, not on closing, and it needs both the flag and the
 * gameplay scene.
 */
using Content.Menu;
using Game.Ads;
using Game.Gameplay;
using Game.Platform.Mediation;

namespace Menu.Tests;

/// <summary>An interstitial shown while the gameplay controller's WatchAd is set grants the pending reward when it is displayed.</summary>
public sealed class InterstitialRewardTests
{
    /// <summary>The gameplay scene after its intro, at the handle of vehicle 2 whose get-in button wants an ad, with an interstitial ready.</summary>
    private static (MenuHost Game, GameControl Control) AtAdGatedHandle(bool watchAd)
    {
        var game = MenuHost.Start(new MenuStart { AddToGameplay = TestScreens.InterstitialButton });
        var control = game.PlayGameplay();
        game.WaitUntilReady(AdFormat.Interstitial);
        // The state of standing at the handle is set by hand, without walking there. The index and
        // the reward type must name the same vehicle: a grant writes Car2 and swaps the ad button
        // for the plain one.
        control.index = 2;
        control.getInVehicleAd.SetActive(true);
        control.WatchAd = watchAd;
        RewardedVideoAdz.Ins!.rewardType = RewardedVideoAdz.Car2Reward;
        return (game, control);
    }

    [Fact]
    public void With_WatchAd_set_the_reward_comes_when_the_interstitial_is_displayed_and_closing_it_clears_the_flag()
    {
        var (game, control) = AtAdGatedHandle(watchAd: true);

        game.Tap("TestCanvas/ShowIntButton");

        Assert.Equal(AdFormat.Interstitial, game.Screen.FullScreenFormat);
        // Checked right after the tap, with the ad still up, so the grant cannot depend on closing
        // it. The grant also clears WatchAd.
        Assert.Equal(1, game.Settings.GetInt("Car2"));
        Assert.True(control.getInVehicle.ActiveSelf);
        Assert.False(control.getInVehicleAd.ActiveSelf);
        Assert.False(control.WatchAd);

        // The scene sets the flag again while the ad is up; closing the ad clears it.
        control.WatchAd = true;
        game.WatchAdToTheEnd(AdFormat.Interstitial);
        Assert.False(control.WatchAd);
        // Still one grant, although the flag was set again before the ad closed: closing clears
        // the flag without paying.
        Assert.Equal(1, game.LogCount("Idr Aya?"));
    }

    [Fact]
    public void With_WatchAd_clear_an_interstitial_grants_nothing()
    {
        var (game, control) = AtAdGatedHandle(watchAd: false);
        // Taken after the setup, so any setting written by showing or closing the ad would appear
        // as a difference.
        var before = game.Settings.Snapshot();

        game.Tap("TestCanvas/ShowIntButton");
        game.WatchAdToTheEnd(AdFormat.Interstitial);

        Assert.Equal("", TestScreens.Changes(before, game.Settings.Snapshot()));
        Assert.True(control.getInVehicleAd.ActiveSelf);
        Assert.False(control.getInVehicle.ActiveSelf);
        Assert.Equal(0, game.LogCount("Idr Aya?"));
    }

    [Fact]
    public void A_doubled_displayed_handler_still_grants_once()
    {
        var (game, control) = AtAdGatedHandle(watchAd: true);
        // This extra call must not turn one displayed interstitial into two grants. The log count
        // would reveal a repeated grant even if Car2 still read 1.
        game.Manager.RewardedInterstitialAd();

        game.Tap("TestCanvas/ShowIntButton");
        game.WatchAdToTheEnd(AdFormat.Interstitial);

        Assert.Equal(1, game.LogCount("Idr Aya?"));
        Assert.Equal(1, game.Settings.GetInt("Car2"));
    }

    [Fact]
    public void In_the_main_menu_an_interstitial_grants_nothing_even_after_a_gameplay_visit_left_WatchAd_set()
    {
        var game = MenuHost.Start(new MenuStart
        {
            AddToMenu = b => b.Create("InterstitialPanel").AddComponent<Show_InterstitialAd>().Owner.SetActive(false),
        });
        var control = game.PlayGameplay();
        // The flag is left set on the controller of a scene that is about to be left, which is the
        // leftover state the menu must ignore.
        control.WatchAd = true;
        RewardedVideoAdz.Ins!.rewardType = RewardedVideoAdz.DollarReward;
        game.GoTo(MainMenuScene.Name);
        game.WaitUntilReady(AdFormat.Interstitial);
        // Set again after the scene change, so that whichever starter Ins now holds has a reward
        // pending and a wrong grant would show in the settings.
        RewardedVideoAdz.Ins!.rewardType = RewardedVideoAdz.DollarReward;
        var before = game.Settings.Snapshot();
        // Counted before the ad is shown, so a higher number at the end proves a new load after it
        // was used.
        int loads = game.Calls(nameof(AdMediation.Load), AdFormat.Interstitial);

        game.Find("InterstitialPanel").SetActive(true);
        game.Host.Step(2);
        game.WatchAdToTheEnd(AdFormat.Interstitial);

        Assert.Equal("", TestScreens.Changes(before, game.Settings.Snapshot()));
        Assert.Equal(0, game.LogCount("Idr Aya?"));
        // The closed interstitial is loaded again all the same.
        Assert.True(game.Calls(nameof(AdMediation.Load), AdFormat.Interstitial) > loads);
    }
}
