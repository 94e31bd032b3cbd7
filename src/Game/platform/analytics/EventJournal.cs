using System.Text;
using System.Text.Json;
using Engine;
using Engine.Diagnostics;

namespace Game.Platform.Analytics;

/// <summary>
/// Where a local sink keeps its records: one JSON object per line appended to a file in a folder,
/// and the latest records in memory. Safe to use from any thread. A file that cannot be written is
/// reported once in the log and the records go on in memory; nothing is thrown.
/// </summary>
public sealed class EventJournal<T>
{
    public const int DefaultCapacity = 500;

    private readonly object _gate = new();
    private readonly Queue<T> _recent = new();
    private readonly int _capacity;
    private readonly EngineLog? _log;
    private bool _failureReported;

    /// <param name="folder">The folder of the file; null keeps the records in memory only.</param>
    public EventJournal(string? folder, string fileName, EngineLog? log, int capacity = DefaultCapacity)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        FilePath = folder is null ? null : Path.Combine(folder, fileName);
        _log = log;
        _capacity = capacity;
    }

    /// <summary>The file the records go to, or null when they are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The latest records, oldest first.</summary>
    public IReadOnlyList<T> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    /// <summary>Keeps <paramref name="record"/> and appends the JSON object that <paramref name="write"/> writes as one line.</summary>
    public void Append(T record, Action<Utf8JsonWriter, T> write)
    {
        string? line = FilePath is null ? null : ToJsonLine(record, write);
        lock (_gate)
        {
            if (_recent.Count == _capacity) _recent.Dequeue();
            _recent.Enqueue(record);
            if (line is not null) WriteLine(line);
        }
    }

    private static string ToJsonLine(T record, Action<Utf8JsonWriter, T> write)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            write(json, record);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    // Called with the gate held, so lines from several threads never interleave.
    private void WriteLine(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath!, line, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_failureReported) return;
            _failureReported = true;
            _log?.Warning($"The event file '{FilePath}' cannot be written ({e.GetType().Name}); its events are kept in memory only.");
        }
    }
}

/// <summary>One sink per running engine: the one a test or the start-up code put there, or a default made on first use.</summary>
internal sealed class PerRuntime<T> where T : class
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, T> _table = new();
    private readonly Func<EngineRuntime, T> _make;

    public PerRuntime(Func<EngineRuntime, T> make) => _make = make;

    public T For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return _table.GetValue(runtime, r => _make(r));
    }

    public void Use(EngineRuntime runtime, T sink)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sink);
        _table.AddOrUpdate(runtime, sink);
    }

    /// <summary>
    /// The folder a sink made on first use writes to: the folder of the runtime's settings file
    /// (the user's data folder in the game), or none when the settings live in memory (tests).
    /// </summary>
    public static string? DefaultFolder(EngineRuntime runtime) =>
        runtime.Settings.FilePath is { } file ? Path.GetDirectoryName(Path.GetFullPath(file)) : null;
}
