using Engine;

namespace Game.Platform.Minimap;

/// <summary>
/// The minimap's eye on a vehicle or on the walking character: where the minimap looks from when
/// it follows this object, and how much of the world it shows.
/// </summary>
public sealed class MinimapCamera : Component
{
    /// <summary>World metres shown from the map's top edge to its bottom edge.</summary>
    public float ViewSize = 110f;

    /// <summary>How far above the object the map's eye sits.</summary>
    public float Height = 120f;

    /// <summary>Turn the map with the object's heading (the object points up the map), or keep north up.</summary>
    public bool RotateWithTarget = true;
}

/// <summary>
/// A place the minimap can highlight (a mission goal, a drop-off point). While highlighted it
/// shows an icon of its colour and size that only the minimap draws.
/// </summary>
public sealed class MinimapMarker : Component
{
    /// <summary>The layer of the icons: seen by the minimap only (main cameras leave it out of their culling mask).</summary>
    public const int IconLayer = 30;

    /// <summary>Height above the marker at which its icon floats, above the roofs.</summary>
    public const float IconHeight = 60f;

    /// <summary>The marker's colour, as 0xRRGGBBAA.</summary>
    public uint Color = 0xFFC800FF;

    /// <summary>Size of the marker on the map, in world metres.</summary>
    public float Size = 8f;

    private SceneObject? _icon;

    /// <summary>Whether its icon shows on the map now.</summary>
    public bool IconShown => _icon.Exists() && _icon!.ActiveSelf;

    internal void ShowIcon(bool shown)
    {
        if (!shown)
        {
            if (_icon.Exists()) _icon!.SetActive(false);
            return;
        }
        if (!_icon.Exists()) _icon = MinimapMarkerIcon.Create(this);
        MinimapMarkerIcon.Place(_icon!, this);
        _icon!.SetActive(true);
    }

    protected override void AfterEveryFrame()
    {
        if (IconShown) MinimapMarkerIcon.Place(_icon!, this);
    }
}
