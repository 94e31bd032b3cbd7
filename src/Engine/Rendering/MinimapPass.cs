using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

public enum ScreenCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// The minimap: a top-down orthographic view of the world that game code points (centre, size,
/// heading), drawn by the backend into <see cref="Target"/> and shown in a corner of the screen
/// after the world and before the UI. Off until switched on; switched off again when another
/// scene loads. It shows renderers with <see cref="MeshRenderer.ShowInMinimap"/> on the layers
/// of <see cref="LayerMask"/>, lit, without fog.
/// </summary>
public sealed class MinimapPass
{
    public MinimapPass() => ResetToDefaults();

    public static MinimapPass Of(EngineRuntime runtime) => RenderWorld.Of(runtime).Minimap;

    public bool Enabled { get; set; }

    /// <summary>The world point at the middle of the map.</summary>
    public Vector3 Centre { get; set; }

    /// <summary>World units shown from the map's top edge to its bottom edge.</summary>
    public float Size { get; set; }

    /// <summary>The heading (yaw, degrees) that points up on the map; 0 shows +z up.</summary>
    public float Rotation { get; set; }

    /// <summary>How far above the centre the map's eye sits; things higher than this are not shown.</summary>
    public float Height { get; set; }

    public int LayerMask { get; set; }
    public ColorRgba Background { get; set; }

    /// <summary>A dot drawn at the map's centre (the player), or null for none.</summary>
    public ColorRgba? CentreMarker { get; set; }

    public ScreenCorner Corner { get; set; }

    /// <summary>The map's side as a share of the window height.</summary>
    public float ScreenFraction { get; set; }

    /// <summary>The gap to the window edges as a share of the window height.</summary>
    public float MarginFraction { get; set; }

    /// <summary>The picture the map is drawn into (square).</summary>
    public RenderTarget Target { get; private set; } = null!;

    public bool Shows(MeshRenderer r) => r.ShowInMinimap && (LayerMask & (1 << (r.Owner.Layer & 31))) != 0;

    /// <summary>Where the map appears in a window of this size, on whole pixels.</summary>
    public ScreenRect ScreenRectFor(Vector2 screenSize)
    {
        float h = MathF.Max(1f, screenSize.Y);
        float side = MathF.Round(MathF.Max(1f, MathF.Min(Math.Clamp(ScreenFraction, 0f, 1f) * h, MathF.Min(screenSize.X, h))));
        float margin = MathF.Round(Math.Clamp(MarginFraction, 0f, 0.5f) * h);
        bool right = Corner is ScreenCorner.TopRight or ScreenCorner.BottomRight;
        bool bottom = Corner is ScreenCorner.BottomLeft or ScreenCorner.BottomRight;
        float x = right ? screenSize.X - margin - side : margin;
        float y = bottom ? h - margin - side : margin;
        return new ScreenRect(x, y, side, side);
    }

    /// <summary>The map's eye: above the centre, looking straight down, with the heading pointing up.</summary>
    public Quaternion EyeRotation => Rotations.FromEuler(90f, Rotation, 0f);

    public Vector3 EyePosition => Centre + new Vector3(0f, Height, 0f);

    public Matrix4x4 ViewMatrix => ViewMath.View(EyePosition, EyeRotation);

    /// <summary>A square orthographic view, reaching from the eye down to 1000 units below the centre.</summary>
    public Matrix4x4 ProjectionMatrix => ViewMath.Orthographic(MathF.Max(0.01f, Size) * 0.5f, 1f, 0f, Height + 1000f);

    /// <summary>Makes the drawing target a new size (square, in pixels).</summary>
    public void SetResolution(int pixels) => Target = new RenderTarget("Minimap", Math.Clamp(pixels, 16, 2048), Math.Clamp(pixels, 16, 2048));

    /// <summary>Takes every setting of <paramref name="other"/>, its drawing target included.</summary>
    public void CopyFrom(MinimapPass other)
    {
        Enabled = other.Enabled;
        Centre = other.Centre;
        Size = other.Size;
        Rotation = other.Rotation;
        Height = other.Height;
        LayerMask = other.LayerMask;
        Background = other.Background;
        CentreMarker = other.CentreMarker;
        Corner = other.Corner;
        ScreenFraction = other.ScreenFraction;
        MarginFraction = other.MarginFraction;
        Target = other.Target;
    }

    public void ResetToDefaults()
    {
        Enabled = false;
        Centre = Vector3.Zero;
        Size = 120f;
        Rotation = 0f;
        Height = 200f;
        LayerMask = ~0;
        Background = ColorRgba.FromBytes(40, 48, 56);
        CentreMarker = ColorRgba.Yellow;
        Corner = ScreenCorner.TopRight;
        ScreenFraction = 0.3f;
        MarginFraction = 0.025f;
        if (Target == null || Target.Width != 256) SetResolution(256);
    }
}
