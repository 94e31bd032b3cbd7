/*
 * Tests how UiRect and Canvas turn anchors, offsets, pivots and scales into window rectangles, and
 * how UiImage computes its filled part. Layout tests build a canvas at a chosen screen size and
 * read ScreenRect; the sizes are judged against a reference of 1280x720. Offsets in canvas units
 * have y pointing up, while window rectangles have y pointing down, so expected values often
 * subtract from the window height. Fill tests use a bare UiImage with no host.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Float layout results are compared within 0.001, since scales such as 1.4142 are not exact.
    /// The ScreenRect overload checks its four parts through this one.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// The scale is the square root of the two ratios multiplied. For 2560x720 that is sqrt(2 * 1)
    /// = 1.4142, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421356f)]   // twice as wide only: the geometric mean
    [InlineData(1280, 1440, 1.41421356f)]
    public void The_canvas_scales_by_the_mean_of_the_width_and_height_ratios(int w, int h, float scale)
    {
        Canvas canvas = null!;
        UiRect centre = null!;
        UiFixtures.Host(s =>
        {
            canvas = s.Canvas();
            // Given only a size, the element is centred on its parent, which the rectangle check
            // relies on.
            centre = new SceneObject("Centre", canvas.Owner).AddComponent<UiRect>();
            centre.Size = new Vector2(200, 100);
        }, screen: new Vector2(w, h));

        Near(scale, canvas.ScaleFactor);
        // The canvas measures itself in its own units, so its size is the window size divided by
        // the scale.
        Near(w / scale, canvas.Size.X);
        Near(h / scale, canvas.Size.Y);
        // A centred element stays centred and grows with the scale.
        Near(new ScreenRect(w / 2f - 100 * scale, h / 2f - 50 * scale, 200 * scale, 100 * scale), centre.ScreenRect);
    }

    /// <summary>
    /// The window has width ratio 1280 / 1280 = 1 and height ratio 1440 / 720 = 2, so either
    /// extreme gives a different scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]      // follow the width
    [InlineData(1f, 2f)]      // follow the height
    public void Match_width_or_height_picks_which_ratio_counts(float match, float scale)
    {
        Canvas canvas = null!;
        UiFixtures.Host(s =>
        {
            canvas = s.Canvas();
            canvas.MatchWidthOrHeight = match;
        }, screen: new Vector2(1280, 1440));

        Near(scale, canvas.ScaleFactor);
    }

    /// <summary>
    /// At scale 2 an offset of 10 units becomes 20 pixels. No pivot is passed, and the results show
    /// it follows the anchor: the top-right element keeps its own top-right corner 20 pixels in
    /// from the window's.
    /// </summary>
    [Fact]
    public void Anchored_corners_stick_to_their_corners_on_another_window_size()
    {
        UiRect topRight = null!, bottomLeft = null!, stretched = null!;
        UiFixtures.Host(s =>
        {
            var canvas = s.Canvas();
            topRight = new SceneObject("Pause", canvas.Owner).AddComponent<UiRect>()
                .Place(new Vector2(1, 1), new Vector2(100, 50), offset: new Vector2(-10, -10));
            bottomLeft = new SceneObject("Stick", canvas.Owner).AddComponent<UiRect>()
                .Place(new Vector2(0, 0), new Vector2(200, 200), offset: new Vector2(20, 20));
            stretched = new SceneObject("Backdrop", canvas.Owner).AddComponent<UiRect>().Stretch(inset: 5);
        }, screen: new Vector2(2560, 1440));

        Near(new ScreenRect(2560 - 20 - 200, 20, 200, 100), topRight.ScreenRect);
        Near(new ScreenRect(40, 1440 - 40 - 400, 400, 400), bottomLeft.ScreenRect);
        // An inset of 5 units takes 10 pixels from each side: 2560 - 20 = 2540 and 1440 - 20 =
        // 1420.
        Near(new ScreenRect(10, 10, 2540, 1420), stretched.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_with_it_about_its_pivot()
    {
        UiRect panel = null!, child = null!;
        UiFixtures.Host(s =>
        {
            var canvas = s.Canvas();
            panel = new SceneObject("Panel", canvas.Owner).AddComponent<UiRect>();
            panel.Size = new Vector2(400, 200);                 // centred: (440,260)-(840,460)
            child = new SceneObject("Corner", panel.Owner).AddComponent<UiRect>()
                .Place(new Vector2(0, 0), new Vector2(40, 20)); // the panel's bottom-left corner
        });

        // The panel's bottom edge is at y 460 and the child is 20 high, so its top is at 440.
        Near(new ScreenRect(440, 440, 40, 20), child.ScreenRect);

        // The panel shrinks about its centre (640,360) to (540,310)-(740,410). The child halves
        // too and stays in the corner: its top is 410 - 10 = 400.
        panel.Scale = new Vector2(0.5f, 0.5f);
        Near(new ScreenRect(540, 310, 200, 100), panel.ScreenRect);
        Near(new ScreenRect(540, 400, 20, 10), child.ScreenRect);

        // A zero scale must give a plain zero width rather than NaN.
        panel.Scale = Vector2.Zero;
        Assert.Equal(0f, child.ScreenRect.Width);
    }

    [Fact]
    public void Window_points_convert_to_an_element_s_own_units_and_back()
    {
        UiRect knobBase = null!;
        UiFixtures.Host(s =>
        {
            var canvas = s.Canvas();
            // The explicit pivot matters: without it the offset would place the bottom-left
            // corner, not the centre, at (200,150).
            knobBase = new SceneObject("Base", canvas.Owner).AddComponent<UiRect>()
                .Place(new Vector2(0, 0), new Vector2(200, 200), offset: new Vector2(200, 150), pivot: new Vector2(0.5f, 0.5f));
        }, screen: new Vector2(2560, 1440));

        // The base's pivot is at canvas (200,150): window (400, 1440-300).
        Assert.Equal(Vector2.Zero, knobBase.WindowToLocal(new Vector2(400, 1140)));
        // 100 pixels right and 50 up from the pivot, divided by the scale of 2, give (50, 25); up
        // is positive although window y falls.
        Assert.Equal(new Vector2(50, 25), knobBase.WindowToLocal(new Vector2(500, 1090)));
        Assert.Equal(new Vector2(500, 1090), knobBase.LocalToWindow(new Vector2(50, 25)));
    }

    [Fact]
    public void Hit_tests_follow_the_scaled_layout()
    {
        UiButton button = null!;
        int clicks = 0;
        // The button is placed in canvas units, so at scale 2 both its position and its size
        // double in the window.
        var host = UiFixtures.Host(s => button = s.Canvas().Button("Go", 100, 100, 200, 80), screen: new Vector2(2560, 1440));
        button.Clicked += _ => clicks++;

        host.Tap(new Vector2(150, 130));   // where it would be at 1280x720: now empty
        host.Tap(new Vector2(300, 260));   // inside (200,200)-(600,360)

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The amount takes a share of one side, measured from the origin: 0.25 of 100 is 25 wide,
    /// starting at x 75 when filled from the right. With no fill method the amount is ignored and
    /// the whole rectangle shows.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 25, 40)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75, 0, 25, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0, 20, 100, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0, 0, 100, 20)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.1f, 0, 0, 100, 40)]
    public void Linear_fills_show_the_filled_part_of_the_rectangle(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var image = new UiImage { FillMethod = method, FillOrigin = origin, FillAmount = amount };

        var fill = image.GetFill(new ScreenRect(0, 0, 100, 40));

        Near(new ScreenRect(x, y, w, h), fill.Rect);
    }

    /// <summary>
    /// Angles are in degrees, with 0 at the right, 90 at the bottom and 270 at the top. The sweep
    /// is the amount times 360, negative when counter-clockwise: 0.5 gives -180.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.Bottom, false, 0.5f, 90f, -180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, 360f)]
    public void Radial_fills_give_a_start_angle_and_a_sweep(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var image = new UiImage { FillMethod = FillMethod.Radial360, FillOrigin = origin, FillClockwise = clockwise, FillAmount = amount };

        var fill = image.GetFill(new ScreenRect(0, 0, 64, 64));

        Near(start, fill.StartAngle);
        Near(sweep, fill.SweepAngle);
    }

    /// <summary>
    /// NaN needs its own rule, because comparisons with it are false and an ordinary clamp lets it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Fill_amount_stays_between_zero_and_one(float set, float expected)
    {
        var image = new UiImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Ten_tenths_taken_off_a_full_health_bar_leave_exactly_zero()
    {
        var health = new UiImage { FillMethod = FillMethod.Horizontal, FillAmount = 1f };
        // Ten float steps of 0.1 need not land on zero, so an eleventh pushes any remainder below
        // it, where the clamp makes it exactly 0.
        for (int i = 0; i < 11; i++) health.FillAmount -= 0.1f;
        Assert.Equal(0f, health.FillAmount);
    }
}
