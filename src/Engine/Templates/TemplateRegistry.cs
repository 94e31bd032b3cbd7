using Engine.Diagnostics;

namespace Engine.Templates;

/// <summary>
/// Templates by resource path ("Cars/Taxi", "Levels/BusLevel"). Each template is built once,
/// on first use, and stays detached: its components get no callbacks. Copies are made with
/// <see cref="EngineRuntime.Copy"/>. A folder lists its templates in the order they were registered.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    private EngineLog? _log;

    internal void UseLog(EngineLog log) => _log = log;

    /// <summary>Registers a template. Its object is named after the last part of the path.</summary>
    public TemplateRegistry Register(string path, Func<SceneObject> build)
    {
        path = Normalize(path);
        if (_byPath.ContainsKey(path)) throw new ArgumentException($"Template '{path}' is already registered.");
        var e = new Entry(path, build);
        _entries.Add(e);
        _byPath[path] = e;
        return this;
    }

    public bool Contains(string path) => _byPath.ContainsKey(Normalize(path));

    /// <summary>The template at this path, or null with a logged error when there is none.</summary>
    public SceneObject? Load(string path)
    {
        if (_byPath.TryGetValue(Normalize(path), out var e)) return Build(e);
        _log?.Error($"Template '{path}' was not found.");
        return null;
    }

    /// <summary>Every template directly in <paramref name="folder"/>, in registration order (empty, with a log line, when none).</summary>
    public IReadOnlyList<SceneObject> LoadFolder(string folder)
    {
        folder = Normalize(folder);
        var list = new List<SceneObject>();
        foreach (var e in _entries)
        {
            int slash = e.Path.LastIndexOf('/');
            string parent = slash < 0 ? "" : e.Path[..slash];
            if (parent == folder) list.Add(Build(e));
        }
        if (list.Count == 0) _log?.Warning($"Template folder '{folder}' is empty or missing.");
        return list;
    }

    public IEnumerable<string> Paths => _entries.Select(e => e.Path);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private SceneObject Build(Entry e)
    {
        if (e.Template != null) return e.Template;
        var obj = e.BuildTemplate();
        if (obj.IsLive) throw new InvalidOperationException($"Template '{e.Path}' must be built detached.");
        int slash = e.Path.LastIndexOf('/');
        obj.Name = slash < 0 ? e.Path : e.Path[(slash + 1)..];
        e.Template = obj;
        return obj;
    }

    private sealed class Entry(string path, Func<SceneObject> build)
    {
        public string Path { get; } = path;
        public Func<SceneObject> BuildTemplate { get; } = build;
        public SceneObject? Template;
    }
}
