using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds UI scenes and drives the pointer like a player would.</summary>
internal static class UiFixtures
{
    /// <summary>A host booted into one scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Host(Action<SceneBuilder> build, Vector2? screen = null)
    {
        var host = HostFixtures.Booted(("Ui", build));
        if (screen is { } s) host.Input.ScreenSize = s;
        host.Step();
        return host;
    }

    public static Canvas Canvas(this SceneBuilder b, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = b.Create(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// A child element placed by its top-left corner and size in reference pixels (y down), so on a
    /// 1280x720 window its window rectangle is exactly (x, y, w, h).
    /// </summary>
    public static SceneObject Element(this SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.Size = new Vector2(w, h);
        rect.Offset = new Vector2(x, -y);
        return obj;
    }

    public static SceneObject Element(this Canvas canvas, string name, float x, float y, float w, float h) =>
        canvas.Owner.Element(name, x, y, w, h);

    /// <summary>An image with a button on it, and a recorder for its pointer events.</summary>
    public static UiButton Button(this SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = parent.Element(name, x, y, w, h);
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>();
    }

    public static UiButton Button(this Canvas canvas, string name, float x, float y, float w, float h) =>
        canvas.Owner.Button(name, x, y, w, h);

    public static void Press(this HeadlessHost host, Vector2 at, int pointer = 0)
    {
        host.Input.PointerDown(at, pointer);
        host.Step();
    }

    public static void MoveTo(this HeadlessHost host, Vector2 to, int pointer = 0)
    {
        host.Input.PointerMove(to, pointer);
        host.Step();
    }

    public static void Lift(this HeadlessHost host, int pointer = 0)
    {
        host.Input.PointerUp(pointer);
        host.Step();
    }

    public static void Tap(this HeadlessHost host, Vector2 at, int pointer = 0)
    {
        host.Press(at, pointer);
        host.Lift(pointer);
    }
}

/// <summary>Writes down every pointer event it gets, as "kind@x,y".</summary>
internal sealed class PointerProbe : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler, IDragHandler
{
    public readonly List<string> Events = new();

    private void Note(string kind, PointerEvent e) => Events.Add($"{kind}@{e.Position.X:0},{e.Position.Y:0}");

    public void OnPointerPressed(PointerEvent e) => Note("press", e);
    public void OnPointerReleased(PointerEvent e) => Note("release", e);
    public void OnPointerClicked(PointerEvent e) => Note("click", e);
    public void OnDragBegan(PointerEvent e) => Note("begin", e);
    public void OnDragged(PointerEvent e) => Note("drag", e);
    public void OnDragEnded(PointerEvent e) => Note("end", e);

    public IEnumerable<string> Kinds => Events.Select(e => e[..e.IndexOf('@')]);
}
