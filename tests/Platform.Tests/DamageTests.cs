/*
 * Crashes cars in small headless scenes and checks what follows: a damaging hit takes a tenth off
 * the damage bar, is reported before the body is dented, and can be repaired back to a stored
 * shape. CrashRig.Build sets a car in front of a wall and lets it settle; CoastIntoWall then gives
 * it a speed and steps the host through the crash, after which a test reads the car and the bar.
 * GameControl.manager and VehicleController.DamageReported are static, so the test classes share
 * one collection that does not run in parallel.
 */
using System.Numerics;
using Content.City;
using Content.TestScenes;
using Engine;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Gameplay;
using Game.Platform.Vehicles;

namespace Platform.Tests;

/// <summary>Tests that touch the game's statics (the gameplay controller, the last vehicle button) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    /// <summary>
    /// xUnit joins classes to a collection by comparing this string, so the Collection attributes
    /// refer to the constant; a class with a different text would land in another collection.
    /// </summary>
    public const string Name = "Game statics";
}

/// <summary>A car coasting into a wall (or whatever the test puts there), with the damage bar in the scene.</summary>
internal sealed class CrashRig
{
    public VehicleRig Rig = null!;
    /// <summary>
    /// Stays null, like Control, when Build is called with withControl false; such tests have to
    /// read the car instead.
    /// </summary>
    public UiImage Bar = null!;
    public GameControl Control = null!;

    public VehicleController Car => Rig.Vehicle;

    /// <summary>
    /// The wall, the bar with its controller, and then the extras are made while the scene is being
    /// built; setup gets the finished car afterwards, before the settling steps.
    /// </summary>
    public static CrashRig Build(int wallLayer = CityLayers.Buildings, bool withControl = true, Action<SceneBuilder>? extras = null,
        Action<VehicleController>? setup = null)
    {
        var rig = new CrashRig();
        rig.Rig = VehicleRig.Build(extras: b =>
        {
            var wall = b.Create("Wall");
            wall.Layer = wallLayer;
            wall.Position = new Vector3(0f, 2f, 10f);
            // One metre thick around z = 10, so the face the car meets is at z = 9.5; 4 m high
            // around y = 2, so it stands on y = 0.
            wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 4f, 1f) });
            if (withControl)
            {
                var ui = b.Create("playercanvas");
                // Made before the controller, whose setup on the next line reads rig.Bar; in the
                // other order it would be handed null.
                rig.Bar = new SceneObject("Health", ui).Add<UiImage>(i => i.FillMethod = FillMethod.Horizontal);
                rig.Control = b.Create("GameControl").Add<GameControl>(g => g.Health = rig.Bar);
            }
            extras?.Invoke(b);
        });
        // Coasting: nobody at the pedals and the engine off, so it neither pulls nor brakes.
        rig.Car.EngineRunning = false;
        // Runs ahead of Settle, so switches such as DamageModel or CanControl already hold during
        // the settling steps.
        setup?.Invoke(rig.Car);
        rig.Rig.Settle();
        return rig;
    }

    /// <summary>Sends the car at the wall at this speed and waits until it has hit and stopped.</summary>
    public void CoastIntoWall(float speed)
    {
        // Replaces the whole velocity, so sideways or vertical motion left from settling does not
        // carry over into the run.
        Rig.Body.Velocity = new Vector3(0f, 0f, speed);
        // Slower cars get more time: 12 m/s gives 4 + 8/12, about 4.7 s. Speeds under 1 count as
        // 1, which caps the wait at 12 s and avoids a division by zero.
        Rig.Host.StepSeconds(4.0 + 8.0 / Math.Max(speed, 1f));
    }
}

[Collection(GameStatics.Name)]
public class DamageReportTests
{
    /// <summary>
    /// The first row meets the conditions for damage and expects 1 - 0.1 = 0.9; the other three
    /// each change one condition (speed, layer or damage model) and expect a full bar.
    /// </summary>
    [Theory]
    [InlineData("a damaging hit", 12f, CityLayers.Buildings, true, 0.9f)]
    [InlineData("a hit weaker than the minimum", 2.5f, CityLayers.Buildings, true, 1f)]
    [InlineData("a wall outside the damage filter", 12f, CityLayers.Ground, true, 1f)]
    [InlineData("the damage model off", 12f, CityLayers.Buildings, false, 1f)]
    public void A_collision_lowers_the_bar_by_one_step_only_when_it_counts_as_damaging(string what, float speed, int layer, bool damageModel, float bar)
    {
        var crash = CrashRig.Build(layer, setup: car => car.DamageModel = damageModel);
        crash.CoastIntoWall(speed);

        // Without this check, the rows that expect no damage would also pass for a car that
        // stopped short of the wall.
        Assert.True(crash.Car.Owner.Position.Z > 5f, $"{what}: the car never reached the wall");
        Assert.Equal(bar, crash.Bar.FillAmount, 5);
        Assert.Equal(bar < 1f, !crash.Car.Repaired);
    }

    [Fact]
    public void The_report_comes_before_the_dent()
    {
        var crash = CrashRig.Build();
        // Vector3 is a value type, so ToArray takes a snapshot that later denting cannot change.
        var shape = crash.Car.BodyParts.Select(p => p.LocalPosition).ToArray();
        bool repairedAtReport = false, undentedAtReport = false;
        // Starts outside the 0 to 1 range checked at the end, so a listener that was not called
        // fails the test.
        float barAfterReport = -1f;
        void Listener(VehicleController v)
        {
            // The event is static and passes the reporting vehicle, so reports from other cars
            // have to be filtered out.
            if (!ReferenceEquals(v, crash.Car)) return;
            repairedAtReport = v.Repaired;
            undentedAtReport = v.BodyParts.Select(p => p.LocalPosition).SequenceEqual(shape);
            barAfterReport = crash.Bar.FillAmount;
        }
        VehicleController.DamageReported += Listener;
        try { crash.CoastIntoWall(14f); }
        finally { VehicleController.DamageReported -= Listener; }

        Assert.True(repairedAtReport);
        Assert.True(undentedAtReport);
        Assert.False(crash.Car.Repaired);
        Assert.False(crash.Car.BodyParts.Select(p => p.LocalPosition).SequenceEqual(shape)); // dented after
        Assert.Equal(1, crash.Car.DamagingHits);
        Assert.InRange(barAfterReport, 0f, 1f);
    }

    [Fact]
    public void Two_vehicles_with_the_damage_model_on_each_report_their_collision()
    {
        VehicleController parked = null!;
        var crash = CrashRig.Build(extras: b =>
        {
            var other = b.Add(VehicleTemplates.Build(VehicleKind.Car));
            other.Position = new Vector3(0f, 0.5f, 6f);
            // Turned a quarter, the parked car stands across the path at z = 6, between the
            // coasting car and the wall.
            other.Rotation = Engine.Mathematics.Rotations.FromEuler(0f, 90f, 0f);
            parked = other.GetComponent<VehicleController>()!;
        });
        crash.CoastIntoWall(12f);

        Assert.Equal(1, crash.Car.DamagingHits);
        Assert.Equal(1, parked.DamagingHits);
        // Two reports, one from each car, take two steps: 1 - 2 × 0.1 = 0.8.
        Assert.Equal(0.8f, crash.Bar.FillAmount, 5);
    }

    [Fact]
    public void A_parked_vehicle_hit_by_something_lowers_the_bar_while_the_player_walks()
    {
        // No one drives: a crate flies into the parked car.
        SceneObject crate = null!;
        var crash = CrashRig.Build(extras: b =>
        {
            crate = b.Create("Crate");
            crate.Position = new Vector3(-8f, 1f, 0f);
            // Without gravity the crate keeps its height of 1 m while it crosses the 8 m to the
            // car.
            crate.AddComponent(new RigidBody { Mass = 400f, UseGravity = false });
            crate.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        }, setup: car => car.CanControl = false);
        // Set after Build has returned; a crate already moving in the scene setup would have flown
        // off during the settling steps.
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(15f, 0f, 0f);
        crash.Rig.Host.StepSeconds(2);

        Assert.Equal(1, crash.Car.DamagingHits);
        Assert.Equal(0.9f, crash.Bar.FillAmount, 5);
    }

    [Fact]
    public void Without_a_live_gameplay_controller_nothing_is_called_and_the_car_still_dents()
    {
        var crash = CrashRig.Build(withControl: false);
        // The static may still hold a controller from an earlier test, so it is cleared before the
        // crash.
        GameControl.manager = null;
        crash.CoastIntoWall(12f);

        Assert.Equal(1, crash.Car.DamagingHits);
        Assert.False(crash.Car.Repaired);
        Assert.Equal(0, crash.Rig.Host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_controller_of_another_running_game_is_not_told()
    {
        var other = CrashRig.Build();
        var crash = CrashRig.Build(withControl: false);
        // The second rig has no GameControl, so the static still points into the first host; the
        // crash below happens while a controller exists, but in another game.
        Assert.Same(other.Control, GameControl.manager);
        crash.CoastIntoWall(12f);

        Assert.Equal(1, crash.Car.DamagingHits);
        Assert.Equal(1f, other.Bar.FillAmount);
    }
}

[Collection(GameStatics.Name)]
public class DamageBarTests
{
    [Fact]
    public void Ten_hits_empty_a_full_bar_and_the_eleventh_leaves_it_at_zero()
    {
        GameControl control = null!;
        UiImage bar = null!;
        var host = Fixtures.Scene(b =>
        {
            bar = b.Create("Health").Add<UiImage>();
            control = b.Create("GameControl").Add<GameControl>(g => g.Health = bar);
        });
        Assert.Same(control, GameControl.manager);
        for (int i = 1; i <= 10; i++)
        {
            control.Healthy();
            Assert.Equal(1f - i * 0.1f, bar.FillAmount, 5);
        }
        // Compared without a tolerance: ten float subtractions of 0.1 need not end on exactly
        // zero, so this asks more than the loop's check to five decimals.
        Assert.Equal(0f, bar.FillAmount);
        control.Healthy();
        Assert.Equal(0f, bar.FillAmount);
        host.Step();
    }

    [Fact]
    public void The_bar_starts_at_its_scene_value_and_a_missing_bar_is_harmless()
    {
        GameControl control = null!;
        UiImage bar = null!;
        Fixtures.Scene(b =>
        {
            bar = b.Create("Health").Add<UiImage>(i => i.FillAmount = 0.35f);
            control = b.Create("GameControl").Add<GameControl>(g => g.Health = bar);
        });
        control.Healthy();
        Assert.Equal(0.25f, bar.FillAmount, 5);

        control.Health = null;
        // Nothing is asserted afterwards; the test passes if the call without a bar does not
        // throw.
        control.Healthy();
    }
}

[Collection(GameStatics.Name)]
public class RepairTests
{
    [Fact]
    public void A_repair_brings_the_dented_body_back_to_its_stored_shape_over_the_next_frames()
    {
        var crash = CrashRig.Build();
        var shape = crash.Car.BodyParts.Select(p => p.LocalPosition).ToArray();
        crash.CoastIntoWall(16f);
        float dent = Worst(crash.Car, shape);
        Assert.True(dent > 0.05f);

        crash.Car.ReapirCar();
        Assert.True(crash.Car.RepairRequested);
        Assert.False(crash.Car.Repaired);
        Assert.True(Worst(crash.Car, shape) < dent); // one pass ran at once

        // Gives up after 3 seconds without failing by itself, so the assertion below is what
        // catches a repair that did not finish.
        crash.Rig.Host.StepUntil(() => crash.Car.Repaired, 3);
        Assert.True(crash.Car.Repaired);
        Assert.False(crash.Car.RepairRequested);
        Assert.Equal(shape, crash.Car.BodyParts.Select(p => p.LocalPosition).ToArray());
    }

    [Fact]
    public void After_storing_the_current_body_a_repair_returns_to_that_shape()
    {
        var crash = CrashRig.Build();
        crash.CoastIntoWall(16f);
        // Makes the dented body the shape that repairs return to, so the first crash must not be
        // undone below.
        crash.Car.StoreUndamagedShape();
        var stored = crash.Car.BodyParts.Select(p => p.LocalPosition).ToArray();
        var parts = crash.Car.BodyParts;
        // Another hit, at the back this time.
        var wall = crash.Rig.Host.Runtime.FindObject("Wall");
        // Calls the impact handler directly instead of crashing again: the contact point is 2.2 m
        // behind the car's origin, and asserting the result makes sure the hit was accepted.
        Assert.True(crash.Car.HandleImpact(wall, 1, 15f, crash.Car.Owner.TransformPoint(new Vector3(0f, 0.3f, -2.2f)), crash.Car.Owner.Forward));
        Assert.NotEqual(stored, parts.Select(p => p.LocalPosition).ToArray());

        crash.Car.ReapirCar();
        crash.Rig.Host.StepUntil(() => crash.Car.Repaired, 3);
        Assert.Equal(stored, parts.Select(p => p.LocalPosition).ToArray());
    }

    [Fact]
    public void With_the_damage_model_off_a_repair_runs_its_one_pass_only()
    {
        var crash = CrashRig.Build();
        crash.CoastIntoWall(16f);
        // Switched off after the crash, so there is a dent to mend but the per-frame repair no
        // longer continues; the request stays pending.
        crash.Car.DamageModel = false;
        crash.Car.ReapirCar();
        var afterOnePass = crash.Car.BodyParts.Select(p => p.LocalPosition).ToArray();
        crash.Rig.Host.StepSeconds(2);

        Assert.Equal(afterOnePass, crash.Car.BodyParts.Select(p => p.LocalPosition).ToArray());
        Assert.True(crash.Car.RepairRequested);
        Assert.False(crash.Car.Repaired);
    }

    /// <summary>
    /// Largest distance of a body part from its place in shape, matched by index, so both must list
    /// the same parts in the same order. Max throws when there are no parts.
    /// </summary>
    private static float Worst(VehicleController car, Vector3[] shape) =>
        car.BodyParts.Select((p, i) => Vector3.Distance(p.LocalPosition, shape[i])).Max();
}
