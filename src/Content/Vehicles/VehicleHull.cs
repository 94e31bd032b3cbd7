using System.Numerics;
using Engine;
using Engine.Physics;

namespace Content.Vehicles;

/// <summary>
/// The solid hull of a drivable vehicle: a box with its four corners cut off as seen from above,
/// like the rounded nose and tail of a real car. A post or tree met near a corner meets a slanted
/// face and pushes the vehicle aside, so the vehicle glances off it; a wall met head-on meets the
/// flat nose and stops it.
/// </summary>
public static class VehicleHull
{
    /// <summary>How far across the nose each cut reaches, as a share of the width.</summary>
    public const float CutAcross = 0.3f;

    /// <summary>How far back along the side each cut reaches, as a share of the width.</summary>
    public const float CutAlong = 0.17f;

    /// <summary>Gives <paramref name="root"/> the hull of <paramref name="size"/> around <paramref name="centre"/> (in its own frame).</summary>
    public static HullCollider Add(SceneObject root, Vector3 centre, Vector3 size)
    {
        var hull = new HullCollider { Center = centre, Size = size, CutAcross = size.X * CutAcross, CutAlong = size.X * CutAlong };
        root.AddComponent(hull);
        return hull;
    }
}
