using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Platform.Minimap;

// The drawing side: the window's minimap pass shows the view in a corner, and every highlighted
// marker shows a bright icon high above it that only the minimap sees.
public sealed partial class MinimapView
{
    /// <summary>The corner of the window the map is drawn in.</summary>
    public ScreenCorner Corner = ScreenCorner.TopRight;

    /// <summary>The map's side as a share of the window height.</summary>
    public float ScreenFraction = 0.3f;

    partial void ShowPass(bool shown)
    {
        var pass = MinimapPass.Of(Runtime);
        pass.Corner = Corner;
        pass.ScreenFraction = ScreenFraction;
        if (!shown) pass.Enabled = false;
    }

    partial void UpdatePass(bool hasView)
    {
        var pass = MinimapPass.Of(Runtime);
        pass.Enabled = hasView && IsActiveAndEnabled;
        if (!hasView) return;
        pass.Centre = Centre;
        pass.Size = ViewSize;
        pass.Rotation = Heading;
        pass.Height = Target!.Height;
    }

    partial void SetMarkerShown(MinimapMarker marker, bool shown) => marker.ShowIcon(shown);
}

internal static class MinimapMarkerIcon
{
    public const int Layer = MinimapMarker.IconLayer;
    public const float Height = MinimapMarker.IconHeight;

    internal static SceneObject Create(MinimapMarker marker)
    {
        var icon = new SceneObject("MapIcon", marker.Owner) { Layer = Layer };
        icon.LocalPosition = Vector3.Zero;
        float c(int shift) => ((marker.Color >> shift) & 0xFF) / 255f;
        icon.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Cylinder,
            Material = new Material("MapIcon", new ColorRgba(c(24), c(16), c(8), c(0))),
            ShowInMinimap = true,
        });
        return icon;
    }

    internal static void Place(SceneObject icon, MinimapMarker marker)
    {
        icon.Position = marker.Owner.Position + new Vector3(0f, Height, 0f);
        icon.Rotation = Quaternion.Identity;
        icon.LocalScale = new Vector3(marker.Size, 0.2f, marker.Size);
    }
}
