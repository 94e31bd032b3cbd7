namespace Engine.Scenes;

/// <summary>A loaded scene: its name, its place in the build list and its top-level objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name; BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for the empty scene the engine starts in.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => RootList;
    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}

/// <summary>A scene the game can load: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<SceneBuilder> Build);

/// <summary>The scenes of the game in build order; a scene's index is its position.</summary>
public sealed class BuildList
{
    private readonly List<SceneDefinition> _scenes = new();

    public BuildList Add(string name, Action<SceneBuilder> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build list.");
        _scenes.Add(new SceneDefinition(name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public SceneDefinition this[int index] => _scenes[index];
    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }
}

/// <summary>Handed to a scene's build code: adds top-level objects to the scene being loaded.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(EngineRuntime runtime, Scene scene)
    {
        Runtime = runtime; Scene = scene;
    }

    public EngineRuntime Runtime { get; }
    public Scene Scene { get; }
    public Templates.TemplateRegistry Templates => Runtime.Templates;

    /// <summary>Adds a top-level object (with its children). Its callbacks run once the whole scene is built.</summary>
    public SceneObject Add(SceneObject root)
    {
        Runtime.AddToScene(root);
        return root;
    }

    /// <summary>Makes a new top-level object in the scene.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));
}

/// <summary>
/// A scene load under way in the background. Its work is building the scene's objects (done when
/// the load starts, or the next frame when asked for during another build) and then getting them
/// ready to draw (<see cref="IScenePreparer"/>), each half of the way to 0.9; with a least load
/// time the progress climbs no faster than that. The switch happens at the end of the frame once
/// progress has reached 0.9 and activation is allowed; progress is 1 from then on.
/// </summary>
public sealed class BackgroundSceneLoad
{
    /// <summary>The progress at which the scene has loaded and may switch.</summary>
    public const float Loaded = 0.9f;

    internal BackgroundSceneLoad(string sceneName, int buildIndex, float leastSeconds)
    {
        SceneName = sceneName; BuildIndex = buildIndex; LeastSeconds = leastSeconds;
    }

    public string SceneName { get; }
    internal int BuildIndex { get; }
    internal float LeastSeconds { get; }
    internal float Elapsed;

    /// <summary>The scene built for this load and its top-level objects, asleep until the switch.</summary>
    internal Scene? Staged;
    internal SceneObject[]? StagedRoots;
    internal int ItemsToPrepare, ItemsPrepared;
    internal long StagedFrame;

    internal bool BuiltBefore(long frame) => frame > StagedFrame;

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    internal void UpdateProgress()
    {
        if (IsDone) return;
        float work = Staged == null ? 0f
            : ItemsToPrepare <= 0 ? 1f
            : 0.5f + 0.5f * ItemsPrepared / ItemsToPrepare;
        float progress = Loaded * work;
        if (LeastSeconds > 0f) progress = Math.Min(progress, Math.Min(Loaded, Loaded * Elapsed / LeastSeconds));
        // Never back: a reading once shown stays.
        Progress = Math.Max(Progress, progress);
    }
}

/// <summary>
/// Gets the objects of a scene loaded in the background ready before the scene shows, a share
/// of the work each frame (the window uploads their meshes and pictures). Runs on the main thread.
/// </summary>
public interface IScenePreparer
{
    /// <summary>Looks through the built objects and returns how many items there are to get ready.</summary>
    int Collect(IReadOnlyList<SceneObject> roots);

    /// <summary>Gets a share of the collected items ready (a few milliseconds' worth); returns how many.</summary>
    int PrepareSome();
}
