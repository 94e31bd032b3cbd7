using Engine.Diagnostics;
namespace Engine.Settings;
// Placeholder until the durable store lands.
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _values = new();
    public SettingsStore(string filePath, EngineLog log) { FilePath = filePath; }
    private SettingsStore() { }
    public static SettingsStore InMemory(EngineLog log) => new();
    public string? FilePath { get; }
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Flush() { }
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);
}
