/*
 * Plays rewarded ads and counts how often the caller's callback is paid. Ready starts a host,
 * closes the start-up app-open ad and puts a RewardProbe in the scene; a test hands the probe's
 * GiveReward to ShowRewarded, which keeps it in the static AdsManager.NotifyReward until it is
 * paid. The tests then differ in how the ad ends: a full countdown, an early close, a scene
 * change, a failed display or a repeated report.
 */
using Engine;
using Game.Ads;
using Game.Platform.Mediation;
using TestKit;

namespace Game.Tests.Ads;

/// <summary>A reward method on a scene object, as the reward dispatcher will be.</summary>
internal sealed class RewardProbe : Component
{
    /// <summary>
    /// A count and not a flag, so that a second payment shows as 2.
    /// </summary>
    public int Paid;

    /// <summary>
    /// As an instance method it makes a delegate whose target is the probe, which ties the callback
    /// to an object that a scene change can destroy.
    /// </summary>
    public void GiveReward() => Paid++;
}

/// <summary>A rewarded ad pays its caller's callback once, and only after its countdown has run out.</summary>
[Collection(AdsCollection.Name)]
public class RewardTests
{
    private static (AdsHost Ads, RewardProbe Probe) Ready()
    {
        var ads = AdsHost.Start();
        ads.CloseFirstAppOpenAndWaitForAds();
        var probe = new SceneObject("Rewards").AddComponent<RewardProbe>();
        // The probe's object joins the active scene, so loading another scene destroys it.
        ads.Runtime.AddToScene(probe.Owner);
        return (ads, probe);
    }

    [Fact]
    public void The_reward_comes_after_the_full_countdown_before_the_ad_hides_and_only_once()
    {
        var (ads, probe) = Ready();

        ads.Manager.ShowRewarded(probe.GiveReward);
        ads.WaitForFullScreen(AdFormat.Rewarded);
        ads.StepUntil(() => ads.Screen.CountdownLeft < 0.5f, "the countdown to near its end");
        Assert.Equal(0, probe.Paid);
        // The text rounds up: with 0.4 s left it still reads 1, and nothing has been paid.
        Assert.Equal("Reward in 1", ads.Screen.CountdownText);

        ads.StepUntil(() => probe.Paid > 0, "the reward");
        Assert.True(ads.Screen.IsShowingFullScreen, "the ad is still up when it pays");
        Assert.Equal("Reward earned", ads.Screen.CountdownText);
        Assert.True(ads.Screen.PressClose());
        // Two further seconds leave room for a wrong second payment when the ad hides.
        ads.StepSeconds(2);

        Assert.Equal(1, probe.Paid);
        Assert.Null(AdsManager.NotifyReward);
        var order = ads.Network.RaisedEvents.Where(e => e.Format == AdFormat.Rewarded).Select(e => e.Name).ToArray();
        Assert.True(Array.IndexOf(order, nameof(AdUnitEvents.RewardReceived)) < Array.LastIndexOf(order, nameof(AdUnitEvents.Hidden)));
    }

    [Fact]
    public void The_countdown_runs_in_real_time_while_the_game_is_paused()
    {
        var (ads, probe) = Ready();
        ads.Runtime.Clock.TimeScale = 0f;

        ads.Manager.ShowRewarded(probe.GiveReward);
        // StepSeconds moves real time on although the game clock stands still. Six seconds cover
        // the whole countdown, while the four in the early-close test do not.
        ads.StepSeconds(6);

        Assert.Equal(1, probe.Paid);
    }

    [Fact]
    public void An_ad_closed_before_its_countdown_ends_pays_nothing()
    {
        var (ads, probe) = Ready();

        ads.Manager.ShowRewarded(probe.GiveReward);
        ads.WaitForFullScreen(AdFormat.Rewarded);
        ads.StepSeconds(4);
        ads.Host.TapAt(ads.Screen.CloseButtonRect.Center);
        // Had the countdown gone on after the close, these ten seconds would have brought it to
        // its end and paid.
        ads.StepSeconds(10);

        Assert.False(ads.Screen.IsShowingFullScreen);
        Assert.Equal(0, probe.Paid);
        Assert.Equal(0, ads.Network.CountEvents(nameof(AdUnitEvents.RewardReceived)));
    }

    [Fact]
    public void A_second_reward_report_for_the_same_ad_pays_nothing_more()
    {
        var (ads, probe) = Ready();
        ads.Manager.ShowRewarded(probe.GiveReward);
        ads.StepUntil(() => probe.Paid > 0, "the reward");

        ads.Network.Rewarded.RaiseRewardReceived(ads.Manager.AdReward, new AdReward("reward", 1), new AdEventInfo("House", ads.Manager.AdReward, "rewarded", 0));

        Assert.Equal(1, probe.Paid);
        // The line is logged for both reports, though just the first one pays, so it counts
        // reports and not payments.
        Assert.Equal(2, ads.LogCount("Reward should give to user "));
    }

    [Fact]
    public void With_no_ad_ready_nothing_shows_the_new_callback_is_dropped_and_the_stored_one_stays()
    {
        var (ads, probe) = Ready();
        var other = ads.Runtime.FindObject("Rewards")!.AddComponent<RewardProbe>();
        ads.Manager.ShowRewarded(probe.GiveReward);
        ads.WaitForFullScreen(AdFormat.Rewarded);
        // Closing at once uses up the ad without paying, so the probe's callback stays stored and
        // no new ad is ready yet.
        ads.Screen.Close();
        Assert.False(ads.IsReady(AdFormat.Rewarded));
        int loads = ads.LoadsRequested(AdFormat.Rewarded);
        int shows = ads.Network.CountCalls(nameof(AdMediation.Show), AdFormat.Rewarded);

        ads.Manager.ShowRewarded(other.GiveReward);

        // Delegates are equal when target and method match, so this tells the first probe's
        // callback from the other's even though both run the same method.
        Assert.Equal(probe.GiveReward, AdsManager.NotifyReward);
        Assert.Equal(loads, ads.LoadsRequested(AdFormat.Rewarded));
        Assert.Equal(shows, ads.Network.CountCalls(nameof(AdMediation.Show), AdFormat.Rewarded));
        Assert.Contains("Show rewarded ad", ads.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_callback_whose_object_went_with_its_scene_is_skipped()
    {
        var (ads, probe) = Ready();

        ads.Manager.ShowRewarded(probe.GiveReward);
        ads.WaitForFullScreen(AdFormat.Rewarded);
        ads.Runtime.LoadScene(AdsHost.SecondScene);
        // The countdown has to finish after the probe is gone, so that the reward arrives with
        // nobody left to take it.
        ads.StepUntil(() => ads.Screen.CountdownDone, "the countdown");
        ads.Step(3);

        Assert.True(probe.IsDestroyed);
        Assert.Equal(0, probe.Paid);
        Assert.Contains(ads.Log.Lines, l => l.Message.Contains("RewardProbe is gone", StringComparison.Ordinal));
        Assert.Equal(0, ads.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
        Assert.True(ads.Screen.IsShowingFullScreen, "the ad itself outlives the scene");
    }

    [Fact]
    public void A_failed_display_asks_for_a_new_rewarded_ad()
    {
        var (ads, probe) = Ready();
        int loads = ads.LoadsRequested(AdFormat.Rewarded);
        ads.Network.FailNextShows(AdFormat.Rewarded, 1);

        ads.Manager.ShowRewarded(probe.GiveReward);
        ads.WaitUntilReady(AdFormat.Rewarded);

        // Exactly one more load: the failed show used up the ready ad, and the replacement is
        // asked for once.
        Assert.Equal(loads + 1, ads.LoadsRequested(AdFormat.Rewarded));
        Assert.False(ads.Screen.IsShowingFullScreen);
        Assert.Equal(0, probe.Paid);
    }
}
