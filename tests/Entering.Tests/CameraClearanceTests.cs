using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Gameplay;
using TestKit;

namespace Entering.Tests;

/// <summary>
/// What the player sees through the cameras of every vehicle's mission: the chase camera (the
/// aircraft camera for the planes) outside the vehicle with the vehicle in view, at the mission's
/// own camera values, just in and under way; and the walking camera never inside a vehicle after
/// each way back to walking.
/// </summary>
public sealed class CameraClearanceTests
{
    public static TheoryData<int> EveryVehicle => new(Enumerable.Range(0, MissionTable.Count));

    public static TheoryData<int> EveryCar => new(Enumerable.Range(0, MissionTable.Count).Where(i => !MissionTable.IsAircraft(i)));

    [Theory]
    [MemberData(nameof(EveryVehicle))]
    public void The_mission_camera_looks_at_the_vehicle_from_outside_it_just_in_and_under_way(int index)
    {
        var game = EnteringGame.Start();
        game.GetInto(index);
        var c = game.Control;
        var vehicle = MissionTable.IsAircraft(index) ? c.ActivePlayer! : c.Car_SpawnedPlayer!;

        game.Host.StepSeconds(1);
        AssertSeenFromOutside(game, vehicle, index, "just in");
        game.Host.Input.Hold(Key.Up);
        for (int second = 1; second <= 3; second++)
        {
            game.Host.StepSeconds(1);
            AssertSeenFromOutside(game, vehicle, index, $"{second} s under way");
        }
        game.Host.Input.Release(Key.Up);
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void After_getting_out_the_walking_camera_is_never_inside_a_vehicle(int index)
    {
        var game = EnteringGame.Start();
        game.GetInto(index);
        game.Host.StepSeconds(2);
        game.PressGetOut();
        game.Host.WatchTheWalkingCamera("after getting out of vehicle " + index, 6);
    }

    [Theory]
    [MemberData(nameof(EveryVehicle))]
    public void After_a_mission_and_Next_the_walking_camera_is_never_inside_a_vehicle(int index)
    {
        var game = EnteringGame.Start();
        game.GetInto(index);
        var c = game.Control;
        c.CompletedMission();
        game.Host.PressButton(c.ShowPopUpNextMission.Named("NextButton"));
        // After an aircraft the city starts over.
        if (MissionTable.IsAircraft(index)) game.PlayIntro();
        game.Host.WatchTheWalkingCamera($"after Next from mission {index}", 4);
    }

    private static void AssertSeenFromOutside(EnteringGame game, SceneObject vehicle, int index, string when)
    {
        var camera = RenderWorld.Of(game.Runtime).MainCamera!;
        var eye = camera.Owner.Position;
        var (min, max) = CameraView.WholeBox(vehicle);
        Assert.False(CameraView.InsideWholeBox(vehicle, eye),
            $"mission {index}, {when}: the camera '{camera.Owner.Name}' at {eye} is inside the vehicle's box {min}..{max} (around {vehicle.Position})");
        Assert.True(CameraView.InView(camera, CameraView.Middle(vehicle)),
            $"mission {index}, {when}: the vehicle's middle {CameraView.Middle(vehicle)} is out of the view of '{camera.Owner.Name}' at {eye}");
    }
}
