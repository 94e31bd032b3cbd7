/*
 * Runs each start script on a bare level made of one root and one start point, and checks where
 * the vehicle ends up and whether the objective is typed. The theory copies vehicle 0, registers
 * it as the player's, notes its place and adds the level, which makes the script act at once. The
 * last test leaves the registration out, so the script finds no vehicle.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Vehicles;

namespace Missions.Tests.Levels;

/// <summary>What the start scripts do to the player's vehicle and the objective when a level is made.</summary>
public sealed class StartScriptTests
{
    private static readonly Vector3 StartAt = Touching.Clear;
    private static readonly Quaternion StartFacing = Rotations.FromEuler(0f, 135f, 0f);

    /// <summary>
    /// Businesmanlvl turns the vehicle even when it is not to be placed, unlike the other three.
    /// The objective is typed whether or not the vehicle is placed.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Scripts => new()
    {
        // script, place at the start, vehicle moved, vehicle turned, objective typed
        { nameof(Businesmanlvl), true, true, true, true },
        { nameof(Businesmanlvl), false, false, true, true },
        { nameof(HeliCar), true, true, true, true },
        { nameof(HeliCar), false, false, false, true },
        { nameof(CarStunt), true, true, true, false },
        { nameof(CarStunt), false, false, false, false },
        { nameof(JeepLevel), true, true, true, false },
        { nameof(JeepLevel), false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_start_script_places_or_turns_the_vehicle_and_may_type_the_objective(string script, bool changePosition, bool moved, bool turned, bool typed)
    {
        using var game = new MissionHost().PastIntro();
        // Copying and registering a vehicle directly spares the walk and the ad, so this host
        // needs no ads. Two steps pass before its position and rotation are noted for comparison.
        var car = game.Runtime.Copy(game.Control.Temp[0]);
        VehicleRegistry.Of(game.Runtime).RegisterPlayerVehicle(car.GetComponent<VehicleController>());
        game.Host.Step(2);
        var wasAt = car.Position;
        var wasFacing = car.Rotation;
        var level = new SceneObject("Level");
        var start = new SceneObject("Start", level) { LocalPosition = StartAt, LocalRotation = StartFacing };
        const string objective = "Go!";
        // The last arm catches every other name and makes a JeepLevel, so a new row in Scripts
        // needs an arm of its own.
        MissionStart component = script switch
        {
            nameof(Businesmanlvl) => new Businesmanlvl { objective = objective },
            nameof(HeliCar) => new HeliCar { objective = objective },
            nameof(CarStunt) => new CarStunt(),
            _ => new JeepLevel(),
        };
        // The start point and the flag are set before AddToScene, because the script acts while
        // the level is being added; the checks below follow without a step.
        component.Position = [start];
        component.ChangePosition = changePosition;
        level.AddComponent(component);

        game.Runtime.AddToScene(level);

        // Checked in both directions: a vehicle that should not move must not be at the start, and
        // the next line requires its old position exactly.
        Assert.Equal(moved, Vector3.Distance(StartAt, car.Position) < 1e-3f);
        if (!moved) Assert.Equal(wasAt, car.Position);
        Assert.Equal(turned, Rotations.Angle(StartFacing, car.Rotation) < 0.01f);
        if (!turned) Assert.Equal(wasFacing, car.Rotation);
        var dialog = game.Control.TypingDlgBar2;
        Assert.Equal(typed, dialog.ActiveSelf);
        if (moved)
        {
            // Set down somewhere else, the car stays on its wheels where it was put.
            game.Host.StepSeconds(1);
            Assert.True(car.Up.Y > 0.99f, $"the car stands {car.Up}");
            Assert.InRange(car.Position.Y, -0.2f, 0.2f);
        }
        if (typed)
        {
            // Ten frames are enough to type the three characters of the objective.
            game.Host.Step(10);
            Assert.Equal(objective, dialog.FindChild("Text")!.GetComponent<UiText>()!.Text);
        }
    }

    [Fact]
    public void A_start_script_without_a_player_vehicle_leaves_a_note_and_types_the_objective_anyway()
    {
        using var game = new MissionHost().PastIntro();
        var level = new SceneObject("Level");
        var start = new SceneObject("Start", level);
        // No vehicle is registered here although placing is asked for. The script must log a note
        // below error level and go on to the objective.
        level.AddComponent(new Businesmanlvl { Position = [start], ChangePosition = true, objective = "Go!" });

        game.Runtime.AddToScene(level);

        Assert.True(game.Control.TypingDlgBar2.ActiveSelf);
        Assert.True(game.Log.Contains("there is no player vehicle, so it did not put the vehicle at the start"));
        Assert.Equal(0, game.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }
}
