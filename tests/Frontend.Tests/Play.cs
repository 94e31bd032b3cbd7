using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using TestKit;

namespace Frontend.Tests;

/// <summary>Boots small scenes or the front end, and works the pointer as a player would.</summary>
internal static class Play
{
    /// <summary>A host booted into one scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Scene(Action<SceneBuilder> build, HeadlessOptions? options = null)
    {
        var host = new HeadlessHost(new BuildList().Add("Test", build), options: options);
        host.Boot(0);
        return host;
    }

    /// <summary>The window rectangle of an object's UI element.</summary>
    public static ScreenRect RectOf(SceneObject obj) =>
        (obj.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{obj.Name}' has no UI rectangle.")).ScreenRect;

    /// <summary>Taps the centre of the object's element.</summary>
    public static void Tap(this HeadlessHost host, SceneObject element, int pointer = 0) => host.TapAt(RectOf(element).Center, pointer);

    /// <summary>Puts a pointer down at a window position (pixels, y down) and runs a frame.</summary>
    public static void PressAt(this HeadlessHost host, Vector2 at, int pointer = 0)
    {
        host.Input.PointerDown(at, pointer);
        host.Step();
    }

    public static void MoveTo(this HeadlessHost host, Vector2 to, int pointer = 0)
    {
        host.Input.PointerMove(to, pointer);
        host.Step();
    }

    public static void Release(this HeadlessHost host, int pointer = 0)
    {
        host.Input.PointerUp(pointer);
        host.Step();
    }
}
