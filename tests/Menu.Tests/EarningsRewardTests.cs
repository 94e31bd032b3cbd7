/*
 * Places a test button on the menu that calls one method of the reward starter, taps it and
 * compares the saved settings before and after. StartWithShowButton prepares the game for the ad
 * rewards, while the offline and counter tests build their own MenuStart. The order is fixed:
 * start options first, then preset counters, then GoTo the menu, then the tap. A reward is
 * expected only after WatchAdToTheEnd, except for the M3 and M4 counters, which involve no ad.
 */
using System.Globalization;
using Content.Menu;
using Engine;
using Game.Ads;
using Game.Platform.Mediation;

namespace Menu.Tests;

/// <summary>The earnings counters and the level-video reward, each granted by a watched rewarded ad.</summary>
public sealed class EarningsRewardTests
{
    /// <summary>
    /// The preset is a list such as "VitoryCash=50,VitoryCoins=30", and an empty string sets
    /// nothing. The counters are written after the start but before the menu scene loads.
    /// </summary>
    private static MenuHost StartWithShowButton(string show, string preset = "", bool adReady = true)
    {
        var start = new MenuStart
        {
            WaitForRewardedAd = adReady,
            AddToMenu = b => TestScreens.RewardButton(b, rewardType: null, show),
        };
        // Makes rewarded ads fail through the ad network's own setting. It must be among the start
        // options, since an ad requested during start-up could otherwise be ready already.
        if (!adReady) start.Settings[AdNetworkSettings.FailNextKey(AdFormat.Rewarded)] = "1000";
        var game = MenuHost.Start(start);
        foreach (var pair in preset.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            game.Settings.SetInt(kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture));
        }
        return game.GoTo(MainMenuScene.Name);
    }

    /// <summary>
    /// Coins go up by 100, from 40 to 140. CashReward doubles 50 to 100 and adds the 30 coins,
    /// giving totals of 130. With no presets its keys are still written, and a new key holding 0
    /// counts as a change. VictoryTotal doubles 130 to 260, and 1073741824 doubled passes the
    /// largest int and wraps to -2147483648. SkipLevelReward and SpinReward change no setting and
    /// just log.
    /// </summary>
    [Theory]
    [InlineData(nameof(RewardedVideoAdz.CoinsReward), "CoinAmount=40", "CoinAmount=140", "CoinsReward")]
    [InlineData(nameof(RewardedVideoAdz.CashReward), "VitoryCash=50,VitoryCoins=30", "TotalEarnig=130,VitoryCash=100,VitoryTotal=130", "CashReward")]
    [InlineData(nameof(RewardedVideoAdz.CashReward), "", "TotalEarnig=0,VitoryCash=0,VitoryTotal=0", "CashReward")]
    [InlineData(nameof(RewardedVideoAdz.VictoryTotal), "VitoryTotal=130", "TotalEarnig=260,VitoryTotal=260", "VitoryTotal")]
    [InlineData(nameof(RewardedVideoAdz.VictoryTotal), "VitoryTotal=1073741824", "TotalEarnig=-2147483648,VitoryTotal=-2147483648", "VitoryTotal")]
    [InlineData(nameof(RewardedVideoAdz.ThusandCash), "TotalEarnig=5", "TotalEarnig=1005", "Cashback")]
    [InlineData(nameof(RewardedVideoAdz.SkipLevelReward), "", "", "0000000000")]
    [InlineData(nameof(RewardedVideoAdz.SpinReward), "", "", "SpinReward")]
    public void A_watched_ad_raises_its_counters(string show, string preset, string changes, string debugLine)
    {
        var game = StartWithShowButton(show, preset);
        var before = game.Settings.Snapshot();

        game.Tap("TestCanvas/RewardButton");
        // The log line belongs to the tap and the reward to the ad: at this point the line is
        // there once, but the settings must still match the snapshot.
        Assert.Equal(1, game.LogCount(debugLine));
        Assert.Equal("", TestScreens.Changes(before, game.Settings.Snapshot()));
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(changes, TestScreens.Changes(before, game.Settings.Snapshot()));
    }

    [Fact]
    public void With_no_ad_ready_a_counter_button_still_logs_and_grants_nothing()
    {
        var game = StartWithShowButton(nameof(RewardedVideoAdz.CoinsReward), "CoinAmount=40", adReady: false);

        game.Tap("TestCanvas/RewardButton");
        // Waits a second longer than the ad countdown, so a reward or an ad that came late would
        // be noticed too.
        game.Host.StepSeconds(MenuHost.Countdown + 1);

        Assert.False(game.Screen.IsShowingFullScreen);
        Assert.Equal(1, game.LogCount("CoinsReward"));
        Assert.Equal(40, game.Settings.GetInt("CoinAmount"));
    }

    [Fact]
    public void The_level_video_counts_a_watched_video_once_the_ad_pays()
    {
        var game = StartWithShowButton(nameof(RewardedVideoAdz.LevelUnlockByReward));

        game.Tap("TestCanvas/RewardButton");
        // The tap only stores the reward type. M2 stays 0 until the ad pays, and the log line then
        // carries the new value, 1.
        Assert.Equal("Watch_Level_Video", RewardedVideoAdz.Ins!.rewardType);
        Assert.Equal(0, game.Settings.GetInt("M2"));
        game.WatchAdToTheEnd(AdFormat.Rewarded);

        Assert.Equal(1, game.Settings.GetInt("M2"));
        Assert.Equal(1, game.LogCount("m2 ki vlaue?1"));
        // The notice is created when no video is ready, so with an ad available no copy of it may
        // exist.
        Assert.Null(game.Runtime.FindObject(RewardedVideoAdz.LevelLoadingTemplate + "(Clone)"));
    }

    [Fact]
    public void With_no_ad_ready_the_level_video_shows_one_no_video_notice_however_often_it_is_pressed()
    {
        var game = StartWithShowButton(nameof(RewardedVideoAdz.LevelUnlockByReward), adReady: false);
        string copyName = RewardedVideoAdz.LevelLoadingTemplate + "(Clone)";

        game.Tap("TestCanvas/RewardButton");
        var notice = game.Find(copyName);
        Assert.True(notice.ActiveInHierarchy);
        game.Tap("TestCanvas/RewardButton");
        // The second press must find the copy already on screen, so the scene still has one root
        // of that name.
        Assert.Single(game.Runtime.ActiveScene.Roots, r => r.Name == copyName);

        // OK hides the notice without destroying it, and the next press shows the same object
        // again. Level_Loading keeps the reference that makes this possible.
        game.Tap(notice.FindDescendant("OkButton")!);
        Assert.False(notice.ActiveSelf);
        game.Tap("TestCanvas/RewardButton");

        Assert.True(notice.ActiveSelf);
        Assert.Single(game.Runtime.ActiveScene.Roots, r => r.Name == copyName);
        Assert.Same(notice, RewardedVideoAdz.Ins!.Level_Loading);
        Assert.Equal(0, game.Settings.GetInt("M2"));
    }

    [Fact]
    public void Offline_the_level_video_only_sets_its_reward_type()
    {
        var game = MenuHost.Start(new MenuStart
        {
            Online = false,
            AddToMenu = b => TestScreens.RewardButton(b, "Dollar", nameof(RewardedVideoAdz.LevelUnlockByReward)),
        });
        game.GoTo(MainMenuScene.Name);

        game.Tap("TestCanvas/RewardButton");

        Assert.Equal("Watch_Level_Video", RewardedVideoAdz.Ins!.rewardType);
        Assert.Null(game.Runtime.FindObject(RewardedVideoAdz.LevelLoadingTemplate + "(Clone)"));
        Assert.Equal(0, game.Settings.GetInt("M2"));
    }

    /// <summary>
    /// Both counters start at 7 and must read 8 straight after the tap. A null debug line means
    /// that no log text is checked for that method.
    /// </summary>
    [Theory]
    [InlineData(nameof(RewardedVideoAdz.M3Rewad), "M3", null)]
    [InlineData(nameof(RewardedVideoAdz.M4Rewad), "M4", "m4 ki vlaue?8")]
    public void The_level_counter_buttons_raise_their_counter_at_once(string method, string key, string? debugLine)
    {
        var game = MenuHost.Start(new MenuStart
        {
            AddToMenu = b => TestScreens.Button(b, "CounterButton", System.Numerics.Vector2.Zero,
                Engine.UI.ButtonBinding.Call(TestScreens.RewardStarter(b), method)),
        });
        game.Settings.SetInt(key, 7);
        game.GoTo(MainMenuScene.Name);

        game.Tap("TestCanvas/CounterButton");

        Assert.Equal(8, game.Settings.GetInt(key));
        if (debugLine != null) Assert.Equal(1, game.LogCount(debugLine));
    }
}
