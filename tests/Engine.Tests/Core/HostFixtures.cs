using Engine.Hosting;
using Engine.Scenes;
using Engine.Templates;

namespace Engine.Tests.Core;

internal static class HostFixtures
{
    /// <summary>A host whose build list holds the given scenes (name, build) in order, booted into the first.</summary>
    public static HeadlessHost Booted(params (string Name, Action<SceneBuilder> Build)[] scenes) =>
        Booted(new TemplateRegistry(), scenes);

    public static HeadlessHost Booted(TemplateRegistry templates, params (string Name, Action<SceneBuilder> Build)[] scenes)
    {
        var list = new BuildList();
        foreach (var (name, build) in scenes) list.Add(name, build);
        var host = new HeadlessHost(list, templates);
        host.Boot(0);
        return host;
    }

    public static T Add<T>(this SceneObject obj, Action<T>? setup = null) where T : Component, new()
    {
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }
}
