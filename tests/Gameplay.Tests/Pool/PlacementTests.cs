using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;

namespace Gameplay.Tests.Pool;

/// <summary>The first placement's yaw rule: the point's quaternion components read as degrees, plus the offset.</summary>
public sealed class PlacementTests
{
    public static TheoryData<string, float, float, float, float, float, float, float> Points => new()
    {
        // name, point quaternion (x, y, z, w), expected (pitch, yaw, roll)
        { "no rotation", 0f, 0f, 0f, 1f, 0f, 90f, 0f },
        { "turned 30 degrees", 0f, 0.2588f, 0f, 0.9659f, 0f, 90.2588f, 0f },
        { "turned 90 degrees", 0f, MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f), 0f, 90.7071f, 0f },
        { "turned 180 degrees", 0f, 1f, 0f, 0f, 0f, 91f, 0f },
        { "turned -90 degrees", 0f, -MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f), 0f, 89.2929f, 0f },
        { "tilted 20 degrees", 0.1736f, 0f, 0f, 0.9848f, 0.1736f, 90f, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_object_faces_the_offset_whichever_way_the_point_is_turned(string name, float qx, float qy, float qz, float qw, float pitch, float yaw, float roll)
    {
        var point = new SceneObject("Point") { LocalRotation = new Quaternion(qx, qy, qz, qw), LocalPosition = new Vector3(3, 0, -7) };
        var car = new SceneObject("Car");

        Placement.PlaceWithYawOffset(car, point, 90f);

        var e = Rotations.ToEuler(car.Rotation);
        Assert.True(Near(e.X, pitch) && Near(e.Y, yaw) && Near(e.Z, roll), $"{name}: got {e}");
        Assert.Equal(new Vector3(3, 0, -7), car.Position);
    }

    [Fact]
    public void Position_comes_from_the_world_pose_and_rotation_from_the_local_one()
    {
        var parent = new SceneObject("Parking") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Rotations.FromEuler(0, 90, 0) };
        var point = new SceneObject("Point", parent) { LocalPosition = new Vector3(0, 0, 5) };
        var car = new SceneObject("Car");

        Placement.PlaceWithYawOffset(car, point, 90f);

        Assert.True(Vector3.Distance(new Vector3(15, 0, 0), car.Position) < 1e-4f, $"position {car.Position}");
        Assert.True(Near(Rotations.ToEuler(car.Rotation).Y, 90f));
    }

    private static bool Near(float a, float b)
    {
        return MathF.Abs(Rotations.DeltaAngle(a, b)) < 2e-3f;
    }
}
