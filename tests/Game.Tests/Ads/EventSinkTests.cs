/*
 * Checks the two event sinks, AnalyticsService and AttributionService, through what they write and
 * what they remember. Given a folder, a sink appends one JSON line per event, which the tests
 * parse back; given none, it keeps events in memory only. Further cases cover a path that cannot
 * be written, the limit on remembered events, and the sink that For hands out for a runtime.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Game.Platform.Analytics;
using Game.Platform.Attribution;
using TestKit;

namespace Game.Tests.Ads;

/// <summary>The local analytics and attribution services: one JSON line per event, the latest in memory, file errors logged.</summary>
public class EventSinkTests
{
    private static EngineLog QuietLog() => new(null, writeToStandardError: false);

    [Fact]
    public void An_analytics_event_is_one_json_line_with_its_parameters_in_order_and_typed()
    {
        using var folder = new TempFolder();
        var analytics = new AnalyticsService(folder.Path, QuietLog());

        // The names are given out of alphabetical order so that sorting would show, and the quote
        // inside the text checks that it is escaped in the JSON.
        analytics.LogEvent("ad_impression", AnalyticsParameter.Of("b_text", "x\"y"), AnalyticsParameter.Of("a_number", 0.5));
        analytics.LogEvent("second");

        var lines = File.ReadAllLines(folder.File(AnalyticsService.FileName));
        Assert.Equal(2, lines.Length);
        var root = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("ad_impression", root.GetProperty("event").GetString());
        // EnumerateObject yields properties in the order they stand in the text, so this compares
        // the written order.
        var parameters = root.GetProperty("parameters").EnumerateObject().ToArray();
        Assert.Equal(["b_text", "a_number"], parameters.Select(p => p.Name));
        Assert.Equal(JsonValueKind.String, parameters[0].Value.ValueKind);
        Assert.Equal("x\"y", parameters[0].Value.GetString());
        Assert.Equal(0.5, parameters[1].Value.GetDouble());
        Assert.Equal(["ad_impression", "second"], analytics.RecentEvents.Select(e => e.Name));
    }

    [Fact]
    public void An_attribution_record_is_one_json_line()
    {
        using var folder = new TempFolder();
        var attribution = new AttributionService(folder.Path, QuietLog());

        attribution.TrackAdRevenue(new AdRevenueRecord("House", MediationKind.HouseNetwork, 0.0125, "USD", [new("ad_unit", "u"), new("ad_type", "rewarded")]));

        var root = JsonDocument.Parse(File.ReadAllLines(folder.File(AttributionService.FileName)).Single()).RootElement;
        Assert.Equal("House", root.GetProperty("network").GetString());
        // The mediation kind is written as its number, not its name; GetInt32 would throw on a
        // string.
        Assert.Equal(3, root.GetProperty("mediation").GetInt32());
        Assert.Equal(0.0125, root.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", root.GetProperty("currency").GetString());
        Assert.Equal(["ad_unit", "ad_type"], root.GetProperty("extras").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_and_the_events_stay_in_memory()
    {
        using var folder = new TempFolder();
        // A file already stands at the path given as the folder, so neither sink can create its
        // own file beneath it.
        string notAFolder = folder.File("taken");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        var log = QuietLog();
        var analytics = new AnalyticsService(notAFolder, log);
        var attribution = new AttributionService(notAFolder, log);

        for (int i = 0; i < 3; i++)
        {
            analytics.LogEvent("e", AnalyticsParameter.Of("i", i));
            attribution.TrackAdRevenue(new AdRevenueRecord("House", MediationKind.HouseNetwork, i, "USD", []));
        }

        Assert.Equal(3, analytics.RecentEvents.Count);
        Assert.Equal(3, attribution.RecentRecords.Count);
        // Both sinks share this log and fail three times each, yet 2 warnings are expected, one
        // per sink and not 6. The events must still be remembered although the writes failed.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void Memory_keeps_the_latest_events_only()
    {
        var analytics = new AnalyticsService((string?)null, QuietLog());

        // Ten events too many push out e0 to e9, so the oldest one left is e10 and the list stays
        // in order of arrival.
        for (int i = 0; i < EventJournal<AnalyticsEvent>.DefaultCapacity + 10; i++) analytics.LogEvent("e" + i);

        Assert.Equal(EventJournal<AnalyticsEvent>.DefaultCapacity, analytics.RecentEvents.Count);
        Assert.Equal("e10", analytics.RecentEvents[0].Name);
        Assert.Null(analytics.FilePath);
    }

    [Fact]
    public void A_sink_made_for_a_game_without_a_settings_file_writes_no_file()
    {
        var runtime = new Engine.EngineRuntime();

        Assert.Null(AnalyticsService.For(runtime).FilePath);
        Assert.Null(AttributionService.For(runtime).FilePath);
        // Repeated calls for one runtime must give the same sink, or events logged through one
        // call would be absent from the next.
        Assert.Same(AnalyticsService.For(runtime), AnalyticsService.For(runtime));
    }
}
