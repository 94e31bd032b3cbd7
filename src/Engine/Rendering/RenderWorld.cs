using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// What a running engine has to draw: the live renderers, cameras and lights (each registers
/// itself while enabled on an active object), the scene's <see cref="RenderSettings"/> and the
/// <see cref="MinimapPass"/>. A drawing backend walks these lists every frame without searching
/// the hierarchy; index them with a for loop (their order is not meaningful and changes as
/// things come and go).
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<EngineRuntime, RenderWorld> Worlds = new();

    private readonly EngineRuntime _runtime;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly RenderSettings _settings = new();
    private readonly MinimapPass _minimap = new();
    private Scene? _scene;

    /// <summary>Copies of the look and minimap of loaded scenes that are not the active one (a scene built in the background, or the one running while it is built).</summary>
    private readonly List<(Scene Scene, RenderSettings Settings, MinimapPass Minimap)> _aside = new();
    private long _enableCounter;

    private RenderWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        _scene = runtime.ActiveScene;
    }

    public static RenderWorld Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Worlds.GetValue(runtime, static r => new RenderWorld(r));
    }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Fog, sky and ambient light of the active scene (each scene starts with the defaults).</summary>
    public RenderSettings Settings
    {
        get
        {
            FollowScene();
            return _settings;
        }
    }

    /// <summary>The minimap of the active scene (switched off when another scene loads).</summary>
    public MinimapPass Minimap
    {
        get
        {
            FollowScene();
            return _minimap;
        }
    }

    /// <summary>The camera that shows the world on screen, or null when none is enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.Target != null) continue;
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledOrder > best.EnabledOrder))
                    best = c;
            }
            return best;
        }
    }

    internal void Register(MeshRenderer r) => Add(_renderers, r, ref r.RegistryIndex);
    internal void Unregister(MeshRenderer r) => Remove(_renderers, ref r.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    internal void Register(DirectionalLight l) => Add(_lights, l, ref l.RegistryIndex);
    internal void Unregister(DirectionalLight l) => Remove(_lights, ref l.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Register(Camera c)
    {
        c.EnabledOrder = ++_enableCounter;
        Add(_cameras, c, ref c.RegistryIndex);
    }

    internal void Unregister(Camera c) => Remove(_cameras, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Removes in constant time by moving the last entry into the hole.</summary>
    private static void Remove<T>(List<T> list, ref int index, Action<T, int> setIndex)
    {
        int i = index;
        if (i < 0 || i >= list.Count) return;
        index = -1;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setIndex(moved, i);
        }
        list.RemoveAt(last);
    }

    private void FollowScene()
    {
        var scene = _runtime.ActiveScene;
        if (ReferenceEquals(scene, _scene)) return;
        SwitchTo(scene);
    }

    /// <summary>Puts a copy of the last scene's look aside while it stays loaded and takes up the new scene's (kept, or the defaults).</summary>
    private void SwitchTo(Scene scene)
    {
        if (_scene is { IsLoaded: true }) _aside.Add((_scene, Copy(_settings), Copy(_minimap)));
        _scene = scene;
        for (int i = _aside.Count - 1; i >= 0; i--)
        {
            var kept = _aside[i];
            if (!kept.Scene.IsLoaded) { _aside.RemoveAt(i); continue; }
            if (!ReferenceEquals(kept.Scene, scene)) continue;
            _settings.CopyFrom(kept.Settings);
            _minimap.CopyFrom(kept.Minimap);
            _aside.RemoveAt(i);
            return;
        }
        _settings.ResetToDefaults();
        _minimap.ResetToDefaults();
    }

    private static RenderSettings Copy(RenderSettings s)
    {
        var copy = new RenderSettings();
        copy.CopyFrom(s);
        return copy;
    }

    private static MinimapPass Copy(MinimapPass m)
    {
        var copy = new MinimapPass();
        copy.CopyFrom(m);
        return copy;
    }
}
