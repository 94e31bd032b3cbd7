using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;

namespace Content.Vehicles;

/// <summary>
/// The solid hull of a drivable vehicle: a box with its four corners cut off as seen from above,
/// like the rounded nose and tail of a real car. A post or tree met near a corner meets a slanted
/// face and pushes the vehicle aside, so the vehicle glances off it; a wall met head-on meets the
/// flat nose and stops it. Built from plain boxes: two crossing boxes and a slanted one per corner.
/// </summary>
public static class VehicleHull
{
    /// <summary>How far across the nose each cut reaches, as a share of the width.</summary>
    public const float CutAcross = 0.3f;

    /// <summary>How far back along the side each cut reaches, as a share of the width.</summary>
    public const float CutAlong = 0.17f;

    /// <summary>Gives <paramref name="root"/> the hull of <paramref name="size"/> around <paramref name="centre"/> (in its own frame).</summary>
    public static void Add(SceneObject root, Vector3 centre, Vector3 size)
    {
        float across = size.X * CutAcross, along = size.X * CutAlong;
        root.AddComponent(new BoxCollider { Center = centre, Size = size with { Z = size.Z - 2f * along } });
        root.AddComponent(new BoxCollider { Center = centre, Size = size with { X = size.X - 2f * across } });

        float cut = MathF.Sqrt(across * across + along * along);
        float depth = across * along / cut;
        foreach (var (sx, sz, name) in new[] { (1f, 1f, "HullFR"), (-1f, 1f, "HullFL"), (1f, -1f, "HullRR"), (-1f, -1f, "HullRL") })
        {
            // The cut runs from the nose (or tail) a little in from the side to the side a little back.
            var onNose = new Vector2(sx * (size.X * 0.5f - across), sz * size.Z * 0.5f);
            var onSide = new Vector2(sx * size.X * 0.5f, sz * (size.Z * 0.5f - along));
            var outward = Vector2.Normalize(new Vector2(sx * along, sz * across));
            var middle = (onNose + onSide) * 0.5f - outward * (depth * 0.5f + Inset);
            var corner = new SceneObject(name, root)
            {
                Layer = root.Layer,
                LocalPosition = centre + new Vector3(middle.X, 0f, middle.Y),
                LocalRotation = Rotations.FromEuler(0f, MathF.Atan2(outward.X, outward.Y) * Rotations.RadToDeg, 0f),
            };
            corner.AddComponent(new BoxCollider { Size = new Vector3(cut, size.Y, depth) });
        }
    }

    /// <summary>The slanted boxes sit this far inside the cut line, so that a wall flat against the nose touches the nose only.</summary>
    private const float Inset = 0.01f;
}
