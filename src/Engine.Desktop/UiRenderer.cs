/*
 * Each call to Draw is one frame: it walks the canvas graphics in list order, sends images and
 * texts down separate paths, and then puts the immediate labels on top. Images become a textured
 * quad, a generated shape or, for radial fills, a fan of triangles; texts and labels go through a
 * cached layout before their glyphs are drawn. A frame counter, raised at the start of Draw,
 * stamps the layouts in use so that a periodic sweep can drop idle ones. Textures follow another
 * rule: they load on first use or through Prepare and stay until Dispose.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's UI over the world: every graphic of the live canvases in draw order
/// (images with sprites and partial fills, texts with size markup, in the tint of their control's
/// state), then this frame's immediate labels. Text layouts are kept between frames and made
/// again only when a text, its size or its rectangle changes.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Counted in calls to Draw. The sweep runs every 60th frame and wants an age above 120, so an
    /// idle layout goes 121 to 180 frames after its last use: one last used in frame 59 goes at
    /// 180, one last used in frame 60 stays until 240.
    /// </summary>
    private const int EvictAfterFrames = 120;
    private const float DegToRad = MathF.PI / 180f;

    private readonly EngineLog _log;
    private readonly FontSet _fonts;
    private readonly string _contentRoot;
    /// <summary>
    /// A null value marks a picture that failed to load, so its warning is logged once and the disk
    /// is not tried again each frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<UiText, CachedText> _texts = new();
    private readonly Dictionary<LabelKey, CachedText> _labels = new();
    private readonly List<UiText> _staleTexts = new();
    private readonly List<LabelKey> _staleLabels = new();
    /// <summary>
    /// Layouts of evicted labels, waiting to be reused by the next label that has no cached one.
    /// </summary>
    private readonly Stack<CachedText> _spareLabels = new();
    /// <summary>
    /// Scratch list, needed only between parsing a label and building its layout.
    /// </summary>
    private readonly List<TextRun> _labelRuns = new();
    private long _frame;

    public UiRenderer(EngineLog log, FontSet fonts, string contentRoot)
    {
        _log = log; _fonts = fonts; _contentRoot = contentRoot;
    }

    public void Draw(EngineRuntime runtime)
    {
        _frame++;
        var items = UiSystem.Of(runtime).CollectDrawList();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Caught per graphic, so one that fails is logged and the rest of the UI still draws.
            try
            {
                if (item.Graphic is UiImage image) DrawImage(image, item);
                else if (item.Graphic is UiText text) DrawText(text, item);
            }
            catch (Exception e) { _log.Error($"Drawing {item.Graphic} failed.", e); }
        }

        var labels = ImmediateLabels.Of(runtime).Labels;
        for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i]);

        // Runs after the drawing, when everything used this frame has age 0 and cannot be dropped.
        if (_frame % 60 == 0) Evict();
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        var sprite = image.Sprite;
        var color = image.Color * item.Tint;
        if (sprite is { IsGenerated: true }) color *= sprite.Color;
        // Alpha ends up as a byte, and 0.002 * 255 is about half a step, so nothing noticeable is
        // lost by stopping here.
        if (color.A <= 0.002f) return;
        var fill = image.GetFill(item.Rect);
        if (fill.IsEmpty) return;
        var tint = ToRaylib(color);

        // A picture that failed to load gives null as well; the image then falls through to the
        // shape code, where a sprite that is not generated counts as a rectangle.
        Texture2D? texture = sprite?.TexturePath is { } path ? Texture(path) : null;
        var shape = sprite is { IsGenerated: true } ? sprite.Shape : SpriteShape.Rectangle;

        // Handled before the textured path because a pie slice cannot be expressed as one source
        // and one target rectangle.
        if (fill.Method == FillMethod.Radial360)
        {
            // The "or" belongs to the pattern, so both shapes need the texture to be missing.
            // Every other case takes the rectangle slice, which can also carry a texture.
            if (texture == null && shape is SpriteShape.Circle or SpriteShape.Ring)
                DrawRoundSector(item.Rect, shape, fill.StartAngle, fill.SweepAngle, tint);
            else
                DrawRectSector(item.Rect, fill.StartAngle, fill.SweepAngle, texture, Region(sprite, texture), tint);
            return;
        }

        if (texture is { } tex)
        {
            // The fill's UVs are fractions of the sprite's region, not of the whole texture. With
            // a region at X 64 and 32 wide, UVs from 0 to 0.25 read 8 pixels starting at 64, so a
            // partial fill reveals the picture instead of squeezing it.
            var region = Region(sprite, tex);
            var source = new Rectangle(
                region.X + region.Width * fill.UvMin.X, region.Y + region.Height * fill.UvMin.Y,
                region.Width * (fill.UvMax.X - fill.UvMin.X), region.Height * (fill.UvMax.Y - fill.UvMin.Y));
            DrawTexturePro(tex, source, ToRaylib(fill.Rect), Vector2.Zero, 0f, tint);
            return;
        }

        if (shape == SpriteShape.Rectangle)
        {
            DrawRectangleRec(ToRaylib(fill.Rect), tint);
            return;
        }
        // A partly filled shape: the whole shape, cut to the filled part.
        bool partial = fill.Method != FillMethod.None && fill.Rect != item.Rect;
        // The scissor is set only when something must be cut, since each change of it makes raylib
        // flush its batch. The shape itself is still drawn from the full item rectangle, which
        // keeps its proportions as the fill grows.
        if (partial) BeginScissorMode((int)MathF.Floor(fill.Rect.X), (int)MathF.Floor(fill.Rect.Y), (int)MathF.Ceiling(fill.Rect.Width), (int)MathF.Ceiling(fill.Rect.Height));
        DrawShape(item.Rect, shape, tint);
        if (partial) EndScissorMode();
    }

    private static void DrawShape(ScreenRect r, SpriteShape shape, Color tint)
    {
        var centre = r.Center;
        // Used by the ring, which stays round in an oblong rectangle: 100 by 60 gives an outer
        // radius of 30 and an inner one of 21.6. The circle case stretches to an ellipse instead.
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (shape)
        {
            case SpriteShape.RoundedRectangle:
                DrawRectangleRounded(ToRaylib(r), 0.35f, 8, tint);
                break;
            case SpriteShape.Circle:
                DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), r.Width * 0.5f, r.Height * 0.5f, tint);
                break;
            case SpriteShape.Ring:
                DrawRing(centre, radius * 0.72f, radius, 0f, 360f, 48, tint);
                break;
            case SpriteShape.Triangle:
                // Pointing up; listed counter-clockwise as seen on screen.
                DrawTriangle(new Vector2(centre.X, r.Y), new Vector2(r.X, r.Bottom), new Vector2(r.Right, r.Bottom), tint);
                break;
            default:
                DrawRectangleRec(ToRaylib(r), tint);
                break;
        }
    }

    private static void DrawRoundSector(ScreenRect r, SpriteShape shape, float start, float sweep, Color tint)
    {
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        // A negative sweep runs the other way, so the ends are put in rising order: start -90 with
        // sweep -90 becomes -180 to -90.
        float a = MathF.Min(start, start + sweep), b = MathF.Max(start, start + sweep);
        // One segment for each 6 degrees, so a quarter turn gets 15; tiny slices still get 4.
        int segments = Math.Max(4, (int)MathF.Ceiling((b - a) / 6f));
        if (shape == SpriteShape.Ring) DrawRing(r.Center, radius * 0.72f, radius, a, b, segments, tint);
        else DrawCircleSector(r.Center, radius, a, b, segments, tint);
    }

    /// <summary>A pie slice of a rectangle (angles on screen: 0 right, 90 down), as a fan of triangles from its centre.</summary>
    private static void DrawRectSector(ScreenRect r, float start, float sweep, Texture2D? texture, Rectangle region, Color tint)
    {
        // More than a full turn would lay triangles over each other, and a translucent tint would
        // show darker or denser there. The sign keeps the direction.
        if (MathF.Abs(sweep) >= 360f) sweep = 360f * MathF.Sign(sweep);
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 3f));
        var centre = r.Center;
        // Culling applies when a batch is sent, not when it is queued, so earlier drawing must go
        // out before the setting changes. Culling is off because the sweep's sign decides which
        // way the triangles wind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        // After Begin: starting a new kind of primitive puts the default texture back.
        if (texture is { } t) Rlgl.SetTexture(t.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = OnRectEdge(r, start);
        for (int s = 1; s <= steps; s++)
        {
            // Worked out from the start each time rather than added up, so rounding does not
            // accumulate and the last step lands on the end angle.
            var next = OnRectEdge(r, start + sweep * s / steps);
            // A corner between two samples stays sharp: add it as its own point.
            if (CornerBetween(r, previous, next) is { } corner)
            {
                // The step is split in two at the corner: this triangle reaches it, and the one
                // below continues from it.
                Vertex(r, centre, texture, region); Vertex(r, previous, texture, region); Vertex(r, corner, texture, region);
                previous = corner;
            }
            Vertex(r, centre, texture, region); Vertex(r, previous, texture, region); Vertex(r, next, texture, region);
            previous = next;
        }
        Rlgl.End();
        // Sends the fan while culling is still off; left in the queue, it would be drawn under the
        // restored setting.
        Rlgl.DrawRenderBatchActive();
        if (texture != null) Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(ScreenRect r, Vector2 p, Texture2D? texture, Rectangle region)
    {
        if (texture is { } t)
        {
            // Maps the point's place in the rectangle to the region, then to 0..1 of the texture:
            // halfway across, with a region at X 64 and 32 wide in a texture 128 wide, gives (64 +
            // 16) / 128 = 0.625. The lower bound avoids dividing by zero on an empty rectangle.
            // Coordinates must be set before Vertex2f, which takes the current ones.
            float u = (region.X + region.Width * (p.X - r.X) / MathF.Max(1e-6f, r.Width)) / t.Width;
            float v = (region.Y + region.Height * (p.Y - r.Y) / MathF.Max(1e-6f, r.Height)) / t.Height;
            Rlgl.TexCoord2f(u, v);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Vector2 OnRectEdge(ScreenRect r, float degrees)
    {
        var d = new Vector2(MathF.Cos(degrees * DegToRad), MathF.Sin(degrees * DegToRad));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Distance along the ray to the left or right side; the next line does the same for top
        // and bottom, and the nearer one is where the ray leaves. In a 200 by 100 rectangle, 45
        // degrees gives about 141 and 71, so the point is 50 right and 50 down, on the bottom
        // edge. A ray parallel to a side never meets it, hence the huge value.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return r.Center + d * MathF.Min(tx, ty);
    }

    /// <summary>The rectangle's corner when two edge points lie on different, neighbouring edges.</summary>
    private static Vector2? CornerBetween(ScreenRect r, Vector2 a, Vector2 b)
    {
        // Tolerance in pixels, because edge points come from sines and cosines and rarely match an
        // edge exactly.
        const float e = 0.01f;
        bool aVertical = MathF.Abs(a.X - r.X) < e || MathF.Abs(a.X - r.Right) < e;
        bool bVertical = MathF.Abs(b.X - r.X) < e || MathF.Abs(b.X - r.Right) < e;
        bool aHorizontal = MathF.Abs(a.Y - r.Y) < e || MathF.Abs(a.Y - r.Bottom) < e;
        bool bHorizontal = MathF.Abs(b.Y - r.Y) < e || MathF.Abs(b.Y - r.Bottom) < e;
        // From the right edge to the bottom edge this gives the right X and the bottom Y. If b is
        // itself the corner nothing is added; if a is, the result is a again and the extra
        // triangle has no area.
        if (aVertical && bHorizontal && !bVertical) return new Vector2(a.X, b.Y);
        if (aHorizontal && bVertical && !bHorizontal) return new Vector2(b.X, a.Y);
        return null;
    }

    private static Rectangle Region(Sprite? sprite, Texture2D? texture)
    {
        // A placeholder: without a texture, Vertex does not read the region.
        if (texture is not { } t) return new Rectangle(0, 0, 1, 1);
        return sprite?.Region is { } g ? new Rectangle(g.X, g.Y, g.Width, g.Height) : new Rectangle(0, 0, t.Width, t.Height);
    }

    /// <summary>Loads a sprite's picture now rather than when it is first drawn.</summary>
    public void Prepare(string spritePath) => Texture(spritePath);

    private Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? result = null;
        string? file = ContentFiles.Resolve(_contentRoot, path, out string? error);
        if (file == null) _log.Warning($"Sprite {error} Drawing it as a plain rectangle.");
        else if (!File.Exists(file)) _log.Warning($"Sprite image '{path}' was not found; drawing it as a plain rectangle.");
        else
        {
            var t = LoadTexture(file);
            if (IsTextureValid(t))
            {
                SetTextureFilter(t, TextureFilter.Bilinear);
                result = t;
            }
            else _log.Warning($"Sprite image '{path}' could not be read; drawing it as a plain rectangle.");
        }
        _textures[path] = result;
        return result;
    }

    // ------------------------------------------------------------------ texts

    private sealed class CachedText
    {
        public readonly TextLayout Layout = new();
        /// <summary>
        /// Text and the four fields below record what a canvas text's layout was built from, for
        /// comparison on the next draw. Labels fill only Text, since their dictionary key holds the
        /// rest. Colour and position are missing because they are applied while drawing and need no
        /// rebuild.
        /// </summary>
        public string? Text;
        public float Scale;
        public Vector2 Box;
        public TextAlignment Alignment;
        public bool Bold;
        public long LastUsed;
    }

    /// <summary>
    /// Compared by value, so equal labels share one layout even when their strings are separate
    /// objects. A label whose box changes size gets a new entry for each size.
    /// </summary>
    private readonly record struct LabelKey(string Text, int FontSize, Vector2 Box, TextAlignment Alignment, bool Bold);

    private void DrawText(UiText text, in UiDrawItem item)
    {
        var color = text.Color * item.Tint;
        // Returns before the use stamp, so the layout of an invisible text ages and is evicted.
        if (color.A <= 0.002f || text.Text.Length == 0) return;
        var font = _fonts.For(text.Bold);
        float scale = item.PixelScale.Y;
        var box = new Vector2(item.Rect.Width, item.Rect.Height);
        if (!_texts.TryGetValue(text, out var cached)) _texts[text] = cached = new CachedText();
        // Comparing references avoids reading the characters each frame; strings cannot change, so
        // the same object means the same text. A new entry has a null Text and therefore builds at
        // once.
        if (!ReferenceEquals(cached.Text, text.Text) || cached.Scale != scale || cached.Box != box || cached.Alignment != text.Alignment || cached.Bold != text.Bold)
        {
            cached.Text = text.Text;
            cached.Scale = scale;
            cached.Box = box;
            cached.Alignment = text.Alignment;
            cached.Bold = text.Bold;
            cached.Layout.Build(text.Runs, scale, font, box, text.Alignment, wrap: true);
        }
        cached.LastUsed = _frame;
        DrawLayout(cached.Layout, font, new Vector2(item.Rect.X, item.Rect.Y), ToRaylib(color));
    }

    private void DrawLabel(in ImmediateLabel label)
    {
        if (label.Text.Length == 0 || label.Color.A <= 0.002f) return;
        var box = new Vector2(label.Rect.Width, label.Rect.Height);
        var key = new LabelKey(label.Text, label.FontSize, box, label.Alignment, label.Bold);
        var font = _fonts.For(label.Bold);
        if (!_labels.TryGetValue(key, out var cached))
        {
            // A label whose text changes (a counter) takes the place of one gone stale, buffers and all.
            cached = _spareLabels.Count > 0 ? _spareLabels.Pop() : new CachedText();
            cached.Text = label.Text;
            RichText.ParseInto(label.Text, label.FontSize, _labelRuns);
            // Labels wrap only when they clip; otherwise a big label in a thin strip shows whole.
            cached.Layout.Build(_labelRuns, 1f, font, box, label.Alignment, wrap: label.Clip);
            // Stored only once the layout is built, so a failed build leaves no entry behind.
            _labels[key] = cached;
        }
        cached.LastUsed = _frame;
        var r = label.Rect;
        if (label.Clip) BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        DrawLayout(cached.Layout, font, new Vector2(r.X, r.Y), ToRaylib(label.Color));
        if (label.Clip) EndScissorMode();
    }

    private static unsafe void DrawLayout(TextLayout layout, TextFont font, Vector2 origin, Color color)
    {
        var runs = layout.Runs;
        // Pinned because raylib takes a raw pointer; all runs share this buffer, each starting at
        // its own offset.
        fixed (int* codepoints = layout.CodepointBuffer)
        {
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                var p = origin + run.Position;
                // The sum is rounded, not its parts, to keep glyphs on whole pixels: 10.3 + 4.4
                // draws at 15.
                DrawTextCodepoints(font.Font, codepoints + run.Start, run.Count, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), run.Size, font.Spacing(run.Size), color);
            }
        }
    }

    private void Evict()
    {
        _staleTexts.Clear();
        // Destroyed texts go at the next sweep whatever their age, so the cache does not keep them
        // alive.
        foreach (var (text, c) in _texts)
            if (_frame - c.LastUsed > EvictAfterFrames || text.IsDestroyed) _staleTexts.Add(text);
        foreach (var t in _staleTexts) _texts.Remove(t);
        _staleLabels.Clear();
        foreach (var (key, c) in _labels)
            if (_frame - c.LastUsed > EvictAfterFrames) _staleLabels.Add(key);
        // Only label layouts are recycled; those of canvas texts are simply dropped.
        foreach (var k in _staleLabels)
            if (_labels.Remove(k, out var spare)) _spareLabels.Push(spare);
    }

    // ------------------------------------------------------------------ conversions

    private static Color ToRaylib(UiColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Rectangle ToRaylib(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Needs the window still open, as unloading a texture uses its graphics context. The fonts
    /// were passed in and are not released here. Clearing the dictionary keeps a second call from
    /// unloading the same textures again.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) UnloadTexture(tex);
        _textures.Clear();
        _texts.Clear();
        _labels.Clear();
    }
}
