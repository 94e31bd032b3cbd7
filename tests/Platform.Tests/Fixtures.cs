using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Templates;

namespace Platform.Tests;

/// <summary>Small scenes in the headless host.</summary>
internal static class Fixtures
{
    /// <summary>A host booted into one scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Scene(Action<SceneBuilder> build, TemplateRegistry? templates = null)
    {
        var host = new HeadlessHost(new BuildList().Add("Test", build), templates);
        host.Boot(0);
        return host;
    }

    /// <summary>A host with an empty scene, for tests that add objects themselves.</summary>
    public static HeadlessHost Empty() => Scene(_ => { });

    public static T Add<T>(this SceneObject obj, Action<T>? setup = null) where T : Component, new()
    {
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static SceneObject At(this SceneObject obj, float x, float y, float z)
    {
        obj.Position = new Vector3(x, y, z);
        return obj;
    }

    /// <summary>A live object in the running scene.</summary>
    public static SceneObject Spawn(this HeadlessHost host, string name, Vector3? position = null, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (position.HasValue) o.Position = position.Value;
        if (parent != null) o.SetParent(parent, keepWorldPose: true);
        else host.Runtime.AddToScene(o);
        return o;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
