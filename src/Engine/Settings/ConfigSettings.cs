using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Engine.Settings;

/// <summary>
/// String configuration: links, ad identifiers and tuning values. A value comes from the
/// first of these that has the key: an override given with <see cref="Set"/>, the process
/// environment (CITYMISSIONS_ and the key upper-cased, other characters as '_'), the
/// user's file of key=value lines, the built-in defaults. Values may be secrets, so the
/// log only ever names keys, never values.
/// </summary>
public sealed class ConfigSettings
{
    public const string EnvironmentPrefix = "CITYMISSIONS_";

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _defaults;
    private readonly Dictionary<string, string> _userFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _environment;
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _environmentNames = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    public ConfigSettings(IReadOnlyDictionary<string, string> defaults, string? userFilePath, IReadOnlyDictionary<string, string>? environment, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        _environment = environment is null
            ? new Dictionary<string, string>(StringComparer.Ordinal)
            : new Dictionary<string, string>(environment, StringComparer.Ordinal);
        UserFilePath = userFilePath;
        if (userFilePath is not null)
        {
            ReadUserFile(userFilePath);
        }
    }

    /// <summary>Defaults only: no user file, no environment.</summary>
    public static ConfigSettings FromDefaults(IReadOnlyDictionary<string, string> defaults, EngineLog log) =>
        new(defaults, null, null, log);

    public string? UserFilePath { get; }

    /// <summary>The environment variable that overrides <paramref name="key"/>: "ads.unit-id" is CITYMISSIONS_ADS_UNIT_ID.</summary>
    public static string EnvironmentName(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var name = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + key.Length);
        foreach (char c in key)
        {
            name.Append(char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        }
        return name.ToString();
    }

    /// <summary>The CITYMISSIONS_ variables of this process, to pass as the environment.</summary>
    public static IReadOnlyDictionary<string, string> ReadProcessEnvironment()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            if (entry.Key is string name && name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && entry.Value is string value)
            {
                found[name] = value;
            }
        }
        return found;
    }

    /// <summary>The value of <paramref name="key"/>, or null when no source sets it.</summary>
    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_overrides.TryGetValue(key, out string? value)
                || (_environment.Count > 0 && _environment.TryGetValue(CachedEnvironmentName(key), out value))
                || _userFile.TryGetValue(key, out value)
                || _defaults.TryGetValue(key, out value))
            {
                return value;
            }
            return null;
        }
    }

    public string GetString(string key, string fallback) => GetString(key) ?? fallback;

    public int GetInt(string key, int fallback) =>
        GetParsed(key, fallback, "a whole number", static s => (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v), v));

    public float GetFloat(string key, float fallback) =>
        GetParsed(key, fallback, "a number", static s =>
            (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v), v));

    public bool GetBool(string key, bool fallback) =>
        GetParsed(key, fallback, "true or false", static s => s.ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => (true, true),
            "false" or "0" or "no" or "off" => (true, false),
            _ => (false, false),
        });

    /// <summary>Overrides <paramref name="key"/> in memory, above every other source.</summary>
    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _overrides[key] = value;
            _warnedKeys.Remove(key);
        }
    }

    // Called with the gate held; keeps repeated reads of a key free of allocations.
    private string CachedEnvironmentName(string key)
    {
        if (!_environmentNames.TryGetValue(key, out string? name))
        {
            name = EnvironmentName(key);
            _environmentNames[key] = name;
        }
        return name;
    }

    private T GetParsed<T>(string key, T fallback, string expected, Func<string, (bool Ok, T Value)> parse)
    {
        string? text = GetString(key);
        if (text is null)
        {
            return fallback;
        }
        var (ok, value) = parse(text.Trim());
        if (ok)
        {
            return value;
        }
        bool firstTime;
        lock (_gate)
        {
            firstTime = _warnedKeys.Add(key);
        }
        if (firstTime)
        {
            _log.Warning($"The setting '{key}' is not {expected}; the built-in fallback is used.");
        }
        return fallback;
    }

    private void ReadUserFile(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            _log.Debug($"No settings file at '{path}'; the built-in settings are used.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"The settings file '{path}' could not be read ({e.GetType().Name}); the built-in settings are used.");
            return;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            string key = equals > 0 ? line[..equals].Trim() : "";
            if (key.Length == 0)
            {
                // The line itself may hold a secret, so only its number is logged.
                _log.Warning($"The settings file '{path}' line {(i + 1).ToString(CultureInfo.InvariantCulture)} is not a key=value line and is skipped.");
                continue;
            }
            _userFile[key] = line[(equals + 1)..].Trim();
        }
    }
}
