using System.Text.Json;
using Engine;
using Engine.Diagnostics;
using Engine.Settings;
using Game.Platform.Analytics;

namespace Game.Platform.Attribution;

/// <summary>Which mediation served an ad, as the attribution service numbers them.</summary>
public enum MediationKind
{
    Unknown = 0,
    Direct = 1,
    Custom = 2,
    HouseNetwork = 3,
}

/// <summary>One ad-revenue record: network, mediation, amount, currency and extra string pairs in order.</summary>
public sealed record AdRevenueRecord(
    string Network,
    MediationKind Mediation,
    double Revenue,
    string Currency,
    IReadOnlyList<KeyValuePair<string, string>> Extras);

/// <summary>
/// The local attribution service: every ad-revenue record becomes one JSON line in
/// "attribution.jsonl" in its folder, and the latest records stay in memory. Safe to call from any
/// thread; file errors are logged, never thrown.
/// </summary>
public sealed class AttributionService
{
    public const string FileName = "attribution.jsonl";

    private static readonly PerRuntime<AttributionService> Sinks = new(r => new AttributionService(PerRuntime<AttributionService>.DefaultFolder(r), r.Log));
    private readonly EventJournal<(DateTime Utc, AdRevenueRecord Record)> _journal;

    /// <summary>An attribution service writing to the user's data folder.</summary>
    public AttributionService(EngineLog? log)
        : this(DataFolder.Default(), log)
    {
    }

    /// <param name="folder">The folder of the record file; null keeps the records in memory only.</param>
    public AttributionService(string? folder, EngineLog? log) => _journal = new(folder, FileName, log);

    /// <summary>The service of a running engine: the one given with <see cref="Use"/>, else one made on first use.</summary>
    public static AttributionService For(EngineRuntime runtime) => Sinks.For(runtime);

    public static void Use(EngineRuntime runtime, AttributionService service) => Sinks.Use(runtime, service);

    public string? FilePath => _journal.FilePath;

    /// <summary>The latest records, oldest first.</summary>
    public IReadOnlyList<AdRevenueRecord> RecentRecords => _journal.Recent.Select(r => r.Record).ToArray();

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var kept = record with { Extras = record.Extras.ToArray() };
        _journal.Append((DateTime.UtcNow, kept), static (json, r) =>
        {
            json.WriteString("time", r.Utc);
            json.WriteString("network", r.Record.Network);
            json.WriteNumber("mediation", (int)r.Record.Mediation);
            if (double.IsFinite(r.Record.Revenue)) json.WriteNumber("revenue", r.Record.Revenue);
            else json.WriteNull("revenue");
            json.WriteString("currency", r.Record.Currency);
            json.WriteStartObject("extras");
            foreach (var (key, value) in r.Record.Extras) json.WriteString(key, value);
            json.WriteEndObject();
        });
    }
}
