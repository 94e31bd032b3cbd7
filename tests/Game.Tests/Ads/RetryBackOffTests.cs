using Game.Platform.Mediation;

namespace Game.Tests.Ads;

/// <summary>Failed interstitial and rewarded loads are asked for again after 2, 4, 8, 16, 32, then 64 s, on one shared counter.</summary>
[Collection(AdsCollection.Name)]
public class RetryBackOffTests
{
    private const string LoadFailed = nameof(AdUnitEvents.LoadFailed);

    private static string Label(AdNetworkEvent e) => e.Format == AdFormat.Interstitial ? "I" : "R";

    /// <summary>Each failure in the order they came, with the wait before its unit's next load: "R2" is a rewarded failure waited out for 2 s.</summary>
    private static string[] FailuresWithWaits(AdsHost ads, int count) =>
        ads.EventsNamed(LoadFailed)
            .Where(e => e.Format is AdFormat.Interstitial or AdFormat.Rewarded)
            .Take(count)
            .Select(e => Label(e) + ads.WaitAfter(e).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();

    private static bool EachFailureRetried(AdsHost ads, int count)
    {
        var failures = ads.EventsNamed(LoadFailed).Where(e => e.Format is AdFormat.Interstitial or AdFormat.Rewarded).Take(count).ToArray();
        return failures.Length == count && failures.All(e => ads.NextLoadAfter(e) != null);
    }

    private static int Failures(AdsHost ads) =>
        ads.EventsNamed(LoadFailed).Count(e => e.Format is AdFormat.Interstitial or AdFormat.Rewarded);

    [Theory]
    // Offline at start only the rewarded unit is set up: its loads fail, and it goes on asking.
    [InlineData(false, new[] { "R2", "R4", "R8", "R16", "R32", "R64", "R64", "R64" })]
    // Online with every load failing, both units climb the one counter in turn.
    [InlineData(true, new[] { "I2", "R4", "I8", "R16", "I32", "R64", "I64", "R64" })]
    public void Consecutive_failures_wait_twice_as_long_each_time_up_to_64_seconds(bool online, string[] expected)
    {
        var ads = AdsHost.Start(new AdsStart
        {
            Online = online,
            Settings = { [AdNetworkSettings.FailAlwaysKey] = "true" },
        });

        ads.StepUntil(() => EachFailureRetried(ads, expected.Length), "the failures and their retries", maxSeconds: 600);

        Assert.Equal(expected, FailuresWithWaits(ads, expected.Length));
        Assert.True(ads.Manager.retryAttempt >= expected.Length, "the counter itself keeps growing past 6");
    }

    [Fact]
    public void A_failure_of_one_unit_lengthens_the_other_s_wait_and_a_success_of_either_resets_both()
    {
        var ads = AdsHost.Start();
        ads.CloseFirstAppOpenAndWaitForAds();
        Assert.Equal(0, ads.Manager.retryAttempt);

        // The interstitial fails twice after a close...
        ads.Network.FailNextLoads(AdFormat.Interstitial, 2);
        ads.Manager.ShowInterstitial();
        ads.WaitForFullScreen(AdFormat.Interstitial);
        ads.Screen.Close();
        ads.StepUntil(() => ads.EventsNamed(LoadFailed, AdFormat.Interstitial).Count == 2, "two interstitial failures");

        // ...then the rewarded ad fails once: it waits 8 s.
        ads.Network.FailNextLoads(AdFormat.Rewarded, 1);
        ads.Manager.ShowRewarded(() => { });
        ads.WaitForFullScreen(AdFormat.Rewarded);
        ads.Screen.Close();
        ads.StepUntil(() => ads.EventsNamed(LoadFailed, AdFormat.Rewarded).Count == 1, "the rewarded failure");
        var rewardedFailure = ads.EventsNamed(LoadFailed, AdFormat.Rewarded)[0];
        Assert.Equal(3, ads.Manager.retryAttempt);

        // The interstitial's third load (4 s after its second failure) succeeds and resets the counter.
        ads.StepUntil(() => ads.EventsNamed(nameof(AdUnitEvents.Loaded), AdFormat.Interstitial).Count >= 2 && ads.Manager.retryAttempt == 0, "the interstitial to load again");

        // The rewarded retry fails once more: after the reset it waits 2 s.
        ads.Network.FailNextLoads(AdFormat.Rewarded, 1);
        ads.StepUntil(() => ads.EventsNamed(LoadFailed, AdFormat.Rewarded).Count == 2, "the second rewarded failure");
        var afterReset = ads.EventsNamed(LoadFailed, AdFormat.Rewarded)[1];
        ads.StepUntil(() => ads.NextLoadAfter(afterReset) != null, "the rewarded retry");

        var interstitialFailures = ads.EventsNamed(LoadFailed, AdFormat.Interstitial);
        Assert.Equal([2.0, 4.0], interstitialFailures.Select(ads.WaitAfter));
        Assert.Equal(8.0, ads.WaitAfter(rewardedFailure));
        Assert.Equal(2.0, ads.WaitAfter(afterReset));
    }

    [Fact]
    public void Offline_when_the_interstitial_retry_comes_ends_the_interstitial_chain()
    {
        var ads = AdsHost.Start(new AdsStart { Settings = { [AdNetworkSettings.FailNextKey(AdFormat.Interstitial)] = "1" } });
        ads.StepUntil(() => ads.EventsNamed(LoadFailed, AdFormat.Interstitial).Count == 1, "the interstitial failure");

        ads.Host.Reachability.IsOnline = false;
        ads.StepSeconds(300);

        Assert.Equal(1, ads.LoadsRequested(AdFormat.Interstitial));
        Assert.False(ads.Manager.IsCallPending(nameof(ads.Manager.LoadInterstitial)));
    }

    [Fact]
    public void Retries_wait_in_game_time_and_stand_still_while_the_game_is_paused()
    {
        var ads = AdsHost.Start(new AdsStart { Online = false });
        ads.StepUntil(() => Failures(ads) == 1, "the first failure");

        ads.Runtime.Clock.TimeScale = 0f;
        ads.StepSeconds(30);
        Assert.Equal(1, ads.LoadsRequested(AdFormat.Rewarded));

        ads.Runtime.Clock.TimeScale = 1f;
        ads.StepSeconds(2.1);
        Assert.Equal(2, ads.LoadsRequested(AdFormat.Rewarded));
    }

    [Fact]
    public void App_open_loads_that_fail_are_not_retried()
    {
        var ads = AdsHost.Start(new AdsStart { Settings = { [AdNetworkSettings.FailNextKey(AdFormat.AppOpen)] = "1" } });
        ads.StepUntil(() => ads.EventsNamed(LoadFailed, AdFormat.AppOpen).Count == 1, "the app-open failure");

        ads.StepSeconds(200);

        Assert.Equal(1, ads.LoadsRequested(AdFormat.AppOpen));
        Assert.Equal(0, ads.Manager.retryAttempt);
    }
}
