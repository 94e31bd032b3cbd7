/*
 * Checks how taps on two on-screen buttons drive one virtual button. The test builds a canvas with
 * a button bound to SetDownState and another bound to SetUpState, both calling the same toggle
 * component named "Jump". It then walks a string of presses, reading the held state from
 * VirtualControls after each tap and the toggle's own isInUse flag at the end.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Gameplay;
using Game.Platform.Controls;

namespace Frontend.Tests;

/// <summary>The toggle for a named virtual button, pressed through two real on-screen buttons.</summary>
public class ToggleButtonTests
{
    /// <summary>
    /// In "DUD" the last D still leaves the button up and isInUse false: a U lets go of the button
    /// but does not make the next D count as a fresh press.
    /// </summary>
    [Theory]
    // D: the button bound to SetDownState, U: the one bound to SetUpState; after each press, whether "Jump" is held.
    [InlineData("DD", "down up", false)]
    [InlineData("DUD", "down up up", false)]
    [InlineData("U", "up", false)]
    [InlineData("DDD", "down up down", true)]
    [InlineData("UD", "up down", true)]
    public void Each_press_sets_the_virtual_button_as_the_toggle_says(string presses, string expected, bool inUseAtEnd)
    {
        vButtonOnOFF toggle = null!;
        SceneObject down = null!, up = null!;
        var host = Play.Scene(b =>
        {
            var canvas = b.Create("Canvas");
            canvas.AddComponent<Canvas>();
            toggle = b.Create("Toggle").AddComponent<vButtonOnOFF>();
            toggle.Name = "Jump";
            down = ButtonAt(canvas, "DownButton", new Vector2(300, 300), toggle, nameof(vButtonOnOFF.SetDownState));
            up = ButtonAt(canvas, "UpButton", new Vector2(700, 300), toggle, nameof(vButtonOnOFF.SetUpState));
        });
        host.Step();
        var controls = VirtualControls.Of(host.Runtime);
        // With the keyboard off, the held state read below depends on the taps alone.
        controls.KeyboardEnabled = false;

        var seen = new List<string>();
        foreach (char p in presses)
        {
            host.Tap(p == 'D' ? down : up);
            seen.Add(controls.IsButtonDown("Jump") ? "down" : "up");
        }

        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(inUseAtEnd, toggle.isInUse);
    }

    /// <summary>
    /// The buttons are 120 wide and placed 400 apart, so a tap on the centre of one cannot land on
    /// the other.
    /// </summary>
    private static SceneObject ButtonAt(SceneObject canvas, string name, Vector2 at, Component target, string method)
    {
        var obj = new SceneObject(name, canvas);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(120, 80), at, new Vector2(0.5f, 0.5f));
        obj.AddComponent<UiImage>();
        obj.AddComponent<UiButton>().OnClick(ButtonBinding.Call(target, method));
        return obj;
    }
}
