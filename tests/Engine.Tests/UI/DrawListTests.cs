/*
 * Tests what UiSystem.CollectDrawList returns (order, rectangles, tints, pixel scale), how it
 * agrees with pointer hits, and the life of immediate labels. Each test builds a scene through a
 * host, changes it if needed and reads the list directly, without a renderer. The label test is
 * different: its component adds a label in OnDrawingPass, so frames have to be stepped first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void The_draw_list_runs_canvases_by_sorting_order_then_parents_before_children_in_sibling_order()
    {
        var host = UiFixtures.Host(s =>
        {
            // The canvas with the higher order is created first, so creation order alone would put
            // Sky last.
            var hud = s.Canvas("Hud", sortingOrder: 1);
            var back = s.Canvas("Back", sortingOrder: -1);
            var panel = hud.Element("Panel", 0, 0, 400, 300);
            panel.AddComponent<UiImage>();
            panel.Element("Title", 0, 0, 400, 40).AddComponent<UiText>().Text = "Paused";
            panel.Element("Resume", 0, 100, 200, 60).AddComponent<UiImage>();
            var hidden = hud.Element("Hidden", 0, 0, 10, 10);
            hidden.AddComponent<UiImage>();
            // An inactive object and a disabled graphic are two separate ways to stay out of the
            // list; both are covered.
            hidden.SetActive(false);
            var off = hud.Element("Off", 0, 0, 10, 10).AddComponent<UiImage>();
            off.Enabled = false;
            back.Element("Sky", 0, 0, 1280, 720).AddComponent<UiImage>();
        });

        var list = UiSystem.Of(host.Runtime).CollectDrawList();

        Assert.Equal(["Sky", "Panel", "Title", "Resume"], list.Select(i => i.Graphic.Owner.Name));
        // Index 3 is Resume. Its rectangle is in window coordinates, equal to its canvas units
        // here because the scale is 1.
        Assert.Equal(new ScreenRect(0, 100, 200, 60), list[3].Rect);
        Assert.Equal(Vector2.One, list[3].PixelScale);
    }

    [Fact]
    public void A_disabled_canvas_draws_nothing_and_catches_no_pointer()
    {
        Canvas canvas = null!;
        var host = UiFixtures.Host(s =>
        {
            canvas = s.Canvas();
            canvas.Element("Panel", 0, 0, 400, 300).AddComponent<UiImage>();
        });
        var ui = UiSystem.Of(host.Runtime);

        // The switch takes effect on the next query, with no frame step between, and so does
        // switching back on.
        canvas.Enabled = false;

        Assert.Empty(ui.CollectDrawList());
        Assert.False(ui.PointerOverUi(new Vector2(10, 10)));
        canvas.Enabled = true;
        Assert.Single(ui.CollectDrawList());
    }

    [Fact]
    public void Draw_items_carry_the_button_tint_and_the_pixel_scale_for_fonts()
    {
        UiButton button = null!;
        var host = UiFixtures.Host(s =>
        {
            // The screen is twice 1280x720 in both directions, hence a pixel scale of (2, 2)
            // below.
            button = s.Canvas().Button("Go", 0, 0, 100, 50);
            button.Interactable = false;
        }, screen: new Vector2(2560, 1440));

        var item = UiSystem.Of(host.Runtime).CollectDrawList().Single();

        Assert.Equal(button.DisabledTint, item.Tint);
        Assert.Equal(new Vector2(2, 2), item.PixelScale);
    }

    /// <summary>
    /// The overlay adds a label in each drawing pass, so finding a single one after several frames
    /// shows that earlier labels were dropped.
    /// </summary>
    [Fact]
    public void Immediate_labels_live_for_one_drawing_pass()
    {
        var host = UiFixtures.Host(s => s.Create("Overlay").AddComponent<FrameTimeOverlay>());
        var labels = ImmediateLabels.Of(host.Runtime);

        host.Step(3);

        var label = Assert.Single(labels.Labels);
        // Frame 4 after three steps: one frame had already run when the host was handed over.
        Assert.Equal("frame 4", label.Text);
        Assert.Equal(new ScreenRect(0, 0, 1280, 14), label.Rect);
        Assert.Equal(72, label.FontSize);
        Assert.Equal(TextAlignment.UpperLeft, label.Alignment);
        Assert.False(label.Clip);
    }

    private sealed class FrameTimeOverlay : Component
    {
        /// <summary>
        /// Sets only size and colour, so the alignment and clipping checked by the test are the
        /// style's defaults.
        /// </summary>
        private readonly LabelStyle _style = new() { FontSize = 72, Color = UiColor.White };

        protected internal override void OnDrawingPass()
        {
            var size = Runtime.Input.ScreenSize;
            // Integer arithmetic: 2 * 720 / 100 = 14.4, cut to 14. The label is lower than its
            // 72-unit font, which is why clipping matters.
            ImmediateLabels.Of(Runtime).Label(new ScreenRect(0, 0, size.X, 2 * (int)size.Y / 100), $"frame {Clock.FrameCount}", _style);
        }
    }

    [Fact]
    public void After_a_scene_change_only_the_new_scene_s_ui_is_drawn_and_hit()
    {
        var host = Core.HostFixtures.Booted(
            ("Menu", s => s.Canvas("MenuCanvas").Element("Play", 0, 0, 300, 100).AddComponent<UiImage>()),
            ("Game", s => s.Canvas("HudCanvas").Element("Pause", 1000, 0, 280, 100).AddComponent<UiImage>()));
        host.Step();
        var ui = UiSystem.Of(host.Runtime);
        Assert.True(ui.PointerOverUi(new Vector2(10, 10)));

        host.Runtime.LoadScene("Game");
        // The new scene's UI is checked after a step, once the load has been carried out.
        host.Step();

        Assert.Equal(["Pause"], ui.CollectDrawList().Select(i => i.Graphic.Owner.Name));
        // This point was on Play in the old scene; Pause covers x 1000 to 1280.
        Assert.False(ui.PointerOverUi(new Vector2(10, 10)));
        Assert.True(ui.PointerOverUi(new Vector2(1100, 10)));
        Assert.Single(ui.Canvases);
    }
}
