/*
 * Leaves the gameplay scene by direct calls on the controller and by taps on its panels, then
 * checks what was destroyed, what survived and what started afresh. GameControl.manager and
 * ObjectsPool.SharedInstance are statics that point at the new objects after a reload. Tests
 * therefore keep the old controller or pool in a local before leaving and read game.Control again
 * afterwards. After a direct call, one Step is needed before the new scene can be inspected.
 */
using Engine;
using Game.Gameplay;
using Game.Platform.Vehicles;
using TestKit;

namespace Gameplay.Tests.Session;

/// <summary>Leaving the gameplay scene: restart, home and reload replace it, at normal speed, and keep what survives scene changes.</summary>
public sealed class SceneChangeTests
{
    /// <summary>
    /// Pairs the name of the method to call with the scene expected after it: Restart and Next2
    /// load the gameplay scene again, Home loads the menu stub. Passing names keeps the theory data
    /// to plain strings, which Leave turns back into calls.
    /// </summary>
    public static TheoryData<string, string> Leaving => new()
    {
        { nameof(GameControl.Restart), GameControl.SceneName },
        { nameof(GameControl.Next2), GameControl.SceneName },
        { nameof(GameControl.Home), GameplayHost.MenuStub },
    };

    /// <summary>
    /// Any name other than Restart or Next2 ends in Home, so a new way of leaving needs a case of
    /// its own here.
    /// </summary>
    private static void Leave(GameControl c, string how)
    {
        switch (how)
        {
            case nameof(GameControl.Restart): c.Restart(); break;
            case nameof(GameControl.Next2): c.Next2(); break;
            default: c.Home(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_while_paused_replaces_the_scene_at_normal_speed_and_keeps_the_surviving_objects(string how, string scene)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var old = game.Control;
        var oldPool = ObjectsPool.SharedInstance!;
        // The index picks the level, so it is set before LevelManager, which fills
        // InstantiatedObject. That gives the scene a running level whose removal can be checked.
        old.index = 2;
        old.LevelManager();
        var oldLevel = old.InstantiatedObject!;
        var keeper = game.Runtime.AddToScene(new SceneObject("Keeper"));
        game.Runtime.SurviveSceneChanges(keeper);
        // Pausing comes last before leaving, so the time scale of 1 expected afterwards must have
        // been restored by the scene change.
        old.Pause(1);

        Leave(old, how);
        game.Host.Step();

        Assert.Equal(scene, game.Runtime.ActiveScene.Name);
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        Assert.True(old.IsDestroyed && oldLevel.IsDestroyed);
        Assert.All(oldPool.PooledObjects, v => Assert.True(v.IsDestroyed));
        Assert.True(keeper.Exists());
        Assert.Contains(keeper, game.Runtime.PersistentRoots);
        Assert.Null(VehicleRegistry.Of(game.Runtime).ActivePlayerVehicle);
    }

    [Theory]
    [InlineData(nameof(GameControl.Restart))]
    [InlineData(nameof(GameControl.Next2))]
    public void The_reloaded_gameplay_scene_runs_its_intro_again(string how)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var old = game.Control;
        old.Pause(2);

        Leave(old, how);
        game.Host.Step();
        // Read only after the step, because until the scene is replaced this property would still
        // return the old controller. The intro's three seconds are counted from here.
        var fresh = game.Control;
        double start = game.Host.Clock.Time;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.CutSceneCamera.ActiveInHierarchy);

        game.StepToTime(start + 3 + 0.05);

        Assert.False(fresh.CutSceneCamera.ActiveSelf);
        Assert.True(fresh.playercanvas.ActiveInHierarchy);
        // The pool belongs to the new scene and holds its own ten vehicles. A pool that carried
        // the old ones over would count 20.
        Assert.Equal(10, ObjectsPool.SharedInstance!.PooledObjects.Count);
    }

    [Fact]
    public void The_restart_button_on_the_pause_panel_reloads_the_scene()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var old = game.Control;
        game.Host.Tap(old.playercanvas.FindChild("PauseButton")!);

        game.Host.Tap(old.PausePanel.Find("Card/RestartButton"));

        Assert.NotSame(old, game.Control);
        Assert.Equal(1f, game.Host.Clock.TimeScale);
    }

    [Fact]
    public void The_retry_button_of_the_fail_panel_loads_the_scene_anew()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var old = game.Control;
        old.Failed();

        game.Host.Tap(old.FailPanel.Find("Card/RetryButton"));
        // An extra frame after the tap gives the load time to finish before the old controller is
        // checked.
        game.Host.Step();

        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, game.Control);
        Assert.Equal(GameControl.SceneName, game.Runtime.ActiveScene.Name);
        Assert.False(game.Control.FailPanel.ActiveSelf);
    }

    [Fact]
    public void The_next_button_of_a_completed_mission_plays_the_success_sound()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        // The panel is switched on directly, so no mission has to be played to reach its button.
        c.ShowPopUpNextMission.SetActive(true);
        var silent = Engine.Audio.AudioSystem.Of(game.Runtime).Silent!;
        // Clearing the recorded sounds after the intro means that a Success clip found later can
        // only come from the tap.
        silent.Clear();

        game.Host.Tap(c.ShowPopUpNextMission.Find("Card/NextButton"));

        Assert.Contains(silent.Played, p => p.Clip.Name == "Success" && p.OneShot);
        Assert.False(c.ShowPopUpNextMission.ActiveSelf);
    }

    [Fact]
    public void The_home_button_of_the_fail_panel_goes_to_the_main_menu()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        game.Control.Failed();

        game.Host.Tap(game.Control.FailPanel.Find("Card/HomeButton"));

        Assert.Equal(GameplayHost.MenuStub, game.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void Switching_the_controller_off_leaves_no_player_vehicle()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        // A copy of a drivable template is registered by hand, which spares the test the game's
        // own way of getting into a car. The check before the switch-off proves there was a
        // vehicle to lose.
        var car = game.Runtime.Copy(game.Control.Temp[0]);
        var registry = VehicleRegistry.Of(game.Runtime);
        registry.RegisterPlayerVehicle(car.GetComponent<VehicleController>());
        Assert.NotNull(registry.ActivePlayerVehicle);

        game.Control.Enabled = false;

        Assert.Null(registry.ActivePlayerVehicle);
    }
}
