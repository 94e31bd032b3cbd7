/*
 * Plays the booted game into a vehicle as a player would, ends the mission, and checks the state
 * that Next leaves behind. EnteringGame does the walking, the ads and the button presses, and the
 * tests then read the controllers and scene objects. After a car the scene stays, so a GameControl
 * taken at the start remains the current one. After an aircraft the scene loads again and the
 * static manager is replaced, so the controller has to be read anew.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Gameplay;
using Game.Platform.Walking;
using TestKit;

namespace Entering.Tests;

/// <summary>
/// The end of a mission (the next-mission pop-up's NEXT): after a car the player is back on foot
/// at the spawn point with every vehicle on its parking point, behind 2.7 s of fade; after an
/// aircraft the gameplay scene starts over with its intro.
/// </summary>
public sealed class BackToRoamingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Next_after_a_car_puts_every_vehicle_on_its_point_and_the_character_at_the_spawn_point(int index)
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.GetInto(index);
        // The driven copy and the level are held from before the mission ends, so that their
        // removal can be checked once the controller has let go of them.
        var copy = c.Car_SpawnedPlayer!;
        var level = c.InstantiatedObject!;
        c.CompletedMission();
        game.Host.PressButton(c.ShowPopUpNextMission.Named("NextButton"));
        // Zero point for the fade timing below, set one frame back from the time after the press.
        double next = game.Time - game.Host.FrameSeconds;

        Assert.False(level.Exists());
        Assert.False(copy.Exists());
        Assert.False(c.ShowPopUpNextMission.ActiveInHierarchy);
        Assert.False(GameControl.driving);
        Assert.True(c.FadeIn.ActiveInHierarchy);
        // Parked vehicles and parking points share their index, so vehicle k belongs on point k.
        // All are checked, not just the one that was driven.
        for (int k = 0; k < game.Parked.Count; k++)
        {
            var parked = game.Parked[k];
            Assert.True(parked.ActiveSelf, $"{parked.Name} is hidden");
            Assert.True(Vector3.Distance(c.VehiclesPositon[k].Position, parked.Position) < 1e-3f, $"{parked.Name} stands at {parked.Position}");
            Assert.True(Rotations.Angle(c.VehiclesPositon[k].Rotation, parked.Rotation) < 0.1f);
        }
        // Counts bodies on the vehicle object itself, not on its children. The parked vehicle must
        // be left without one.
        Assert.Equal(0, game.RigidBodiesOn(game.Parked[index]));

        var character = game.Character;
        // Entry 10 of the same list is the character's spawn point, not a parking point.
        var spawn = c.VehiclesPositon[10];
        Assert.Null(character.Parent);
        Assert.True(Vector3.Distance(spawn.Position, character.Position) < 0.01f, $"the character stands at {character.Position}");
        Assert.True(character.GetComponent<WalkingController>()!.Enabled);
        Assert.False(game.Machine.gettingOnCar);
        Assert.Same(character, game.Traffic.CurrentTarget);
        Assert.False(c.getInVehicle.ActiveSelf || c.getInVehicleAd.ActiveSelf);

        game.Host.StepUntilTrue(() => !c.FadeIn.ActiveInHierarchy, "the fade to lift", 4);
        // Accepts 2.4 to 2.75 s, which leaves more room for an early end than for a late one.
        Assert.InRange(game.Time - next, 2.7 - 0.3, 2.7 + 0.05);
        Assert.True(c.playercanvas.ActiveInHierarchy);
        game.Host.StepSeconds(1);
        // The character has been free to move for a second by now, so the tolerance is wider than
        // the 0.01 used right after the press.
        Assert.True(Vector3.Distance(spawn.Position, character.Position) < 0.05f, "the character drifted off the spawn point");
        Assert.True(Rotations.Angle(Quaternion.Identity, game.Descriptor(index).door!.LocalRotation) < 0.5f, "the door is left open");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void Next_after_an_aircraft_starts_the_gameplay_scene_over(int index)
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        // The reloaded scene has the same name, so only comparing scene instances can show that a
        // new one was loaded.
        var scene = game.Runtime.ActiveScene;
        game.GetInto(index);
        c.CompletedMission();
        game.Host.PressButton(c.ShowPopUpNextMission.Named("NextButton"));

        game.Host.StepUntilTrue(() => game.Runtime.ActiveScene != scene, "the gameplay scene to load again", 2);
        Assert.Equal("OpenWorldGamePlay", game.Runtime.ActiveScene.Name);
        Assert.NotSame(c, GameControl.manager);
        // Has to be checked before PlayIntro, which runs the intro to its end.
        Assert.True(GameControl.manager!.CutSceneCamera.ActiveInHierarchy, "the intro does not run again");
        Assert.False(GameControl.driving);
        game.PlayIntro();
        Assert.All(game.Parked, p => Assert.True(p.ActiveInHierarchy));
        Assert.Null(game.Character.Parent);
        // Control reads the static on each access, so this asks the new controller; the local c
        // still refers to the old one.
        Assert.Null(game.Control.ActivePlayer);
    }

    [Fact]
    public void Next_after_getting_out_by_the_button_sets_the_character_down_at_the_spawn_point()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.GetInto(3);
        game.PressGetOut();
        game.StepUntilWalking();
        // Getting out leaves the level object in place, so its removal below is the work of Next.
        Assert.True(c.InstantiatedObject.Exists());

        c.Next();
        game.Host.Step();
        Assert.False(c.InstantiatedObject.Exists());
        // Three seconds outlast the 2.7 s fade, so the checks see the settled state.
        game.Host.StepSeconds(3);
        Assert.Null(game.Character.Parent);
        Assert.False(game.Machine.gettingOnCar);
        Assert.True(Vector3.Distance(c.VehiclesPositon[10].Position, game.Character.Position) < 0.05f);
        Assert.True(game.Parked[3].ActiveSelf);
        Assert.Equal(0, game.RigidBodiesOn(game.Parked[3]));
    }

    [Fact]
    public void The_spare_vehicle_is_hidden_at_the_end_of_a_mission_on_a_scene_that_asks_for_it()
    {
        var game = EnteringGame.Start(new GameStart { AddTemplates = SpareVehicle.Register });
        var c = game.Control;
        Assert.Equal(2, c.previous);
        game.GetInto(0);
        c.RegisterNewCar(null, 0);
        var spare = ObjectsPool.SharedInstance!.OtherObject!;
        // The spare must be showing first, or the final check would pass even if Next did nothing.
        Assert.True(spare.ActiveSelf);
        c.Next();
        Assert.False(spare.ActiveSelf);
    }
}

/// <summary>
/// Named throws when the object is missing, so a renamed button fails with the name and the root
/// searched rather than with a null reference further on.
/// </summary>
internal static class SceneObjectSearch
{
    /// <summary>The first object below <paramref name="root"/> (depth first) with this name.</summary>
    public static SceneObject Named(this SceneObject root, string name) =>
        root.FindDescendant(name) ?? throw new InvalidOperationException($"No '{name}' below '{root.Name}'.");
}
