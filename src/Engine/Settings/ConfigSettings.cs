using Engine.Diagnostics;
namespace Engine.Settings;
// Placeholder until the full configuration source lands.
public sealed class ConfigSettings
{
    private readonly Dictionary<string, string> _values;
    public ConfigSettings(IReadOnlyDictionary<string, string> defaults, string? userFilePath, IReadOnlyDictionary<string, string>? environment, EngineLog log) => _values = new(defaults);
    public static ConfigSettings FromDefaults(IReadOnlyDictionary<string, string> defaults, EngineLog log) => new(defaults, null, null, log);
    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public string GetString(string key, string fallback) => GetString(key) ?? fallback;
    public int GetInt(string key, int fallback) => int.TryParse(GetString(key), out var v) ? v : fallback;
    public float GetFloat(string key, float fallback) => float.TryParse(GetString(key), System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
    public bool GetBool(string key, bool fallback) => bool.TryParse(GetString(key), out var v) ? v : fallback;
    public void Set(string key, string value) => _values[key] = value;
}
