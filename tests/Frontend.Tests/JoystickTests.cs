/*
 * Works the on-screen joystick with pointer presses and moves, then reads back the knob's position
 * and the virtual axes it writes. Build lays out a base with a knob and returns a Rig, which gives
 * the tests the host, the stick and the axis registry of that runtime. The joystick registers its
 * axes when switched on, writes them during a drag, and when switched off removes those it made
 * itself. A value is the knob's offset from its start divided by a range of 100 canvas units; up
 * is positive, although window pixels count downwards.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Gameplay;
using Game.Platform.Controls;

namespace Frontend.Tests;

/// <summary>The on-screen joystick, worked through real pointer input on a canvas.</summary>
public class JoystickTests
{
    private sealed record Rig(HeadlessHost Host, ScreenJoystick Stick, SceneObject Knob)
    {
        public VirtualControls Controls => VirtualControls.Of(Host.Runtime);
        /// <summary>
        /// Null means that no axis of that name is registered, which the tests keep apart from a
        /// registered axis at 0.
        /// </summary>
        public float? Axis(string name) => Controls.GetRegisteredAxis(name)?.Value;

        /// <summary>The knob's centre on screen, in window pixels.</summary>
        public Vector2 KnobCentre => Play.RectOf(Knob).Center;
    }

    /// <summary>
    /// A base centred at canvas point (200, 150) with a 60-unit knob on it, <paramref name="startX"/>
    /// units right of the base's centre. With <paramref name="screenScale"/> 2 the window is twice
    /// the reference size, so one canvas unit is two window pixels.
    /// </summary>
    private static Rig Build(ScreenJoystick.AxisOption mode = ScreenJoystick.AxisOption.Both, float screenScale = 1f, float startX = 0f,
        Action<SceneBuilderContext>? more = null)
    {
        // Filled in by the scene callback, which has run by the time Boot and the first step are
        // done.
        ScreenJoystick stick = null!;
        var host = new HeadlessHost(new Engine.Scenes.BuildList().Add("Test", b =>
        {
            var canvas = b.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var stickBase = new SceneObject("JoystickBase", canvas);
            stickBase.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(240, 240), new Vector2(200, 150), new Vector2(0.5f, 0.5f));
            stickBase.AddComponent<UiImage>();
            var knob = new SceneObject("Knob", stickBase);
            knob.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(startX, 0));
            knob.AddComponent<UiImage>();
            stick = knob.AddComponent<ScreenJoystick>();
            stick.axesToUse = mode;
            // Runs after the first knob is complete, so a joystick added here comes second to the
            // axis names.
            more?.Invoke(new SceneBuilderContext(b, canvas));
        }));
        // Set before booting, so the canvas has its scale from the first frame; that frame is
        // stepped before anyone reads a rectangle.
        host.Input.ScreenSize = new Vector2(1280, 720) * screenScale;
        host.Boot(0);
        host.Step();
        return new Rig(host, stick, stick.Owner);
    }

    internal sealed record SceneBuilderContext(Engine.Scenes.SceneBuilder Builder, SceneObject Canvas);

    /// <summary>
    /// Leaves the pointer down; a test that needs it lifted calls Release. The starting point is
    /// read once, before the press, because the knob follows the pointer and a second reading would
    /// add the distance already moved.
    /// </summary>
    private static void Drag(Rig rig, Vector2 by)
    {
        var from = rig.KnobCentre;
        rig.Host.PressAt(from);
        rig.Host.MoveTo(from + by * 0.5f);
        rig.Host.MoveTo(from + by);
    }

    /// <summary>
    /// At window scale 2 a drag of (100, -60) pixels is (50, 30) canvas units, giving 0.5 and 0.3.
    /// The rows with a start of 10 show that the offset counts from where the knob began: measured
    /// from the base's centre it would be 0.6.
    /// </summary>
    [Theory]
    // mode, window scale, knob start x, drag (window pixels, y down), horizontal, vertical
    [InlineData(ScreenJoystick.AxisOption.Both, 1f, 0f, 50f, 0f, 0.5f, 0f)]
    [InlineData(ScreenJoystick.AxisOption.Both, 1f, 0f, 0f, -30f, 0f, 0.3f)]
    [InlineData(ScreenJoystick.AxisOption.Both, 1f, 0f, -40f, 60f, -0.4f, -0.6f)]
    [InlineData(ScreenJoystick.AxisOption.Both, 2f, 0f, 100f, 0f, 0.5f, 0f)]
    [InlineData(ScreenJoystick.AxisOption.Both, 2f, 10f, 100f, -60f, 0.5f, 0.3f)]
    [InlineData(ScreenJoystick.AxisOption.Both, 1f, 10f, 50f, 0f, 0.5f, 0f)]
    [InlineData(ScreenJoystick.AxisOption.OnlyHorizontal, 1f, 0f, 50f, -40f, 0.5f, float.NaN)]
    [InlineData(ScreenJoystick.AxisOption.OnlyHorizontal, 2f, 10f, -80f, 30f, -0.4f, float.NaN)]
    [InlineData(ScreenJoystick.AxisOption.OnlyVertical, 1f, 0f, 30f, -60f, float.NaN, 0.6f)]
    public void A_drag_moves_the_knob_after_the_pointer_and_sets_the_driven_axes(
        ScreenJoystick.AxisOption mode, float screenScale, float startX, float dx, float dy, float horizontal, float vertical)
    {
        var rig = Build(mode, screenScale, startX);
        var start = rig.Knob.LocalPosition;
        Drag(rig, new Vector2(dx, dy));

        // NaN in the table: that axis is not driven, so it is neither made nor written.
        if (float.IsNaN(horizontal)) Assert.False(rig.Controls.AxisExists("Horizontal"));
        else Assert.Equal(horizontal, rig.Axis("Horizontal")!.Value, 4);
        if (float.IsNaN(vertical)) Assert.False(rig.Controls.AxisExists("Vertical"));
        else Assert.Equal(vertical, rig.Axis("Vertical")!.Value, 4);

        var moved = rig.Knob.LocalPosition - start;
        // On an axis that is not driven the knob must not move either, whatever the drag:
        // OnlyHorizontal with 40 pixels up leaves its y as it was.
        Assert.Equal(float.IsNaN(horizontal) ? 0f : horizontal * 100f, moved.X, 3);
        Assert.Equal(float.IsNaN(vertical) ? 0f : vertical * 100f, moved.Y, 3);
        Assert.Equal(0f, moved.Z);
    }

    [Theory]
    [InlineData(900f, -900f)]
    [InlineData(-700f, 100f)]
    [InlineData(0f, 500f)]
    public void A_drag_far_beyond_the_range_keeps_the_knob_on_the_range_circle(float dx, float dy)
    {
        var rig = Build();
        var start = rig.Knob.LocalPosition;
        Drag(rig, new Vector2(dx, dy));

        float h = rig.Axis("Horizontal")!.Value, v = rig.Axis("Vertical")!.Value;
        Assert.InRange(h, -1f, 1f);
        Assert.InRange(v, -1f, 1f);
        // The offset is shortened as a vector. A drag of (900, -900) ends at about (70.7, 70.7),
        // so 0.707 on each axis; limiting each axis by itself would give (1, 1), with length 1.41.
        Assert.Equal(1f, new Vector2(h, v).Length(), 3);
        Assert.Equal(100f, (rig.Knob.LocalPosition - start).Length(), 2);
        // In the row (0, 500) the sign of dx is 0, so the horizontal value must be exactly 0.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(h));
        Assert.Equal(-MathF.Sign(dy), MathF.Sign(v));
    }

    [Fact]
    public void Lifting_the_pointer_puts_the_knob_back_and_the_axes_to_nothing()
    {
        var rig = Build();
        var start = rig.Knob.LocalPosition;
        Drag(rig, new Vector2(60, -20));
        rig.Host.Release();

        Assert.Equal(start, rig.Knob.LocalPosition);
        // The value is 0 and not null: lifting the pointer resets the axes but keeps them
        // registered.
        Assert.Equal(0f, rig.Axis("Horizontal"));
        Assert.Equal(0f, rig.Axis("Vertical"));
    }

    [Fact]
    public void Pressing_the_knob_writes_a_log_line_and_nothing_else()
    {
        var rig = Build();
        var start = rig.Knob.LocalPosition;
        // A press with no move after it, so neither the knob nor the axis may change.
        rig.Host.PressAt(rig.KnobCentre);
        Assert.True(rig.Host.Log.Contains("pressing???"));
        Assert.Equal(start, rig.Knob.LocalPosition);
        Assert.Equal(0f, rig.Axis("Horizontal"));
    }

    [Fact]
    public void Switching_the_joystick_off_mid_drag_lets_the_knob_go_and_the_next_drag_starts_from_the_centre()
    {
        var rig = Build();
        var start = rig.Knob.LocalPosition;
        Drag(rig, new Vector2(60, -20));
        // Kept now, because the registry no longer returns it once the joystick is off, and its
        // value must have been reset as well.
        var axis = rig.Controls.GetRegisteredAxis("Horizontal")!;

        rig.Stick.Enabled = false;
        Assert.Equal(start, rig.Knob.LocalPosition);
        Assert.Equal(0f, axis.Value);
        Assert.False(rig.Controls.AxisExists("Horizontal"));

        // Ends the old press while the joystick is off, so the drag after switching on begins with
        // a new one.
        rig.Host.Release();
        rig.Stick.Enabled = true;
        Assert.Equal(start, rig.Stick.m_StartPos);
        Drag(rig, new Vector2(30, 0));
        // 30 units of 100 from the original centre; an offset left by the interrupted drag would
        // give another number.
        Assert.Equal(0.3f, rig.Axis("Horizontal")!.Value, 4);
    }

    [Fact]
    public void A_joystick_shares_an_axis_registered_before_it_and_leaves_it_registered_when_switched_off()
    {
        var rig = Build(more: _ => { });
        var controls = rig.Controls;
        // Switching off removes the joystick's own axis, so the one registered next is there
        // before the joystick comes back.
        rig.Stick.Enabled = false;
        var earlier = controls.RegisterAxis("Horizontal");

        rig.Stick.Enabled = true;
        Assert.Same(earlier, rig.Stick.m_HorizontalVirtualAxis);
        Drag(rig, new Vector2(40, 0));
        Assert.Equal(0.4f, earlier.Value, 4);

        // The joystick only borrowed Horizontal, so that stays. Vertical was its own and goes.
        rig.Stick.Enabled = false;
        Assert.Same(earlier, controls.GetRegisteredAxis("Horizontal"));
        Assert.False(controls.AxisExists("Vertical"));
    }

    [Fact]
    public void Switching_off_a_one_axis_joystick_leaves_the_other_name_that_someone_else_registered()
    {
        var rig = Build(ScreenJoystick.AxisOption.OnlyHorizontal);
        var vertical = rig.Controls.RegisterAxis("Vertical");

        // Removal must go by what this joystick made, not by the two names: it never made
        // Vertical.
        rig.Stick.Enabled = false;

        Assert.False(rig.Controls.AxisExists("Horizontal"));
        Assert.Same(vertical, rig.Controls.GetRegisteredAxis("Vertical"));
    }

    [Fact]
    public void Two_joysticks_on_one_name_write_one_axis_and_the_first_takes_it_away_when_switched_off()
    {
        ScreenJoystick second = null!;
        var rig = Build(more: c =>
        {
            var otherBase = new SceneObject("SecondBase", c.Canvas);
            otherBase.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(240, 240), new Vector2(900, 150), new Vector2(0.5f, 0.5f));
            otherBase.AddComponent<UiImage>();
            var knob = new SceneObject("SecondKnob", otherBase);
            knob.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60));
            knob.AddComponent<UiImage>();
            second = knob.AddComponent<ScreenJoystick>();
        });
        // The first joystick made the axis and the second took over the existing one, so both
        // write to the same object.
        Assert.Same(rig.Stick.m_HorizontalVirtualAxis, second.m_HorizontalVirtualAxis);

        var from = Play.RectOf(second.Owner).Center;
        rig.Host.PressAt(from);
        rig.Host.MoveTo(from + new Vector2(70, 0));
        Assert.Equal(0.7f, rig.Axis("Horizontal")!.Value, 4);
        rig.Host.Release();

        // The second goes first, to show that a borrower leaves the axis in place; it disappears
        // only with the joystick that made it.
        second.Enabled = false;
        Assert.True(rig.Controls.AxisExists("Horizontal"));
        rig.Stick.Enabled = false;
        Assert.False(rig.Controls.AxisExists("Horizontal"));
    }

    /// <summary>
    /// Dividing by a range of 0 gives infinity or, for an offset of 0, NaN, and a negative range
    /// would turn the sign round. Both count as no travel: the knob stays and the axes hold 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void A_range_of_nothing_never_writes_a_value_that_is_not_a_number(int range)
    {
        var rig = Build();
        rig.Stick.MovementRange = range;
        var start = rig.Knob.LocalPosition;
        Drag(rig, new Vector2(50, -50));
        Assert.Equal(0f, rig.Axis("Horizontal"));
        Assert.Equal(0f, rig.Axis("Vertical"));
        Assert.Equal(start, rig.Knob.LocalPosition);
        // Lifting writes the axes once more with an offset of 0, the case where 0 / 0 would be
        // NaN.
        rig.Host.Release();
        Assert.Equal(0f, rig.Axis("Horizontal"));
    }

    [Fact]
    public void The_axes_reach_the_controllers_reading_face()
    {
        var rig = Build();
        Drag(rig, new Vector2(-50, -25));
        var input = OnScreenInput.Of(rig.Host.Runtime);
        // The same values read through OnScreenInput instead of the registry: 50 pixels left give
        // -0.5 and 25 pixels up give 0.25.
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(0.25f, input.GetAxis("Vertical"), 4);
    }
}
