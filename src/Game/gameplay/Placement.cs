using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Gameplay;

/// <summary>
/// The "yaw offset" placement the pool, the farming implement and the plane levels share: the
/// object goes to the point's world position and is turned to the Euler rotation
/// (x, y + offset, z) in degrees, where x, y and z are the first three components of the point's
/// local rotation quaternion (not its angles). Whichever way the point is turned, the object ends
/// up facing the offset within a degree or so.
/// </summary>
public static class Placement
{
    /// <summary>The world rotation an object placed at <paramref name="point"/> with this offset gets.</summary>
    public static Quaternion YawOffsetRotation(SceneObject point, float offset)
    {
        var q = point.LocalRotation;
        return Rotations.FromEuler(q.X, q.Y + offset, q.Z);
    }

    /// <summary>Moves <paramref name="obj"/> to the point's world position, then turns it by the rule above.</summary>
    public static void PlaceWithYawOffset(SceneObject obj, SceneObject point, float offset)
    {
        obj.Position = point.Position;
        obj.Rotation = YawOffsetRotation(point, offset);
    }

    /// <summary>Moves <paramref name="obj"/> to the point's world position, then to its world rotation.</summary>
    public static void PlaceAt(SceneObject obj, SceneObject point)
    {
        obj.Position = point.Position;
        obj.Rotation = point.Rotation;
    }
}
