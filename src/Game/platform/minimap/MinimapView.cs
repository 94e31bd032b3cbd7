using System.Numerics;
using Engine;
using Game.Platform.Vehicles;

namespace Game.Platform.Minimap;

/// <summary>
/// The minimap display. It shows the view of one target, a <see cref="MinimapCamera"/> carried by
/// a vehicle or by the character, and highlights the markers it is given.
///
/// Which target it follows:
/// - <see cref="UpdateActivePlayer"/> with an object: the minimap camera on that object (none if it
///   has none), also while the minimap is hidden;
/// - when shown: the minimap camera of the registered player vehicle, if one is registered
///   (otherwise the target stays as it was);
/// - when hidden: no target.
///
/// Hooks: when enabled and disabled it applies the rules above and switches the desktop's
/// minimap pass on and off; after every frame it moves the view to its target.
/// </summary>
public sealed partial class MinimapView : Component
{
    private readonly List<MinimapMarker> _highlighted = new();
    private MinimapCamera? _target;

    /// <summary>The minimap camera followed, or null (also once it has been destroyed).</summary>
    public MinimapCamera? Target => _target.Exists() ? _target : null;

    /// <summary>The world point at the middle of the map (where the target was last seen).</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>The heading that points up the map, degrees of yaw.</summary>
    public float Heading { get; private set; }

    /// <summary>World metres shown from top to bottom.</summary>
    public float ViewSize { get; private set; } = 110f;

    /// <summary>Whether the map shows a view now (it is shown and has a target).</summary>
    public bool ShowsView => IsActiveAndEnabled && Target != null;

    /// <summary>The markers highlighted now, in the order given; markers that are gone drop out.</summary>
    public IReadOnlyList<MinimapMarker> HighlightedMarkers
    {
        get
        {
            Prune();
            return _highlighted;
        }
    }

    /// <summary>Follows the minimap camera carried by <paramref name="player"/> (or nothing when it carries none).</summary>
    public void UpdateActivePlayer(SceneObject? player) =>
        _target = player.Exists() ? player!.GetComponentInChildren<MinimapCamera>(includeInactive: true) : null;

    /// <summary>Highlights a marker on the map. Giving the same marker twice, or none, changes nothing.</summary>
    public void Highlight(MinimapMarker? marker)
    {
        if (!marker.Exists() || _highlighted.Contains(marker!)) return;
        _highlighted.Add(marker!);
        SetMarkerShown(marker!, true);
    }

    public void RemoveHighlight(MinimapMarker? marker)
    {
        if (marker == null || !_highlighted.Remove(marker)) return;
        if (marker.Exists()) SetMarkerShown(marker, false);
    }

    public void ClearHighlights()
    {
        foreach (var m in _highlighted)
            if (m.Exists()) SetMarkerShown(m, false);
        _highlighted.Clear();
    }

    public bool IsHighlighted(MinimapMarker? marker) => marker != null && HighlightedMarkers.Contains(marker);

    protected override void OnEnabled()
    {
        var vehicle = VehicleRegistry.Of(Runtime).ActivePlayerVehicle;
        if (vehicle != null) UpdateActivePlayer(vehicle.Owner);
        ShowPass(true);
        Follow();
    }

    protected override void OnDisabled()
    {
        _target = null;
        ShowPass(false);
    }

    protected override void AfterEveryFrame() => Follow();

    private void Follow()
    {
        var target = Target;
        if (target == null)
        {
            UpdatePass(false);
            return;
        }
        var owner = target.Owner;
        Centre = owner.Position;
        ViewSize = target.ViewSize;
        if (target.RotateWithTarget)
        {
            var f = owner.Forward;
            if (f.X * f.X + f.Z * f.Z > 1e-6f) Heading = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        }
        else Heading = 0f;
        UpdatePass(true);
    }

    private void Prune()
    {
        for (int i = _highlighted.Count - 1; i >= 0; i--)
            if (!_highlighted[i].Exists()) _highlighted.RemoveAt(i);
    }

    // The drawing side (the desktop's minimap pass and the marker icons).
    partial void ShowPass(bool shown);
    partial void UpdatePass(bool hasView);
    partial void SetMarkerShown(MinimapMarker marker, bool shown);
}
