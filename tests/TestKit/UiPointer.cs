using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace TestKit;

/// <summary>Pressing on-screen controls the way a player does: a real pointer press and release through the host's input.</summary>
public static class UiPointer
{
    /// <summary>The middle of a UI element in window pixels.</summary>
    public static Vector2 CentreOf(SceneObject element)
    {
        var rect = element.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{element.Name}' has no UI rectangle.");
        return rect.ScreenRect.Center;
    }

    /// <summary>Puts a finger down on the element and runs a frame.</summary>
    public static void PressOn(this HeadlessHost host, SceneObject element, int pointer = 0)
    {
        host.Input.PointerDown(CentreOf(element), pointer);
        host.Step();
    }

    /// <summary>Lifts the finger and runs a frame.</summary>
    public static void ReleasePointer(this HeadlessHost host, int pointer = 0)
    {
        host.Input.PointerUp(pointer);
        host.Step();
    }

    /// <summary>A tap on the element: down for a frame, then up for a frame.</summary>
    public static void Tap(this HeadlessHost host, SceneObject element, int pointer = 0)
    {
        host.PressOn(element, pointer);
        host.ReleasePointer(pointer);
    }
}

/// <summary>Reading which of a set of objects (panels, cameras, HUDs) are shown.</summary>
public static class Visibility
{
    /// <summary>The names of the objects shown in the scene (active in the hierarchy), in the order given.</summary>
    public static string[] Shown(params SceneObject[] objects) =>
        objects.Where(o => o.Exists() && o.ActiveInHierarchy).Select(o => o.Name).ToArray();

    /// <summary>"Name=on/off" for each object, for readable assertion messages.</summary>
    public static string Describe(params SceneObject[] objects) =>
        string.Join(", ", objects.Select(o => $"{o.Name}={(o.Exists() && o.ActiveInHierarchy ? "on" : "off")}"));
}
