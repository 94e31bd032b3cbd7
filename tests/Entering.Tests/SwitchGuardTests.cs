/*
 * Tries the edges of getting in and out: repeated calls, getting out with no vehicle, traffic
 * handles, a replaced spare vehicle, ads that are missing or offline, and a pause during the wait.
 * Each test starts its own EnteringGame, in some cases shaped by a GameStart option, and then acts
 * through buttons or direct calls on GameControl. The results are read from the control's object
 * slots, the get-in machine, the vehicle registry and the log. Where something must not happen,
 * the test first steps past the moment at which it would have shown.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Game.Ads;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Vehicles;
using Game.Platform.Walking;
using TestKit;

namespace Entering.Tests;

/// <summary>
/// What must not go wrong around the switch: a second press, getting out of nothing, getting out
/// twice, a traffic handle that never seats the character, the spare vehicle and the repair
/// buttons, the ads manager being there or not, the network being away, and a pause.
/// </summary>
public sealed class SwitchGuardTests
{
    /// <summary>Top-level objects of this name, the parked vehicles (which share their drivable twins' names) left out.</summary>
    private static int CopiesNamed(EnteringGame game, string name) =>
        game.Runtime.ActiveScene.Roots.Count(r => r.Name == name && r.Exists() && !game.Parked.Contains(r));

    [Fact]
    public void Pressing_get_in_again_while_getting_in_or_driving_makes_no_second_copy_or_level()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.StandOutside(1);
        game.WalkIntoHandle(1);
        game.UnlockWithRewardedAd();
        double pressed = game.PressGetIn();
        // Called directly and not through the button, so that it is the method that must refuse,
        // whether or not the button can still be pressed.
        c.GetInVehicle();
        game.Host.StepSeconds(1);
        c.GetInVehicle();
        game.StepUntilSwitched(pressed);
        c.GetInVehicle();
        // Waits out another full 3 s and a little more, so a switch started by the last call would
        // have made its copy by now.
        game.Host.StepSeconds(3 + 0.5);

        Assert.Equal(1, CopiesNamed(game, c.Temp[1].Name + "(Clone)"));
        var level = game.Runtime.Templates.Load(MissionTable.Row(1)!.LevelTemplate)!;
        Assert.Equal(1, CopiesNamed(game, level.Name + "(Clone)"));
        // One line for each of the three extra calls: straight after the press, 1 s into the wait
        // and once driving.
        Assert.Equal(3, game.Host.Log.Lines.Count(l => l.Message.StartsWith("GetInVehicle: the player is already", StringComparison.Ordinal)));
        Assert.Same(c.Car_SpawnedPlayer!.GetComponent<VehicleController>(), game.Registry.ActivePlayerVehicle);
    }

    [Fact]
    public void Getting_out_while_walking_leaves_the_character_free_to_walk()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        // An aircraft called to the character does not make getting out of nothing start the scene over.
        c.CallNewVehicle(4);
        // Kept so that the Assert.Same below can tell this scene from one loaded again in its
        // place.
        var scene = game.Runtime.ActiveScene;
        c.GetOutVehicle();
        // Goes to the machine without passing through the control, so the machine too must cope
        // with a character that sits in nothing.
        game.Machine.GetOut();
        game.Host.StepSeconds(1);

        Assert.Same(scene, game.Runtime.ActiveScene);
        Assert.True(game.Logged("GetOutVehicle: the player is not in a vehicle"));
        Assert.False(c.FadeIn.ActiveInHierarchy);
        Assert.True(c.playercanvas.ActiveInHierarchy);
        Assert.False(game.Machine.gettingOnCar);
        Assert.Null(game.Character.Parent);
        Assert.True(game.Character.GetComponent<WalkingController>()!.Enabled);
        // The enabled flag alone does not prove that the character can move, so it is also walked
        // more than 1 m.
        var before = game.Character.Position;
        game.Host.Input.Hold(Key.Up);
        game.Host.StepSeconds(0.6);
        game.Host.Input.Release(Key.Up);
        Assert.True(Vector3.Distance(before, game.Character.Position) > 1f);
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Getting_out_twice_is_harmless()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.GetInto(0);
        game.PressGetOut();
        // Comes while the character has yet to climb out. The first call has already ended the
        // drive, so this one must only log that there is no vehicle.
        c.GetOutVehicle();
        game.Host.Step();
        game.StepUntilWalking();

        // Getting out leaves one body on the parked vehicle; if the second call ran the same steps
        // again, a second body would show here.
        Assert.Equal(1, game.RigidBodiesOn(game.Parked[0]));
        Assert.True(Vector3.Distance(game.Handle(0).Position, game.Character.Position) < 0.05f);
        Assert.True(game.Logged("GetOutVehicle: the player is not in a vehicle"));
        Assert.Null(game.Registry.ActivePlayerVehicle);
        // Gives any late effect of the second call time to show before the character is checked
        // again.
        game.Host.StepSeconds(1);
        Assert.Null(game.Character.Parent);
        Assert.False(game.Machine.gettingOnCar);
    }

    /// <summary>A traffic car parked by the spawn point whose handle (tagged "HandleTraffic") sits under its descriptor.</summary>
    private static readonly Vector3 TrafficCarAt = new(104f, 0.1f, 95f);

    /// <summary>
    /// Has the one-parameter shape that AddToGameplay takes as a method group, and uses 6, a valid
    /// car index.
    /// </summary>
    private static void AddTrafficCar(SceneBuilder scene) => AddTrafficCar(scene, 6);

    /// <summary>
    /// Sets only the index on the descriptor, with no door or seat, and passes it on unchecked so
    /// that a test can also build a handle with -1 or 10.
    /// </summary>
    private static void AddTrafficCar(SceneBuilder scene, int index)
    {
        var car = scene.Create("TrafficStandIn");
        car.LocalPosition = TrafficCarAt;
        car.AddComponent(new CarComponents { index = index });
        var handle = new SceneObject("Handle", car) { Tag = DriveVehicle.HandleTrafficTag, LocalPosition = new Vector3(0f, 0f, 0f) };
        var trigger = handle.AddComponent<BoxCollider>();
        // A trigger lets the character walk in. A solid box would stop it 0.9 m from the middle,
        // short of the 0.3 m the walk has to reach.
        trigger.IsTrigger = true;
        // With a height of 2, a centre at 1 makes the box reach from the handle's own level to 2 m
        // above it.
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(1.8f, 2f, 1.8f);
    }

    [Fact]
    public void A_traffic_handle_offers_the_plain_button_and_the_character_walks_on_after_the_drive()
    {
        var game = EnteringGame.Start(new GameStart { AddToGameplay = AddTrafficCar });
        var c = game.Control;
        // Starts 3 m out, well clear of the box, so that the handle is entered by walking and the
        // character does not begin inside it.
        game.Character.Position = TrafficCarAt + new Vector3(0f, 0f, 3f);
        game.Host.Step(4);
        game.Host.WalkTo(game.Character, TrafficCarAt, c.playercamera, tolerance: 0.3f);
        game.Host.StepUntilTrue(() => c.getInVehicle.ActiveInHierarchy, "the plain get-in button", 2);
        Assert.False(c.getInVehicleAd.ActiveInHierarchy);
        Assert.Equal(6, game.Machine.container);

        // PressGetIn runs first, and the time it returns is the moment from which the switch is
        // awaited.
        game.StepUntilSwitched(game.PressGetIn());
        Assert.True(c.Car_SpawnedPlayer.Exists());
        Assert.False(game.Machine.HasRecordedVehicle);
        // Reads the character's own flag. No vehicle was recorded, so there is no parked vehicle
        // to hide it along with, and it has to be switched off itself.
        Assert.False(game.Character.ActiveSelf);
        // Taken while the character is hidden: after the drive it must appear here again, not
        // where the car has got to.
        var stoodAt = game.Character.Position;
        game.Host.Input.Hold(Key.Up);
        game.Host.StepSeconds(1);
        game.Host.Input.Release(Key.Up);

        game.PressGetOut();
        game.Host.StepSeconds(1);
        Assert.True(game.Character.ActiveInHierarchy);
        Assert.Null(game.Character.Parent);
        Assert.False(game.Machine.gettingOnCar);
        Assert.True(game.Character.GetComponent<WalkingController>()!.Enabled);
        // Height is set to 0 on both sides, so only the place on the ground is compared.
        Assert.True(Vector3.Distance(stoodAt with { Y = 0f }, game.Character.Position with { Y = 0f }) < 0.2f);
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Level == LogLevel.Error);
        var before = game.Character.Position;
        game.Host.Input.Hold(Key.Down);
        game.Host.StepSeconds(0.6);
        game.Host.Input.Release(Key.Down);
        Assert.True(Vector3.Distance(before, game.Character.Position) > 1f);
    }

    /// <summary>
    /// The nearest values on either side of the valid 0 to 9. The handle still offers its button,
    /// so the refusal has to come from GetInVehicle.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_handle_whose_vehicle_is_not_one_of_the_ten_cannot_be_entered(int index)
    {
        var game = EnteringGame.Start(new GameStart { AddToGameplay = s => AddTrafficCar(s, index) });
        var c = game.Control;
        game.Character.Position = TrafficCarAt + new Vector3(0f, 0f, 3f);
        game.Host.Step(4);
        game.Host.WalkTo(game.Character, TrafficCarAt, c.playercamera, tolerance: 0.3f);
        game.Host.StepUntilTrue(() => c.getInVehicle.ActiveInHierarchy, "the plain get-in button", 2);

        // The refusal comes before any ad, so the helper must not wait for one.
        game.PressGetIn(expectInterstitial: false);
        game.Host.StepSeconds(3 + 0.5);
        Assert.True(game.Logged($"GetInVehicle: vehicle {index} is not one of the vehicles 0..9"));
        Assert.False(GameControl.driving);
        Assert.Null(game.Host.FullScreenAdTitle());
        Assert.False(c.FadeIn.ActiveInHierarchy);
        Assert.True(c.playercanvas.ActiveInHierarchy);
        // The level is checked with the copies, since a refused entry must not leave a mission
        // level behind either.
        Assert.False(c.Car_SpawnedPlayer.Exists() || c.ActivePlayer.Exists() || c.InstantiatedObject.Exists());
    }

    [Fact]
    public void The_spare_vehicle_takes_the_chase_camera_and_is_the_one_the_repair_button_mends()
    {
        var game = EnteringGame.Start(new GameStart { AddTemplates = SpareVehicle.Register });
        var c = game.Control;
        game.GetInto(0);
        // Held so that the test can show later that the repair request did not go to the first
        // car.
        var copy = c.Car_SpawnedPlayer!.GetComponent<VehicleController>()!;

        // Puts a new spare vehicle in the pool's OtherObject and makes it the active one, although
        // the copy from the handle is still there.
        c.RegisterNewCar(null, 0);
        var spare = ObjectsPool.SharedInstance!.OtherObject!.GetComponent<VehicleController>()!;
        var chase = c.Car_camera.GetComponent<VehicleCamera>()!;
        Assert.Same(spare, game.Registry.ActivePlayerVehicle);
        Assert.Same(spare, chase.Target);
        Assert.Equal(7f, chase.Distance);
        Assert.Equal(1.5f, chase.Height);
        Assert.True(spare.EngineRunning && spare.CanControl);
        Assert.Same(spare, c.player);

        var part = spare.BodyParts[0];
        var shape = part.LocalPosition;
        Assert.True(spare.HandleImpact(game.Parked[3], 1, 20f, part.Position, spare.Owner.Right));
        // Proves that the hit really moved the part, so that there is damage to mend when the
        // button is pressed.
        Assert.NotEqual(shape, part.LocalPosition);
        game.Host.PressButton(c.car_canvas.Named("RepairButton"));
        game.Host.StepUntilTrue(() => spare.Repaired, "the spare vehicle to be mended", 5);
        // The button must act on the vehicle that is active now, so the earlier copy may not have
        // received a request.
        Assert.False(copy.RepairRequested);

        var first = spare.Owner;
        c.RegisterNewCar(null, 0);
        var second = ObjectsPool.SharedInstance.OtherObject!;
        Assert.NotSame(first, second);
        // With destroy not set, the spare that was replaced stays in the scene and active.
        Assert.True(first.ActiveSelf);

        // With the flag set, the next call must switch off the spare it replaces and take away its
        // engine and control.
        c.destroy = true;
        c.RegisterNewCar(null, 0);
        var parkedSpare = second.GetComponent<VehicleController>()!;
        Assert.False(second.ActiveSelf);
        Assert.False(parkedSpare.CanControl || parkedSpare.EngineRunning);
    }

    [Fact]
    public void Offline_the_ad_gated_handle_cannot_be_used()
    {
        var game = EnteringGame.Start(new GameStart { Online = false });
        var c = game.Control;
        game.StandOutside(0);
        game.WalkIntoHandle(0);
        Assert.True(c.getInVehicleAd.ActiveInHierarchy);

        // The plain button appears only after the reward. Offline no ad opens, so the press leads
        // nowhere and the handle stays locked.
        game.Host.PressButton(c.getInVehicleAd);
        game.Host.StepSeconds(3);
        Assert.Null(game.Host.FullScreenAdTitle());
        Assert.False(c.getInVehicle.ActiveInHierarchy);
        Assert.False(GameControl.driving);
    }

    [Fact]
    public void The_controller_finds_the_running_ads_manager_when_it_is_created()
    {
        var game = EnteringGame.Start();
        // Needed before the comparison, which would also pass if both sides were null.
        Assert.NotNull(AdsManager.Instance);
        Assert.Same(AdsManager.Instance, game.Control.Mediation);
    }

    [Fact]
    public void Without_an_ads_manager_the_player_gets_in_with_no_interstitial()
    {
        var game = EnteringGame.Start(new GameStart { WithAdsManager = false });
        var c = game.Control;
        Assert.Null(c.Mediation);
        game.StandOutside(2);
        game.WalkIntoHandle(2);
        // Called directly because there is no ads manager here to show an ad and hand out the
        // reward.
        c.UnlockAfterWatchVideo2();   // what the "Car2" reward does
        game.Host.StepUntilTrue(() => game.Host.CanPress(c.getInVehicle), "the plain get-in button", 2);

        // With no manager there is no interstitial to close, and the switch must still follow the
        // press.
        double pressed = game.PressGetIn(expectInterstitial: false);
        Assert.Null(game.Host.FullScreenAdTitle());
        game.StepUntilSwitched(pressed);
        Assert.True(c.Car_SpawnedPlayer.Exists());
    }

    [Fact]
    public void A_pause_holds_the_switch_until_the_game_resumes()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.StandOutside(6);
        game.WalkIntoHandle(6);
        game.UnlockWithRewardedAd();
        game.PressGetIn();
        game.Host.StepSeconds(1);
        c.Pause(1);
        // About 2 s of the wait were left at the pause, so 5 s would be more than enough for the
        // switch if the wait went on counting.
        game.Host.StepSeconds(5);
        Assert.False(c.Car_SpawnedPlayer.Exists());
        // Set at the press and kept through the pause, so the entry is held and not called off.
        Assert.True(GameControl.driving);

        c.Resume();
        // Makes about 2.5 s of play since the press, still short of 3. The further second below
        // brings it to 3.5, and the copy must be there.
        game.Host.StepSeconds(1.5);
        Assert.False(c.Car_SpawnedPlayer.Exists());
        game.Host.StepSeconds(1);
        Assert.True(c.Car_SpawnedPlayer.Exists());
        // The character's climb has to survive the pause as well, and end in the seat.
        Assert.Same(game.Seat(6), game.Character.Parent);
    }
}
