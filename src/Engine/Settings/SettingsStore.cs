using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Settings;

/// <summary>
/// The game's integer key-value progress store, kept as one small JSON object of
/// string to int. Every change reaches disk at once by writing a temporary file beside
/// the store, forcing it to disk and renaming it over the store, so that a crash at any
/// moment leaves either the old or the new file, never a torn one.
/// </summary>
public sealed class SettingsStore
{
    private const string TempSuffix = ".tmp";

    private static int s_instances;

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly string? _tempPath;

    // True while memory holds changes the file does not have yet.
    private bool _unsaved;

    // True while the last write failed; cleared, with a log line, by the next good write.
    private bool _writeFailing;

    // A damaged or unreadable file that could not be moved aside: it is never written over
    // until it has been moved aside, so whatever is in it stays recoverable.
    private bool _damagedFileInPlace;
    private string _damage = "";

    public SettingsStore(string filePath, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.GetFullPath(filePath);
        // Unique per process and per store, so that two writers never share a temporary file.
        int instance = Interlocked.Increment(ref s_instances);
        _tempPath = string.Create(CultureInfo.InvariantCulture, $"{FilePath}.{Environment.ProcessId}-{instance}{TempSuffix}");
        lock (_gate)
        {
            RemoveLeftoverTempFiles();
            Load();
        }
    }

    private SettingsStore(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>A store with no file behind it, for tests.</summary>
    public static SettingsStore InMemory(EngineLog log) => new(log);

    /// <summary>The full path of the store's file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while a change could not be written to disk; the next change or <see cref="Flush"/> retries.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _unsaved;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int stored) && stored == value)
            {
                return;
            }
            _values[key] = value;
            _unsaved = true;
            Save();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key))
            {
                return;
            }
            _unsaved = true;
            Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
            {
                return;
            }
            _values.Clear();
            _unsaved = true;
            Save();
        }
    }

    /// <summary>Writes the store again if an earlier write failed; otherwise the file is already up to date.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_unsaved)
            {
                Save();
            }
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate)
        {
            return new Dictionary<string, int>(_values, StringComparer.Ordinal);
        }
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path))
                {
                    _log.Warning($"The settings store '{path}' is a folder, not a file; progress is kept in memory only until it is removed.");
                    _damagedFileInPlace = true;
                    _damage = "was a folder";
                }
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.GetType().Name}: {e.Message})");
            return;
        }

        if (!TryParse(bytes, _values, out string? problem))
        {
            _values.Clear();
            SetAside(problem);
        }
    }

    /// <summary>Reads a JSON object of string to int; anything else is reported as a problem.</summary>
    internal static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, out string problem)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "is empty";
            return false;
        }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "is not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                {
                    problem = $"holds a value for '{key}' that is not a whole number in the int range";
                    return false;
                }
                into[key] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject)
            {
                problem = "is not a complete JSON object";
                return false;
            }
            // Anything after the closing brace other than white space makes the reader throw here.
            if (reader.Read())
            {
                problem = "has data after the JSON object";
                return false;
            }
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
            return false;
        }
        problem = "";
        return true;
    }

    private void SetAside(string problem)
    {
        bool firstAttempt = !_damagedFileInPlace;
        _damage = problem;
        string path = FilePath!;
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }
        try
        {
            File.Move(path, target);
            _damagedFileInPlace = false;
            _log.Warning($"The settings store '{path}' {problem}; it was moved aside to '{target}' and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _damagedFileInPlace = true;
            if (!firstAttempt)
            {
                return;
            }
            _log.Warning($"The settings store '{path}' {problem} and could not be moved aside ({e.GetType().Name}: {e.Message}); the game starts with default settings and leaves the file untouched.");
        }
    }

    private void RemoveLeftoverTempFiles()
    {
        // A temporary file is only ever renamed over the store once complete, so one left
        // behind is a write that a crash interrupted: the store itself still holds the
        // last complete write, and the leftover is dropped.
        string path = FilePath!;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (folder is null || !Directory.Exists(folder))
            {
                return;
            }
            string pattern = Path.GetFileName(path) + ".*" + TempSuffix;
            foreach (string leftover in Directory.EnumerateFiles(folder, pattern))
            {
                try
                {
                    File.Delete(leftover);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Debug($"Could not remove the leftover settings file '{leftover}': {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Debug($"Could not look for leftover settings files beside '{path}': {e.Message}");
        }
    }

    private void Save()
    {
        if (FilePath is null)
        {
            _unsaved = false;
            return;
        }
        if (_damagedFileInPlace)
        {
            if (Directory.Exists(FilePath))
            {
                return;
            }
            if (File.Exists(FilePath))
            {
                SetAside(_damage);
                if (_damagedFileInPlace)
                {
                    return;
                }
            }
            _damagedFileInPlace = false;
        }

        string temp = _tempPath!;
        try
        {
            if (Path.GetDirectoryName(FilePath) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            var buffer = new ArrayBufferWriter<byte>(256);
            WriteJson(buffer);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Error($"The settings store '{FilePath}' could not be written ({e.GetType().Name}: {e.Message}); the change is kept in memory and written with the next change.");
            }
            return;
        }
        _unsaved = false;
        if (_writeFailing)
        {
            _writeFailing = false;
            _log.Info($"The settings store '{FilePath}' is written again.");
        }
    }

    private void WriteJson(IBufferWriter<byte> output)
    {
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var pair in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            json.WriteNumber(pair.Key, pair.Value);
        }
        json.WriteEndObject();
        json.Flush();
        output.Write("\n"u8);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
