using Engine;
using Engine.Hosting;
using Engine.UI;

namespace TestKit;

/// <summary>
/// Pressing an on-screen button the way a player does: a finger goes down on the middle of the
/// button where it is drawn, and comes up again. The press fails the test when the player could
/// not have made it (the button is hidden, or something else is drawn over it) or when the
/// button did not take the click.
/// </summary>
public static class PlayerButtons
{
    /// <summary>Presses and releases a real pointer on <paramref name="button"/> (an object with a <see cref="UiButton"/>), one frame each, then lifts the finger.</summary>
    public static void PressButton(this HeadlessHost host, SceneObject button, int pointer = 0)
    {
        ArgumentNullException.ThrowIfNull(button);
        var ui = button.GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{button.Name}' is not a button.");
        if (!button.ActiveInHierarchy) throw new InvalidOperationException($"The button '{SceneQuery.PathOf(button)}' is not on the screen.");
        var at = (button.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{button.Name}' has no UI rectangle.")).ScreenRect.Center;
        var top = UiSystem.Of(host.Runtime).Raycast(at);
        if (top == null || !IsSelfOrBelow(top.Owner, button))
            throw new InvalidOperationException(
                $"The button '{SceneQuery.PathOf(button)}' cannot be pressed: '{(top == null ? "nothing" : SceneQuery.PathOf(top.Owner))}' takes the pointer at {at}.");

        bool clicked = false;
        void Clicked(UiButton _) => clicked = true;
        ui.Clicked += Clicked;
        try
        {
            host.Input.PointerDown(at, pointer);
            host.Step();
            host.Input.PointerUp(pointer);
            host.Step();
            host.Input.Lift(pointer);
            host.Step();
        }
        finally
        {
            ui.Clicked -= Clicked;
        }
        if (!clicked) throw new InvalidOperationException($"The button '{SceneQuery.PathOf(button)}' did not take the click.");
    }

    /// <summary>Whether the button is on the screen and nothing is drawn over its middle.</summary>
    public static bool CanPress(this HeadlessHost host, SceneObject button)
    {
        if (!button.Exists() || !button.ActiveInHierarchy || button.GetComponent<UiButton>() is not { IsActiveAndEnabled: true }) return false;
        var rect = button.GetComponent<UiRect>();
        if (rect == null) return false;
        var top = UiSystem.Of(host.Runtime).Raycast(rect.ScreenRect.Center);
        return top != null && IsSelfOrBelow(top.Owner, button);
    }

    private static bool IsSelfOrBelow(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
