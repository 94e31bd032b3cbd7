/*
 * Tests how pointer input becomes press, drag, release and click events on UI elements, and which
 * element receives them. The usual path is a scene from TwoProbes or UiFixtures.Host, then
 * presses, moves and lifts through the host, then a look at what each PointerProbe recorded.
 * Probes log events in arrival order as kind@x,y, with Kinds giving the kind alone, so the
 * expected lists check order as well as content. Other tests ask UiSystem directly whether a point
 * is over the UI or a pointer is captured.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    /// <summary>Two probes side by side: A at (100,100)-(300,200), B at (400,100)-(600,200).</summary>
    private static (Hosting.HeadlessHost Host, PointerProbe A, PointerProbe B) TwoProbes()
    {
        PointerProbe a = null!, b = null!;
        var host = UiFixtures.Host(s =>
        {
            var canvas = s.Canvas();
            a = Probe(canvas.Element("A", 100, 100, 200, 100));
            b = Probe(canvas.Element("B", 400, 100, 200, 100));
        });
        return (host, a, b);
    }

    /// <summary>
    /// The image is what the pointer can hit and the probe is what hears the event; a probe without
    /// a graphic on itself or a child would get nothing.
    /// </summary>
    private static PointerProbe Probe(SceneObject obj)
    {
        obj.AddComponent<UiImage>();
        return obj.AddComponent<PointerProbe>();
    }

    [Fact]
    public void Down_and_up_on_the_same_element_is_a_click()
    {
        var (host, a, _) = TwoProbes();

        host.Tap(new Vector2(150, 150));

        // One tap gives three events, the release coming before the click.
        Assert.Equal(["press@150,150", "release@150,150", "click@150,150"], a.Events);
    }

    /// <summary>
    /// A click needs press and release on the same element. The release goes to the element that
    /// was pressed, so A can end its pressed state and B, merely under the pointer, hears nothing.
    /// </summary>
    [Fact]
    public void Down_on_one_element_and_up_on_another_clicks_neither_and_releases_the_first()
    {
        var (host, a, b) = TwoProbes();

        host.Press(new Vector2(150, 150));
        host.MoveTo(new Vector2(450, 150));
        host.Lift();

        Assert.DoesNotContain("click", a.Kinds);
        Assert.Contains("release", a.Kinds);
        Assert.Empty(b.Events);
    }

    /// <summary>
    /// What counts is where the pointer is at release. The excursion also starts a drag, so the
    /// click arrives between release and end.
    /// </summary>
    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        var (host, a, _) = TwoProbes();

        host.Press(new Vector2(150, 150));
        host.MoveTo(new Vector2(700, 500));
        host.MoveTo(new Vector2(160, 150));
        host.Lift();

        Assert.Equal(["press", "begin", "drag", "drag", "release", "click", "end"], a.Kinds);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_follows_the_pointer_off_the_element_until_release()
    {
        var (host, a, b) = TwoProbes();

        host.Press(new Vector2(150, 150));
        // Two pixels are too few to start a drag, so this move leaves no event at all.
        host.MoveTo(new Vector2(152, 150));   // under the threshold: nothing yet
        host.MoveTo(new Vector2(200, 150));
        host.MoveTo(new Vector2(500, 150));   // over B now
        host.MoveTo(new Vector2(900, 600));   // over nothing
        host.Lift();

        // The first move past the threshold gives both begin and drag at the same point. A release
        // off the element gives no click, but end still follows.
        Assert.Equal(
            ["press@150,150", "begin@200,150", "drag@200,150", "drag@500,150", "drag@900,600", "release@900,600", "end@900,600"],
            a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void Each_pointer_keeps_its_own_element()
    {
        var (host, a, b) = TwoProbes();

        // Both pointers go through Input directly so that they share one frame; the number is the
        // pointer's id.
        host.Input.PointerDown(new Vector2(150, 150), 1);
        host.Input.PointerDown(new Vector2(450, 150), 2);
        host.Step();
        host.Input.PointerMove(new Vector2(450, 180), 1);   // finger 1 crosses onto B
        host.Input.PointerMove(new Vector2(150, 180), 2);   // finger 2 crosses onto A
        host.Step();

        // Each probe follows the pointer that pressed it, even at positions over the other one.
        // Neither pointer is lifted, so the lists stop at drag.
        Assert.Equal(["press@150,150", "begin@450,180", "drag@450,180"], a.Events);
        Assert.Equal(["press@450,150", "begin@150,180", "drag@150,180"], b.Events);
    }

    /// <summary>
    /// The release is reported at the pointer's last position. That is still on A, so it counts as
    /// a click.
    /// </summary>
    [Fact]
    public void A_pointer_that_vanishes_while_down_is_released()
    {
        var (host, a, _) = TwoProbes();

        host.Press(new Vector2(150, 150), pointer: 4);
        host.Input.Lift(4);
        host.Step();

        Assert.Equal(["press@150,150", "release@150,150", "click@150,150"], a.Events);
    }

    [Fact]
    public void The_topmost_element_wins_by_canvas_order_then_by_hierarchy_order()
    {
        PointerProbe low = null!, high = null!, first = null!, second = null!, parent = null!, child = null!;
        var host = UiFixtures.Host(s =>
        {
            // The high canvas comes alive first, so only its sorting order can put it on top.
            var top = s.Canvas("Top", sortingOrder: 5);
            var bottom = s.Canvas("Bottom", sortingOrder: 0);
            high = Probe(top.Element("High", 0, 0, 200, 200));
            low = Probe(bottom.Element("Low", 0, 0, 200, 200));

            // First and Second cover the same area of the same canvas, so the later sibling should
            // win.
            first = Probe(bottom.Element("First", 300, 0, 200, 200));
            second = Probe(bottom.Element("Second", 300, 0, 200, 200));

            var p = bottom.Element("Parent", 600, 0, 200, 200);
            parent = Probe(p);
            // The child covers only the upper left quarter of its parent, (600,0)-(700,100), which
            // leaves room to tap the parent alone.
            child = Probe(p.Element("Child", 0, 0, 100, 100));
        });

        host.Tap(new Vector2(50, 50));
        host.Tap(new Vector2(350, 50));
        host.Tap(new Vector2(650, 50));
        host.Tap(new Vector2(750, 150));   // the parent, outside its child

        Assert.Contains("click", high.Kinds);
        Assert.Empty(low.Events);
        Assert.Contains("click", second.Kinds);
        Assert.Empty(first.Events);
        // One click each: the third tap stays with the child and is not passed on to the parent,
        // whose first event comes from the fourth tap.
        Assert.Single(child.Kinds, "click");
        Assert.Single(parent.Kinds, "click");
        Assert.Equal("press@750,150", parent.Events[0]);
    }

    /// <summary>
    /// The hit is decided by graphics, and the event then goes up the hierarchy to the nearest
    /// object that handles it. The button's own rectangle catches nothing by itself, so the second
    /// tap misses.
    /// </summary>
    [Fact]
    public void Events_reach_a_handler_on_an_ancestor_of_the_graphic_that_was_hit()
    {
        UiButton button = null!;
        int clicks = 0;
        var host = UiFixtures.Host(s =>
        {
            var obj = s.Canvas().Element("Button", 100, 100, 200, 80);
            button = obj.AddComponent<UiButton>();   // no graphic of its own
            var icon = obj.Element("Icon", 10, 10, 60, 60);
            icon.AddComponent<UiImage>();
        });
        button.Clicked += _ => clicks++;

        host.Tap(new Vector2(130, 130));   // on the icon
        host.Tap(new Vector2(250, 150));   // on the button, off the icon: no graphic there

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Ways to take an element out of pointer handling. Public because a public test method has it
    /// as a parameter.
    /// </summary>
    public enum Switch { ComponentDisabled, ObjectHidden, ParentHidden, NotRaycastTarget }

    [Theory]
    [InlineData(Switch.ComponentDisabled)]
    [InlineData(Switch.ObjectHidden)]
    [InlineData(Switch.ParentHidden)]
    [InlineData(Switch.NotRaycastTarget)]
    public void A_switched_off_element_gets_nothing_and_lets_the_pointer_through_to_what_lies_below(Switch how)
    {
        PointerProbe below = null!, above = null!;
        SceneObject holder = null!;
        var host = UiFixtures.Host(s =>
        {
            var canvas = s.Canvas();
            below = Probe(canvas.Element("Below", 100, 100, 200, 100));
            // The holder spans the whole canvas but has no graphic, so it cannot block Below
            // itself. Created later, it puts Above on top.
            holder = canvas.Element("Holder", 0, 0, 1280, 720);
            above = Probe(holder.Element("Above", 100, 100, 200, 100));
        });
        switch (how)
        {
            // The image has to go off with the probe: left on, it would still stop the pointer, as
            // the next test shows.
            case Switch.ComponentDisabled: above.Enabled = false; above.GetComponent<UiImage>()!.Enabled = false; break;
            case Switch.ObjectHidden: above.Owner.SetActive(false); break;
            case Switch.ParentHidden: holder.SetActive(false); break;
            case Switch.NotRaycastTarget: above.GetComponent<UiImage>()!.RaycastTarget = false; break;
        }

        host.Tap(new Vector2(150, 150));

        Assert.Empty(above.Events);
        Assert.Contains("click", below.Kinds);
    }

    /// <summary>
    /// Disabling only the handler leaves the image in place. The point still counts as over the UI,
    /// yet the probe records nothing.
    /// </summary>
    [Fact]
    public void A_disabled_handler_under_an_enabled_graphic_blocks_the_pointer_but_hears_nothing()
    {
        var (host, a, _) = TwoProbes();
        a.Enabled = false;

        host.Tap(new Vector2(150, 150));

        Assert.Empty(a.Events);
        Assert.True(UiSystem.Of(host.Runtime).PointerOverUi(new Vector2(150, 150)));
    }

    /// <summary>
    /// Switching the element off ends its part in the gesture for good: neither the later drag nor
    /// the release arrives, even though it is active again by then.
    /// </summary>
    [Fact]
    public void An_element_switched_off_mid_drag_gets_no_more_drags_and_no_release()
    {
        var (host, a, _) = TwoProbes();
        host.Press(new Vector2(150, 150));
        host.MoveTo(new Vector2(200, 150));

        a.Owner.SetActive(false);
        // This move has to fall between the two switches, so that a pointer event is handled while
        // the element is off.
        host.MoveTo(new Vector2(250, 150));
        a.Owner.SetActive(true);
        host.MoveTo(new Vector2(260, 150));
        host.Lift();

        Assert.Equal(["press@150,150", "begin@200,150", "drag@200,150"], a.Events);
    }

    [Fact]
    public void A_button_made_non_interactable_between_down_and_up_does_not_click()
    {
        UiButton button = null!;
        var host = UiFixtures.Host(s => button = s.Canvas().Button("Go", 100, 100, 200, 80));
        int clicks = 0;
        button.Clicked += _ => clicks++;

        host.Press(new Vector2(150, 130));
        Assert.True(button.IsPressed);
        // Interactable changes while the pointer is down, so the check has to hold at release too,
        // not only at press.
        button.Interactable = false;
        host.Lift();
        // Made interactable again for a full tap, which shows that the button still works and
        // accounts for the one click.
        button.Interactable = true;
        host.Tap(new Vector2(150, 130));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_input_works_the_same_at_time_scale_zero()
    {
        var (host, a, _) = TwoProbes();
        // With scaled time stopped, clicks and drags must still work, as a pause menu needs.
        host.Clock.TimeScale = 0f;

        host.Tap(new Vector2(150, 150));
        host.Press(new Vector2(150, 150));
        host.MoveTo(new Vector2(220, 150));
        host.Lift();

        // The second gesture ends at x 220, still inside A, so it gives a click as well as a drag.
        Assert.Equal(["press", "release", "click", "press", "begin", "drag", "release", "click", "end"], a.Kinds);
    }

    /// <summary>
    /// Neither element has a handler: a visible raycast target is enough. The answers follow
    /// changes at once, with no frame step in between.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_sees_only_visible_raycast_targets()
    {
        UiText label = null!;
        SceneObject panel = null!;
        var host = UiFixtures.Host(s =>
        {
            var canvas = s.Canvas();
            panel = canvas.Element("Panel", 0, 0, 300, 300);
            panel.AddComponent<UiImage>();
            label = canvas.Element("Label", 500, 0, 300, 100).AddComponent<UiText>();
        });
        var ui = UiSystem.Of(host.Runtime);

        Assert.True(ui.PointerOverUi(new Vector2(10, 10)));
        Assert.False(ui.PointerOverUi(new Vector2(600, 50)));   // texts are not targets by default
        Assert.False(ui.PointerOverUi(new Vector2(1000, 600)));
        panel.SetActive(false);
        Assert.False(ui.PointerOverUi(new Vector2(10, 10)));
        label.RaycastTarget = true;
        Assert.True(ui.PointerOverUi(new Vector2(600, 50)));
    }

    /// <summary>
    /// Capture depends on where the press began, not on where the pointer is now: pointer 2 stays
    /// captured after moving off the UI, and pointer 1 never is.
    /// </summary>
    [Fact]
    public void A_press_that_began_on_the_ui_is_captured_until_release()
    {
        var (host, _, _) = TwoProbes();
        var ui = UiSystem.Of(host.Runtime);

        host.Press(new Vector2(800, 500), pointer: 1);   // on the world
        host.Press(new Vector2(150, 150), pointer: 2);   // on the UI
        host.MoveTo(new Vector2(900, 600), pointer: 2);

        Assert.False(ui.IsPointerCaptured(1));
        Assert.True(ui.IsPointerCaptured(2));
        host.Lift(2);
        Assert.False(ui.IsPointerCaptured(2));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_later_pointer_events_still_arrive()
    {
        var (host, a, b) = TwoProbes();
        // The probe on B is silenced so that the throwing handler takes its place on the same
        // image.
        b.Enabled = false;
        var thrower = b.Owner.AddComponent<ThrowingPress>();

        host.Tap(new Vector2(450, 150));
        // The tap after the failure goes to the other element, to show that the exception did not
        // stop event handling.
        host.Tap(new Vector2(150, 150));

        Assert.True(host.Log.Contains("pointer press handler failed"));
        Assert.Equal(1, thrower.Presses);
        Assert.Equal(["press", "release", "click"], a.Kinds);
    }

    private sealed class ThrowingPress : Component, IPointerPressHandler
    {
        public int Presses;

        public void OnPointerPressed(PointerEvent e)
        {
            // Counted before the throw, so the test can tell that the handler was reached.
            Presses++;
            throw new InvalidOperationException("press failed on purpose");
        }
    }

    [Fact]
    public void Buttons_know_hover_and_pressed_for_drawing()
    {
        UiButton button = null!;
        var host = UiFixtures.Host(s => button = s.Canvas().Button("Go", 100, 100, 200, 80));

        host.MoveTo(new Vector2(150, 130));
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverTint, button.CurrentTint);
        // The pointer is still over the button, so pressed has to win over hover in the tint.
        host.Press(new Vector2(150, 130));
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, button.CurrentTint);
        host.Lift();
        host.MoveTo(new Vector2(900, 600));
        Assert.False(button.IsHovered);
        Assert.False(button.IsPressed);
        button.Interactable = false;
        // The tint is worked out from the current state, so it changes without a further frame.
        Assert.Equal(button.DisabledTint, button.CurrentTint);
    }

    [Fact]
    public void Screen_positions_in_events_are_also_given_with_y_up()
    {
        var (host, a, _) = TwoProbes();
        a.Enabled = false;
        var recorder = a.Owner.AddComponent<PositionRecorder>();

        // Window y 120 on a screen 720 high becomes 720 - 120 = 600 measured from the bottom; x is
        // unchanged.
        host.Press(new Vector2(150, 120));

        Assert.Equal(new Vector2(150, 600), recorder.Screen);
    }

    private sealed class PositionRecorder : Component, IPointerPressHandler
    {
        /// <summary>
        /// Stays (0,0) until a press arrives, so a missed event cannot pass for the expected
        /// position.
        /// </summary>
        public Vector2 Screen;
        public void OnPointerPressed(PointerEvent e) => Screen = e.ScreenPosition;
    }
}
