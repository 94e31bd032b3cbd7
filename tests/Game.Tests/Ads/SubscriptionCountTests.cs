/*
 * Counts how many ad loads follow one close, and checks what a service that stays uninitialised
 * leaves unreported. Each test starts its own AdsHost, brings it to the point where ads are ready,
 * and then shows and closes an ad on the fake screen. LoadsPerClose compares the request and log
 * counters before and after that close, so loads made during start-up don't count. The service is
 * held back by an initialisation delay of "-1".
 */
using Game.Platform.Mediation;

namespace Game.Tests.Ads;

/// <summary>
/// The service's initialisation subscribes the interstitial-hidden and rewarded-hidden handlers a
/// second time, so a close asks for a new ad twice once the service has initialised (the network
/// answers one of the two).
/// </summary>
[Collection(AdsCollection.Name)]
public class SubscriptionCountTests
{
    /// <summary>
    /// Set-up and service initialisation each add one hidden handler, and each handler asks for one
    /// load. An offline start skips the interstitial set-up, leaving that format only the service's
    /// handler, while rewarded has both: hence 1 and 2 in the last row.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2, 2)]
    [InlineData(true, false, 1, 1)]
    [InlineData(false, true, 1, 2)]
    public void Loads_asked_for_per_close(bool onlineAtStart, bool serviceInitialises, int interstitialLoads, int rewardedLoads)
    {
        var ads = AdsHost.Start(new AdsStart
        {
            Online = onlineAtStart,
            Settings = { [AdNetworkSettings.InitDelayKey] = serviceInitialises ? "0.25" : "-1" },
        });
        if (serviceInitialises) ads.WaitForInitialisation();
        if (onlineAtStart)
        {
            ads.CloseFirstAppOpenAndWaitForAds();
        }
        else
        {
            // Later online, a loading-delay panel asks for the interstitial without its set-up.
            ads.Host.Reachability.IsOnline = true;
            ads.Manager.LoadInterstitial();
            ads.WaitUntilReady(AdFormat.Interstitial);
            ads.WaitUntilReady(AdFormat.Rewarded);
        }

        Assert.Equal(interstitialLoads, LoadsPerClose(ads, AdFormat.Interstitial, "Load interstitial", () => ads.Manager.ShowInterstitial()));
        Assert.Equal(rewardedLoads, LoadsPerClose(ads, AdFormat.Rewarded, "Load rewarded ad", () => ads.Manager.ShowRewarded(() => { })));
    }

    /// <summary>Shows an ad, closes it and counts the load requests (and their debug lines) that follow.</summary>
    private static int LoadsPerClose(AdsHost ads, AdFormat format, string debugLine, Action show)
    {
        int loads = ads.LoadsRequested(format);
        int lines = ads.LogCount(debugLine);
        show();
        ads.WaitForFullScreen(format);
        ads.Screen.Close();
        ads.WaitUntilReady(format);
        // WaitUntilReady can return on the first answered load, so further steps let late requests
        // reach the counter.
        ads.Step(5);
        int requested = ads.LoadsRequested(format) - loads;
        // Each request must have its own debug line; a load made by another path would fail here.
        Assert.Equal(requested, ads.LogCount(debugLine) - lines);
        return requested;
    }

    [Fact]
    public void Each_rewarded_interstitial_subscription_adds_one_more_run_of_the_interstitial_handlers()
    {
        var ads = AdsHost.Start();
        ads.WaitForInitialisation();
        ads.CloseFirstAppOpenAndWaitForAds();

        ads.Manager.RewardedInterstitialAd();

        // Two loads per close after a normal start, plus one for the subscription just added.
        Assert.Equal(3, LoadsPerClose(ads, AdFormat.Interstitial, "Load interstitial", () => ads.Manager.ShowInterstitial()));
        ads.Network.FailNextLoads(AdFormat.Interstitial, 1);
        ads.Manager.ShowInterstitial();
        ads.WaitForFullScreen(AdFormat.Interstitial);
        ads.Screen.Close();
        ads.StepUntil(() => ads.Network.CountEvents(nameof(AdUnitEvents.LoadFailed), AdFormat.Interstitial) == 1, "the failed load");
        // A single LoadFailed event brings the counter to 2 because the failure handler runs twice
        // for it.
        Assert.Equal(2, ads.Manager.retryAttempt);
    }

    [Fact]
    public void Revenue_is_reported_only_once_the_service_has_initialised()
    {
        var ads = AdsHost.Start(new AdsStart { Settings = { [AdNetworkSettings.InitDelayKey] = "-1" } });
        ads.CloseFirstAppOpenAndWaitForAds();
        ads.Manager.ShowRewarded(() => { });
        ads.WaitForFullScreen(AdFormat.Rewarded);
        ads.Screen.Close();
        ads.Step(5);

        // Proves there was revenue to report, so the empty lists below mean it was withheld.
        Assert.True(ads.Network.CountEvents(nameof(AdUnitEvents.RevenuePaid)) >= 2, "the network did pay for impressions");
        Assert.Empty(ads.Analytics.RecentEvents);
        Assert.Empty(ads.Attribution.RecentRecords);
    }
}
