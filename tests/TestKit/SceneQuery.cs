using Engine;

namespace TestKit;

/// <summary>Finding objects of a running game the way a test reads a scene: by name or by path.</summary>
public static class SceneQuery
{
    /// <summary>
    /// The object at a slash-separated path of names from a top-level object ("Canvas/PausePanel/Resume"),
    /// shown or hidden, in the active scene or among the surviving objects; fails the test when missing.
    /// </summary>
    public static SceneObject Find(this EngineRuntime runtime, string path) =>
        TryFind(runtime, path) ?? throw new InvalidOperationException($"No object at '{path}' in scene '{runtime.ActiveScene.Name}'.");

    public static SceneObject? TryFind(this EngineRuntime runtime, string path)
    {
        var parts = path.Split('/');
        foreach (var root in runtime.ActiveScene.Roots.Concat(runtime.PersistentRoots))
        {
            if (root.Name != parts[0]) continue;
            var found = Walk(root, parts, 1);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The object at a path below <paramref name="from"/> ("Body/Door").</summary>
    public static SceneObject Find(this SceneObject from, string path) =>
        Walk(from, path.Split('/'), 0) ?? throw new InvalidOperationException($"No object at '{path}' below '{from.Name}'.");

    /// <summary>The first loaded object with this name anywhere (depth first); fails the test when missing.</summary>
    public static SceneObject Named(this EngineRuntime runtime, string name) =>
        runtime.FindObject(name) ?? throw new InvalidOperationException($"No object named '{name}' in scene '{runtime.ActiveScene.Name}'.");

    /// <summary>The single component of type T among the loaded objects, shown or hidden; fails the test when there is none.</summary>
    public static T Single<T>(this EngineRuntime runtime) where T : class
    {
        var all = runtime.FindAll<T>(includeInactive: true);
        return all.Count switch
        {
            1 => all[0],
            0 => throw new InvalidOperationException($"No {typeof(T).Name} in scene '{runtime.ActiveScene.Name}'."),
            _ => throw new InvalidOperationException($"{all.Count} {typeof(T).Name} components in scene '{runtime.ActiveScene.Name}', expected one."),
        };
    }

    /// <summary>The path of names from the top-level object down to <paramref name="obj"/>.</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static SceneObject? Walk(SceneObject from, string[] parts, int start)
    {
        var o = from;
        for (int i = start; i < parts.Length && o != null; i++) o = o.FindChild(parts[i]);
        return o;
    }
}
