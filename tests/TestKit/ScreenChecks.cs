using System.Numerics;
using Engine;
using Engine.UI;

namespace TestKit;

/// <summary>
/// What a player sees and touches on the screen as it stands, checked from the UI's own draw list
/// at several window sizes:
/// <list type="bullet">
/// <item>no two elements that take the pointer overlap unless one holds the other (only those in
/// front of the topmost element that covers the whole window count);</item>
/// <item>every text, measured with the advances of the font that draws it, fits its rectangle, and
/// no picture drawn later covers the letters of a text in front;</item>
/// <item>every control in front sits inside the window;</item>
/// <item>a panel that dims the whole window is modal: the pointer at the centre of everything
/// drawn before it lands on it (or on what it holds), and nothing of its own canvas that it does
/// not hold is drawn above it, except another dimming panel.</item>
/// </list>
/// </summary>
public static class ScreenChecks
{
    /// <summary>The window sizes every screen is checked at: the usual one, a small 4:3 one and a wide, low one.</summary>
    public static readonly Vector2[] WindowSizes = [new(1280, 720), new(800, 600), new(1280, 400)];

    private const float Slack = 1f;

    /// <summary>Everything wrong with the screen as it stands, at each of <see cref="WindowSizes"/>; empty when all is well.</summary>
    public static List<string> Check(EngineRuntime runtime, string screen)
    {
        var problems = new List<string>();
        var input = runtime.Input;
        var size = input.ScreenSize;
        try
        {
            foreach (var s in WindowSizes)
            {
                input.ScreenSize = s;
                foreach (var p in CheckAtSize(runtime)) problems.Add($"{screen} at {s.X}x{s.Y}: {p}");
            }
        }
        finally
        {
            input.ScreenSize = size;
        }
        return problems;
    }

    /// <summary>Everything wrong with the screen at the window size the runtime has now.</summary>
    public static IEnumerable<string> CheckAtSize(EngineRuntime runtime)
    {
        var ui = UiSystem.Of(runtime);
        var items = ui.CollectDrawList().ToArray();
        var window = new ScreenRect(0, 0, runtime.Input.ScreenSize.X, runtime.Input.ScreenSize.Y);
        var problems = new List<string>();

        int cover = -1;
        for (int i = 0; i < items.Length; i++)
            if (IsCover(items[i], window)) cover = i;

        // Elements that take the pointer, in front of the topmost cover.
        var front = new List<(SceneObject Obj, ScreenRect Rect)>();
        for (int i = cover + 1; i < items.Length; i++)
        {
            var item = items[i];
            if (!item.Graphic.RaycastTarget || IsCover(item, window) || front.Any(f => f.Obj == item.Graphic.Owner)) continue;
            front.Add((item.Graphic.Owner, item.Rect));
        }
        for (int a = 0; a < front.Count; a++)
            for (int b = a + 1; b < front.Count; b++)
            {
                var (oa, ra) = front[a];
                var (ob, rb) = front[b];
                if (Holds(oa, ob) || Holds(ob, oa)) continue;
                if (Overlap(ra, rb)) problems.Add($"'{Name(oa)}' {Show(ra)} and '{Name(ob)}' {Show(rb)} overlap");
            }

        foreach (var (obj, rect) in front)
        {
            if (obj.GetComponent<UiControl>() is not { IsActiveAndEnabled: true }) continue;
            if (rect.X < -Slack || rect.Y < -Slack || rect.Right > window.Width + Slack || rect.Bottom > window.Height + Slack)
                problems.Add($"'{Name(obj)}' {Show(rect)} is not inside the window");
        }

        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Graphic is not UiText text || text.PlainText.Trim().Length == 0 || text.Color.A <= 0.002f) continue;
            var box = new Vector2(item.Rect.Width, item.Rect.Height);
            var layout = FontMetrics.Layout(text, item.PixelScale.Y, box);
            if (layout.BrokeWord || layout.Size.X > box.X + Slack || layout.Size.Y > box.Y + Slack)
                problems.Add($"the text \"{text.PlainText}\" of '{Name(text.Owner)}' needs {layout.Size.X:0}x{layout.Size.Y:0}{(layout.BrokeWord ? " and a word broken" : "")} in {box.X:0}x{box.Y:0}");
            if (i < cover) continue;
            // Where the letters are: the laid-out block placed in the rectangle by the alignment.
            var letters = new ScreenRect(
                item.Rect.X + (box.X - layout.Size.X) * text.Alignment.Horizontal(),
                item.Rect.Y + (box.Y - layout.Size.Y) * text.Alignment.Vertical(),
                layout.Size.X, layout.Size.Y);
            for (int j = i + 1; j < items.Length; j++)
            {
                var later = items[j];
                if (later.Graphic is not UiImage || later.Graphic.Color.A <= 0.002f || IsCover(later, window)) continue;
                if (Overlap(letters, later.Rect))
                    problems.Add($"the text \"{text.PlainText}\" of '{Name(text.Owner)}' is covered by '{Name(later.Graphic.Owner)}' {Show(later.Rect)}");
            }
        }

        for (int d = 0; d < items.Length; d++)
        {
            if (!IsDim(items[d], window)) continue;
            var dim = items[d];
            var panel = dim.Graphic.Owner;
            for (int i = 0; i < d; i++)
            {
                var behind = items[i];
                if (!behind.Graphic.RaycastTarget || IsCover(behind, window)) continue;
                var centre = behind.Rect.Center;
                if (!window.Contains(centre)) continue;
                var hit = ui.Raycast(centre);
                int at = hit == null ? -1 : Array.FindIndex(items, x => x.Graphic == hit);
                if (at < d)
                    problems.Add($"'{Name(behind.Graphic.Owner)}' behind the dimming panel '{Name(panel)}' takes the pointer at its centre{(hit == null ? "" : $" ('{Name(hit.Owner)}' is hit)")}");
            }
            for (int i = d + 1; i < items.Length; i++)
            {
                var above = items[i];
                if (above.Canvas != dim.Canvas || Holds(panel, above.Graphic.Owner)) continue;
                if (IsDim(above, window) || Enumerable.Range(d + 1, i - d - 1).Any(k => IsDim(items[k], window) && Holds(items[k].Graphic.Owner, above.Graphic.Owner))) continue;
                problems.Add($"'{Name(above.Graphic.Owner)}' is drawn above the dimming panel '{Name(panel)}' that does not hold it");
            }
        }
        return problems;
    }

    /// <summary>A pointer-catching image over the whole window.</summary>
    private static bool IsCover(in UiDrawItem item, ScreenRect window) =>
        item.Graphic is UiImage && item.Graphic.RaycastTarget
        && item.Rect.X <= Slack && item.Rect.Y <= Slack && item.Rect.Right >= window.Width - Slack && item.Rect.Bottom >= window.Height - Slack;

    /// <summary>A see-through cover: a panel that dims what is behind it.</summary>
    private static bool IsDim(in UiDrawItem item, ScreenRect window) =>
        IsCover(item, window) && item.Graphic.Color.A < 1f && item.Graphic.Color.A > 0.002f;

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    private static bool Holds(SceneObject holder, SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == holder) return true;
        return false;
    }

    private static string Name(SceneObject obj) => SceneQuery.PathOf(obj);

    private static string Show(ScreenRect r) => FormattableString.Invariant($"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
