/*
 * Checks the on-screen frame-time label: its text, how it smooths the measured time, its size and
 * place, and the frame-rate target it sets. Overlay builds a scene with a single fpsDisplay, and
 * Label reads back the one label drawn in that scene. The smoothed value is the overlay's
 * deltaTime, which starts at 0 and moves a tenth of the way towards the real frame time on each
 * step. Tests that set it by hand therefore run only the drawing pass, as a full step would change
 * it again.
 */
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Game.Frontend;

namespace Frontend.Tests;

public class FrameTimeOverlayTests
{
    private static (HeadlessHost Host, fpsDisplay Overlay) Overlay(float frameSeconds = 1f / 60f, Vector2? screen = null)
    {
        fpsDisplay overlay = null!;
        // The scene builder hands the component out through the captured variable, so overlay is
        // set by the time Play.Scene returns.
        var host = Play.Scene(b => overlay = b.Create("Overlay").AddComponent<fpsDisplay>(), new HeadlessOptions { FrameSeconds = frameSeconds });
        if (screen is { } s) host.Input.ScreenSize = s;
        return (host, overlay);
    }

    /// <summary>
    /// Assert.Single also fails if there is no label or more than one, so each reading checks that
    /// too.
    /// </summary>
    private static ImmediateLabel Label(HeadlessHost host) => Assert.Single(ImmediateLabels.Of(host.Runtime).Labels);

    /// <summary>
    /// Zero is a case of its own: it must read 0 fps, although dividing by it would give infinity.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0 ms (0 fps)")]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(1f / 600f, "1.7 ms (600 fps)")]
    [InlineData(0.25f, "250.0 ms (4 fps)")]
    public void The_text_shows_milliseconds_with_one_decimal_and_a_whole_frame_rate(float smoothed, string expected)
    {
        Assert.Equal(expected, fpsDisplay.Format(smoothed));
    }

    [Fact]
    public void The_text_ignores_the_players_number_format()
    {
        var saved = CultureInfo.CurrentCulture;
        // Cloned because the invariant culture itself is read-only. The changed comma and infinity
        // sign would show up in any text formatted with the player's culture.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.PositiveInfinitySymbol = "∞";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("16.7 ms (60 fps)", fpsDisplay.Format(1f / 60f));
            Assert.Equal("0.0 ms (0 fps)", fpsDisplay.Format(0f));
        }
        finally
        {
            // Restored even after a failed check, so that later tests do not run with the comma.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(1, "1.7 ms (600 fps)")]
    [InlineData(5, "6.8 ms (147 fps)")]
    [InlineData(40, "16.4 ms (61 fps)")]
    public void The_smoothing_starts_from_nothing_and_closes_a_tenth_of_the_gap_each_frame(int frames, string label)
    {
        var (host, overlay) = Overlay();
        host.Step(frames);

        // Each frame leaves 0.9 of the gap, so after n frames 1 - 0.9^n of it is closed. For n = 5
        // that is 0.41 of 16.67 ms, about 6.8 ms or 147 fps.
        double expected = 1.0 / 60.0 * (1 - Math.Pow(0.9, frames));
        Assert.Equal(expected, overlay.deltaTime, 6);
        Assert.Equal(label, Label(host).Text);
    }

    /// <summary>
    /// In the third row the milliseconds stay at 8.4 while the rate goes from 119.05 to just over
    /// 119.5, so a label renewed only when the milliseconds change would keep the old rate.
    /// </summary>
    [Theory]
    [InlineData(0.0166f, "16.6 ms (60 fps)", 0.016649995f, "16.7 ms (60 fps)")]
    [InlineData(0.0166f, "16.6 ms (60 fps)", 0.01665f, "16.7 ms (60 fps)")]
    [InlineData(0.0084f, "8.4 ms (119 fps)", 0.0083682f, "8.4 ms (120 fps)")]
    [InlineData(0.0166f, "16.6 ms (60 fps)", 0.0166f, "16.6 ms (60 fps)")]
    public void The_label_follows_every_change_of_its_text(float first, string firstText, float second, string secondText)
    {
        var (host, overlay) = Overlay();
        host.Step();

        overlay.deltaTime = first;
        host.Runtime.RunDrawingPass();
        Assert.Equal(firstText, Label(host).Text);

        overlay.deltaTime = second;
        host.Runtime.RunDrawingPass();
        Assert.Equal(secondText, Label(host).Text);
    }

    [Fact]
    public void After_the_first_frame_at_60_fps_it_reads_600_fps()
    {
        var (host, _) = Overlay();
        host.Step();
        Assert.Equal("1.7 ms (600 fps)", Label(host).Text);
    }

    [Fact]
    public void While_the_game_is_paused_it_keeps_showing_the_real_frame_time()
    {
        var (host, _) = Overlay(frameSeconds: 1f / 64f);
        // After 200 frames the remaining gap is negligible, so the label shows the true 15.625 ms
        // as 15.6.
        host.Step(200);
        string running = Label(host).Text;

        host.Clock.TimeScale = 0f;
        // If the overlay used scaled time, 300 paused frames would bring the reading down to
        // nothing.
        host.Step(300);

        Assert.Equal("15.6 ms (64 fps)", running);
        Assert.Equal(running, Label(host).Text);
    }

    /// <summary>
    /// The font is a tenth of the screen height and the rectangle a fiftieth, both cut to whole
    /// numbers: a height of 719 gives 71.9, so 71, and 14.38, so 14.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 108, 21)]
    [InlineData(1280, 720, 72, 14)]
    [InlineData(1280, 719, 71, 14)]
    public void The_label_sits_in_the_top_left_corner_sized_from_the_screen_height(int w, int h, int fontSize, int rectHeight)
    {
        var (host, _) = Overlay(screen: new Vector2(w, h));
        host.Step();

        var label = Label(host);
        Assert.Equal(new ScreenRect(0, 0, w, rectHeight), label.Rect);
        Assert.Equal(fontSize, label.FontSize);
        Assert.Equal(TextAlignment.UpperLeft, label.Alignment);
        Assert.Equal(UiColor.White, label.Color);
    }

    [Fact]
    public void It_sets_the_frame_rate_target_to_300_every_frame_and_the_target_stays_after_it_is_gone()
    {
        var (host, overlay) = Overlay();
        host.Step();
        Assert.Equal(300, host.Runtime.App.TargetFrameRate);

        // Changed by hand in between, so the next check fails if the overlay sets the target only
        // once.
        host.Runtime.App.TargetFrameRate = 60;
        host.Step();
        Assert.Equal(300, host.Runtime.App.TargetFrameRate);

        // Removing the overlay takes its label away but does not put an earlier target back.
        overlay.Owner.Destroy();
        host.Step(3);
        Assert.Equal(300, host.Runtime.App.TargetFrameRate);
        Assert.Empty(ImmediateLabels.Of(host.Runtime).Labels);
    }
}
