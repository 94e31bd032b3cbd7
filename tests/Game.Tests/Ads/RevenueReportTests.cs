/*
 * Drives ads through an AdsHost and compares what the analytics and attribution services recorded
 * for the paid impressions. Initialised gets past the start-up app-open ad, and ShowOne then puts
 * up one ad of the wanted format. Tests mostly count events beforehand and look at what was added,
 * since start-up leaves a report of its own. Two tests raise the revenue event on the network
 * directly, to choose its arguments or its threads.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Game.Platform.Analytics;
using Game.Platform.Attribution;
using Game.Platform.Mediation;
using TestKit;

namespace Game.Tests.Ads;

/// <summary>Every paid impression becomes one "ad_impression" analytics event and one attribution revenue record.</summary>
[Collection(AdsCollection.Name)]
public class RevenueReportTests
{
    /// <summary>
    /// Closing the start-up app-open ad here puts its impression ahead of the counts a test takes
    /// next.
    /// </summary>
    private static AdsHost Initialised(AdsStart? start = null)
    {
        var ads = AdsHost.Start(start);
        ads.WaitForInitialisation();
        ads.CloseFirstAppOpenAndWaitForAds();
        return ads;
    }

    private static void ShowOne(AdsHost ads, AdFormat format)
    {
        // There is no default case: a format missing here would show nothing and leave the caller
        // waiting for a report, so a new format needs its case before it joins the theory below.
        switch (format)
        {
            case AdFormat.Banner: ads.Manager.ShowBanner(); break;
            case AdFormat.MediumRectangle: ads.Manager.ShowMRecAds(); break;
            case AdFormat.Interstitial: ads.Manager.ShowInterstitial(); break;
            case AdFormat.AppOpen: ads.Manager.ShowAppOpen(); break;
            case AdFormat.Rewarded: ads.Manager.ShowRewarded(() => { }); break;
        }
    }

    [Theory]
    [InlineData(AdFormat.Banner, "banner")]
    [InlineData(AdFormat.MediumRectangle, "medium_rectangle")]
    [InlineData(AdFormat.Interstitial, "interstitial")]
    [InlineData(AdFormat.AppOpen, "app_open")]
    [InlineData(AdFormat.Rewarded, "rewarded")]
    public void An_impression_is_reported_with_the_exact_event_and_record(AdFormat format, string formatName)
    {
        var ads = Initialised();
        int events = ads.Analytics.RecentEvents.Count;
        int records = ads.Attribution.RecentRecords.Count;

        ShowOne(ads, format);
        ads.StepUntil(() => ads.Analytics.RecentEvents.Count > events, "the impression report");
        // Three more steps give a doubled report time to turn up, which Assert.Single then
        // catches.
        ads.Step(3);

        var e = Assert.Single(ads.Analytics.RecentEvents.Skip(events));
        double revenue = AdMediation.RevenueOf(format);
        Assert.Equal("ad_impression", e.Name);
        // Order counts as well as names and values: other tests here read parameters by position,
        // 1 for the source, 2 for the unit, 3 for the format and 4 for the value.
        Assert.Equal(
            [
                AnalyticsParameter.Of("ad_platform", "local"),
                AnalyticsParameter.Of("ad_source", AdMediation.HouseNetworkName),
                AnalyticsParameter.Of("ad_unit_name", ads.UnitOf(format)),
                AnalyticsParameter.Of("ad_format", formatName),
                AnalyticsParameter.Of("value", revenue),
                AnalyticsParameter.Of("currency", "USD"),
            ],
            e.Parameters);
        Assert.Equal(
            [AnalyticsValueKind.Text, AnalyticsValueKind.Text, AnalyticsValueKind.Text, AnalyticsValueKind.Text, AnalyticsValueKind.Number, AnalyticsValueKind.Text],
            e.Parameters.Select(p => p.Kind));

        var r = Assert.Single(ads.Attribution.RecentRecords.Skip(records));
        Assert.Equal(AdMediation.HouseNetworkName, r.Network);
        Assert.Equal(3, (int)r.Mediation);
        Assert.Equal(revenue, r.Revenue);
        Assert.Equal("USD", r.Currency);
        Assert.Equal([new("ad_unit", ads.UnitOf(format)), new KeyValuePair<string, string>("ad_type", formatName)], r.Extras);
    }

    [Fact]
    public void The_unit_reported_is_the_one_in_the_record_not_the_event_s_first_argument()
    {
        var ads = Initialised();
        int events = ads.Analytics.RecentEvents.Count;
        var record = new AdEventInfo("Elsewhere", "00000000000000aa", "interstitial", 0.25);

        // The two ids differ so that the source of the reported one is plain. No step follows, so
        // both services must have their entry when this call returns.
        ads.Network.Interstitial.RaiseRevenuePaid("ffffffffffffffff", record);

        var e = ads.Analytics.RecentEvents.Skip(events).Single();
        Assert.Equal("00000000000000aa", e.Parameters[2].Text);
        Assert.Equal("Elsewhere", e.Parameters[1].Text);
        Assert.Equal(0.25, e.Parameters[4].Number);
        Assert.Equal("00000000000000aa", ads.Attribution.RecentRecords[^1].Extras[0].Value);
    }

    [Fact]
    public void The_ad_platform_name_is_a_setting()
    {
        var ads = Initialised(new AdsStart { Settings = { ["Ads.AdPlatform"] = "house-network" } });

        ShowOne(ads, AdFormat.Interstitial);
        // One show adds one event, so a total of two counts on the start-up app-open impression as
        // the first.
        ads.StepUntil(() => ads.Analytics.RecentEvents.Count >= 2, "the impression report");

        Assert.Equal("house-network", ads.Analytics.RecentEvents[^1].Parameters[0].Text);
    }

    [Fact]
    public void Revenue_marked_for_the_background_arrives_on_another_thread_and_is_still_reported()
    {
        using var folder = new TempFolder();
        var ads = Initialised(new AdsStart { SinkFolder = folder.Path, Settings = { [AdNetworkSettings.RevenueOnBackgroundKey] = "true" } });
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new ConcurrentBag<int>();
        // A handler runs on the thread that raises the event, so this notes where the report came
        // from; the bag is concurrent because that thread is not the test's own.
        ads.Network.Rewarded.RevenuePaid += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        ShowOne(ads, AdFormat.Rewarded);
        ads.WaitForFullScreen(AdFormat.Rewarded);
        ads.Step(3);

        // The worker thread runs on its own time: wait for it (generously; nothing here is timed).
        bool Reported() =>
            ads.Analytics.RecentEvents.Any(e => e.Parameters[3].Text == "rewarded")
            && ads.Attribution.RecentRecords.Any(r => r.Extras[1].Value == "rewarded");
        // No frame is stepped during this wait, so the reports must finish without the main loop.
        // The bag must also hold something, or the check after it would pass on an empty one.
        Assert.True(SpinWait.SpinUntil(() => !threads.IsEmpty && Reported(), TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain(mainThread, threads);
    }

    [Fact]
    public void Impressions_reported_from_many_threads_at_once_all_reach_the_files_whole()
    {
        using var folder = new TempFolder();
        var ads = Initialised(new AdsStart { SinkFolder = folder.Path });
        int before = ads.Analytics.RecentEvents.Count;
        const int n = 300;

        // Each call pays a different amount, 0 to 299, so a lost or doubled report shows in the
        // values as well as in the count.
        Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            ads.Network.Banner.RaiseRevenuePaid(ads.Manager.AdBanner, new AdEventInfo("House", ads.Manager.AdBanner, "banner", i)));

        Assert.Equal(before + n, ads.Analytics.RecentEvents.Count);
        Assert.Equal(before + n, ads.Attribution.RecentRecords.Count);
        var analyticsLines = File.ReadAllLines(folder.File(AnalyticsService.FileName));
        var attributionLines = File.ReadAllLines(folder.File(AttributionService.FileName));
        Assert.Equal(before + n, analyticsLines.Length);
        Assert.Equal(before + n, attributionLines.Length);
        // Threads finish in no fixed order, hence the sort. Start-up lines come first in the file
        // and are skipped; a line mixed with another would fail to parse.
        var values = analyticsLines.Skip(before)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("value").GetDouble())
            .Order();
        Assert.Equal(Enumerable.Range(0, n).Select(i => (double)i), values);
        Assert.All(attributionLines, l => Assert.Equal(3, JsonDocument.Parse(l).RootElement.GetProperty("mediation").GetInt32()));
    }
}
