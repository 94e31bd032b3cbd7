using System.Numerics;
using Engine;

namespace Game.Platform.Paths;

/// <summary>
/// An ordered list of points to walk or drive along. The points are the objects in
/// <see cref="Points"/> when that list is given, otherwise the direct children of this object in
/// order. Positions are read live, so a path carried by a vehicle moves with it.
/// </summary>
public sealed class WaypointPath : Component
{
    /// <summary>The points in order; when empty, the children of this object are used.</summary>
    public SceneObject[] Points = [];

    public int Count => Points.Length > 0 ? Points.Length : Owner.ChildCount;

    /// <summary>World position of point <paramref name="index"/> (0-based).</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"Path '{Name}' has {Count} points.");
        var point = Points.Length > 0 ? Points[index] : Owner.GetChild(index);
        // A point that has gone (destroyed with its level) falls back on the path object itself.
        return point.Exists() ? point.Position : Owner.Position;
    }

    /// <summary>Length of the open path from the first point to the last.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Count; i++) sum += Vector3.Distance(GetPoint(i - 1), GetPoint(i));
            return sum;
        }
    }
}
