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
/// A scene load under way in the background. Progress climbs to 0.9 while the scene "loads";
/// the switch happens at the end of the frame once progress has reached 0.9 and activation is allowed.
/// </summary>
public sealed class BackgroundSceneLoad
{
    internal BackgroundSceneLoad(string sceneName, float duration)
    {
        SceneName = sceneName; Duration = duration;
    }

    public string SceneName { get; }
    internal float Duration { get; }
    internal float Elapsed;

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}
