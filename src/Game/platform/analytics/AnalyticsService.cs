using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Diagnostics;
using Engine.Settings;

namespace Game.Platform.Analytics;

public enum AnalyticsValueKind { Text, Number }

/// <summary>One named parameter of an analytics event: a string or a 64-bit number.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, double Number)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.Text, value ?? "", 0d);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Number, null, value);

    /// <summary>The value: a string or a boxed double.</summary>
    public object Value => Kind == AnalyticsValueKind.Text ? Text! : Number;

    public override string ToString() => Kind == AnalyticsValueKind.Text ? $"{Name}=\"{Text}\"" : $"{Name}={Number.ToString("R", CultureInfo.InvariantCulture)}";
}

/// <summary>A logged analytics event: its name and parameters in the order given.</summary>
public sealed record AnalyticsEvent(DateTime Utc, string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>
/// The local analytics service: every event becomes one JSON line in "analytics.jsonl" in its
/// folder, and the latest events stay in memory. Safe to call from any thread; file errors are
/// logged, never thrown.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static readonly PerRuntime<AnalyticsService> Sinks = new(r => new AnalyticsService(PerRuntime<AnalyticsService>.DefaultFolder(r), r.Log));
    private readonly EventJournal<AnalyticsEvent> _journal;

    /// <summary>An analytics service writing to the user's data folder.</summary>
    public AnalyticsService(EngineLog? log)
        : this(DataFolder.Default(), log)
    {
    }

    /// <param name="folder">The folder of the event file; null keeps the events in memory only.</param>
    public AnalyticsService(string? folder, EngineLog? log) => _journal = new EventJournal<AnalyticsEvent>(folder, FileName, log);

    /// <summary>The service of a running engine: the one given with <see cref="Use"/>, else one made on first use.</summary>
    public static AnalyticsService For(EngineRuntime runtime) => Sinks.For(runtime);

    public static void Use(EngineRuntime runtime, AnalyticsService service) => Sinks.Use(runtime, service);

    public string? FilePath => _journal.FilePath;

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> RecentEvents => _journal.Recent;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var e = new AnalyticsEvent(DateTime.UtcNow, name, parameters.ToArray());
        _journal.Append(e, static (json, ev) =>
        {
            json.WriteString("time", ev.Utc);
            json.WriteString("event", ev.Name);
            json.WriteStartObject("parameters");
            foreach (var p in ev.Parameters)
            {
                if (p.Kind == AnalyticsValueKind.Text) json.WriteString(p.Name, p.Text);
                else if (double.IsFinite(p.Number)) json.WriteNumber(p.Name, p.Number);
                else json.WriteNull(p.Name);
            }
            json.WriteEndObject();
        });
    }
}
