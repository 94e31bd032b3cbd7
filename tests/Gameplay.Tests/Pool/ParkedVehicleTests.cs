/*
 * Checks the vehicles that ObjectsPool parks when the gameplay scene runs its first frame. List
 * position, vehicle design, CarComponents index and parking point must all agree on the same
 * number, because other code reaches a vehicle by that number alone. The pose tests pin down the
 * first-placement rule, which adds quaternion components to angles. The remaining tests cover
 * folder order, the references inside a copy and the hiding of the pool's extra object after a
 * mission.
 */
using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;

namespace Gameplay.Tests.Pool;

/// <summary>The parked vehicles of the gameplay scene: one per index, in folder order, placed by the first-placement rule.</summary>
public sealed class ParkedVehicleTests
{
    /// <summary>
    /// The expected yaw is 90 plus the quaternion's y component, not plus the angle in degrees. A
    /// point turned 30 degrees has y = sin 15° = 0.2588, which gives 90.2588, and even a half turn
    /// adds only 1. Pitch takes the x component in the same way: a tilt of 20 degrees has x = sin
    /// 10° = 0.1736.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Table => new()
    {
        // the parking point's local rotation (x, y, z, w), the parked vehicle's (pitch, yaw)
        { "no rotation", 0f, 0f, 0f, 1f, 0f, 90f },
        { "turned 30 degrees", 0f, 0.2588f, 0f, 0.9659f, 0f, 90.2588f },
        { "turned 90 degrees", 0f, MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f), 0f, 90.7071f },
        { "turned 180 degrees", 0f, 1f, 0f, 0f, 0f, 91f },
        { "turned -90 degrees", 0f, -MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f), 0f, 89.2929f },
        { "tilted 20 degrees", 0.1736f, 0f, 0f, 0.9848f, 0.1736f, 90f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_parked_vehicle_faces_about_ninety_degrees_whichever_way_its_point_is_turned(
        string name, float qx, float qy, float qz, float qw, float pitch, float yaw)
    {
        using var game = new GameplayHost();
        var pool = game.Runtime.FindFirst<ObjectsPool>()!;
        var point = pool.VehiclesPositon[3]!;
        // The point has to be turned before the first step, because that is the frame in which the
        // pool places its vehicles.
        point.LocalRotation = new Quaternion(qx, qy, qz, qw);

        game.Host.Step();

        var bus = pool.PooledObjects[3];
        var e = Rotations.ToEuler(bus.Rotation);
        // DeltaAngle measures the short way round, so an angle read as 359.999 still matches 0.
        // The tolerance of 0.002 is far below 0.1736, the smallest non-zero component in the
        // table, so a missing component would be noticed.
        Assert.True(MathF.Abs(Rotations.DeltaAngle(e.Y, yaw)) < 2e-3f && MathF.Abs(Rotations.DeltaAngle(e.X, pitch)) < 2e-3f
            && MathF.Abs(Rotations.DeltaAngle(e.Z, 0f)) < 2e-3f, $"{name}: {e}");
        Assert.Equal(point.Position, bus.Position);
    }

    [Fact]
    public void The_pool_holds_vehicle_i_at_position_i_on_its_own_parking_point()
    {
        using var game = new GameplayHost();
        game.Host.Step();
        var pool = ObjectsPool.SharedInstance!;

        Assert.Equal(VehicleDesigns.Count, pool.PooledObjects.Count);
        for (int i = 0; i < pool.PooledObjects.Count; i++)
        {
            // Position i is checked against four things: the design's name, the component's index,
            // the parking point's position and the controller's own point i. A change of order in
            // any one of these lists breaks the match.
            var v = pool.PooledObjects[i];
            Assert.Equal(VehicleDesigns.All[i].Name + "(Clone)", v.Name);
            Assert.Equal(i, v.GetComponent<CarComponents>()!.index);
            Assert.Equal(pool.VehiclesPositon[i]!.Position, v.Position);
            Assert.True(v.ActiveInHierarchy);
            // The scene's points are turned so that this rule and the later resets agree.
            Assert.True(Rotations.Angle(v.Rotation, game.Control.VehiclesPositon[i].Rotation) < 0.01f, $"vehicle {i}");
        }
        // After filling, temp refers to the last vehicle made.
        Assert.Same(pool.PooledObjects[^1], pool.temp);
    }

    [Theory]
    [InlineData("Cars")]
    [InlineData("SpawnCar")]
    public void Both_vehicle_folders_list_the_vehicles_in_index_order_every_time(string folder)
    {
        using var game = new GameplayHost();
        // The folder is loaded twice to show that the order is repeatable, and the index check
        // then shows that it is the right one: entry 0 has index 0, and so on up to the number of
        // designs.
        var first = game.Runtime.Templates.LoadFolder(folder);
        var again = game.Runtime.Templates.LoadFolder(folder);

        Assert.Equal(first, again);
        Assert.Equal(Enumerable.Range(0, VehicleDesigns.Count), first.Select(t => t.GetComponent<CarComponents>()!.index));
    }

    [Fact]
    public void A_parked_copy_refers_to_its_own_handle_door_and_seat()
    {
        using var game = new GameplayHost();
        game.Host.Step();

        foreach (var v in ObjectsPool.SharedInstance!.PooledObjects)
        {
            var d = v.GetComponent<CarComponents>()!;
            // Checking the root catches a reference that still points into the template or into
            // another parked copy; such a part would be live but would not belong to v.
            Assert.All(new[] { d.handleTrigger, d.door, d.sitPoint }, part => Assert.True(part!.IsLive && part.Root == v, $"{v.Name}: {part?.Name}"));
        }
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(2, false, true)]    // no extra object was ever made: nothing to hide, nothing fails
    [InlineData(0, true, true)]
    public void The_end_of_a_mission_hides_the_extra_object_only_when_told_to_and_only_when_there_is_one(int previous, bool makeOne, bool shownAfter)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var pool = ObjectsPool.SharedInstance!;
        // The object stands in the scene in all three rows but becomes the pool's own only when
        // makeOne is set, so in the second row it must stay shown. In the third row it is the
        // pool's, yet previous = 0 leaves it shown.
        var extra = game.Runtime.AddToScene(new SceneObject("Implement"));
        if (makeOne) pool.OtherObject = extra;
        game.Control.previous = previous;

        game.Control.HideExtraObjectAfterMission();

        Assert.Equal(shownAfter, extra.ActiveSelf);
    }
}
