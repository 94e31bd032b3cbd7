using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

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

    /// <summary>Presses and lets go at the centre of the object's element (one frame each).</summary>
    public static void Tap(this HeadlessHost host, SceneObject element, int pointer = 0) => host.Tap(RectOf(element).Center, pointer);

    public static void Tap(this HeadlessHost host, Vector2 at, int pointer = 0)
    {
        host.Input.PointerDown(at, pointer);
        host.Step();
        host.Input.PointerUp(pointer);
        host.Step();
    }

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

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test when it does not within the time.</summary>
    public static void StepUntilOrFail(this HeadlessHost host, Func<bool> condition, double maxSeconds, string what)
    {
        if (!host.StepUntil(condition, maxSeconds)) throw new Xunit.Sdk.XunitException($"Not within {maxSeconds} s: {what}.");
    }

    /// <summary>The one component of type T in the loaded objects, shown or hidden.</summary>
    public static T Find<T>(this HeadlessHost host) where T : class =>
        host.Runtime.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in '{host.Runtime.ActiveScene.Name}'.");

    public static SceneObject Named(this HeadlessHost host, string name) =>
        host.Runtime.FindObject(name) ?? throw new InvalidOperationException($"No object named '{name}' in '{host.Runtime.ActiveScene.Name}'.");
}
