/*
 * Boots the real game through GameplayHost and checks what the controller does at creation, on its
 * first frame and when the intro ends. Saved settings are passed to the host's constructor,
 * because they must be on disk before the scene boots. Tests that depend on exact timing take
 * their zero from Started, while the others run PastIntro and look at the outcome. Reopened reads
 * the settings file back through a second store, which shows what was really written.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Gameplay;
using TestKit;

namespace Gameplay.Tests.Session;

/// <summary>The start of the gameplay scene: the 3 s intro on the cut-scene camera, then free roaming.</summary>
public sealed class IntroTests
{
    /// <summary>
    /// The order matters: the names are compared as a sequence with what Visibility.Shown returns
    /// for the same array.
    /// </summary>
    private static SceneObject[] WalkingParts(GameControl c) => [c.playercanvas, c.playercamera, c.PlayerAnim.Owner, c.TypingDlgBar];

    /// <summary>Boots and runs the first frame, in which the controller starts; returns the game time of that frame.</summary>
    private static double Started(GameplayHost game)
    {
        game.Host.Step();
        return game.Host.Clock.Time;
    }

    [Fact]
    public void The_cut_scene_camera_shows_for_three_seconds_then_the_walking_camera_HUD_character_and_objective()
    {
        using var game = new GameplayHost();
        double start = Started(game);
        var c = game.Control;
        var world = RenderWorld.Of(game.Runtime);

        // Up to the last frame before three seconds have passed, the cut-scene camera alone.
        game.StepToTime(start + 3 - game.Host.FrameSeconds, () =>
        {
            Assert.Same(c.CutSceneCamera, world.MainCamera?.Owner);
            Assert.Empty(Visibility.Shown(WalkingParts(c)));
        });

        game.Host.Step();

        Assert.True(game.Host.Clock.Time >= start + 3);
        Assert.False(c.CutSceneCamera.ActiveSelf);
        Assert.Same(c.playercamera, world.MainCamera?.Owner);
        Assert.Equal(WalkingParts(c).Select(o => o.Name), Visibility.Shown(WalkingParts(c)));
        var dialog = c.TypingDlgBar.GetComponent<TypingText>()!;
        // The typing has already begun on the frame that ends the intro, so exactly one character
        // is there.
        Assert.Equal(c.Objective[..1], dialog.DlgBar_Text.Text);

        // Allows a 64th of a second for each character and 0.1 s to spare: a text of 32 characters
        // gets 0.5 + 0.1 = 0.6 s. The OK button is expected once the text is complete.
        game.Host.StepSeconds(c.Objective.Length / 64.0 + 0.1);
        Assert.Equal(c.Objective, dialog.DlgBar_Text.Text);
        Assert.True(dialog.okButton.ActiveInHierarchy);
    }

    [Fact]
    public void The_intro_ends_in_day_mode_with_every_parked_vehicle_shown()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var look = RenderSettings.Of(game.Runtime);
        var grey = 123f / 255f;

        Assert.False(look.FogEnabled);
        Assert.Equal(new ColorRgba(grey, grey, grey, 1f), look.SkyTint);
        Assert.True(game.Control.Directionlight.ActiveInHierarchy);
        Assert.All(ObjectsPool.SharedInstance!.PooledObjects, v => Assert.True(v.ActiveInHierarchy));
    }

    [Fact]
    public void Pausing_during_the_intro_delays_its_end_by_the_length_of_the_pause()
    {
        using var game = new GameplayHost();
        double start = Started(game);
        game.Host.StepSeconds(1);
        game.Control.Pause(1);
        game.Host.StepSeconds(2);        // two seconds of real time, none of game time
        game.Control.Resume();

        // At three seconds of game time the intro ends; by the wall that is two seconds late.
        game.StepToTime(start + 3 - game.Host.FrameSeconds,
            () => Assert.True(game.Control.CutSceneCamera.ActiveSelf, $"intro over at game time {game.Host.Clock.Time}"));
        game.Host.Step();
        Assert.False(game.Control.CutSceneCamera.ActiveSelf);
        // The start was read from game time, which can be compared with unscaled time because the
        // two run together until the pause. Three seconds of intro and two of pause make five,
        // less a hair for rounding.
        Assert.True(game.Host.Clock.UnscaledTime >= start + 3 + 2 - 1e-6);
    }

    [Theory]
    [InlineData(0, 0, 0, new string[0])]
    [InlineData(1, 0, 0, new[] { "Cap" })]
    [InlineData(0, 1, 0, new[] { "Glasses" })]
    [InlineData(0, 0, 1, new[] { "Bag" })]
    [InlineData(1, 1, 1, new[] { "Cap", "Glasses", "Bag" })]
    [InlineData(2, 2, 2, new string[0])]    // only exactly 1 counts as owned
    public void The_intro_shows_the_accessories_whose_keys_are_one(int item2, int item3, int item4, string[] shown)
    {
        // The three keys map to Cap, Glasses and Bag in that order. The value 2 tells an exact
        // comparison with 1 from a test for anything above zero.
        using var game = new GameplayHost(s =>
        {
            s.SetInt("Item2", item2);
            s.SetInt("Item3", item3);
            s.SetInt("Item4", item4);
        });
        game.PastIntro();
        var c = game.Control;

        Assert.Equal(shown, Visibility.Shown(c.Cap, c.Glasses, c.Bag));
    }

    [Fact]
    public void An_accessory_the_scene_shows_stays_shown_when_its_key_is_not_one()
    {
        using var game = new GameplayHost(s => s.SetInt("Item3", 1));
        // Item2 is not set, so nothing but this call shows the cap. It has to come before the
        // intro ends, to prove that the accessory step switches things on without hiding those
        // whose key is not 1.
        game.Control.Cap.SetActive(true);
        game.PastIntro();

        Assert.Equal(["Cap", "Glasses"], Visibility.Shown(game.Control.Cap, game.Control.Glasses, game.Control.Bag));
    }

    [Fact]
    public void Creation_clears_Gunz_on_disk_shows_the_scenery_and_leaves_the_player_on_foot()
    {
        // The flag is static and outlives a scene, so it is set before the host exists, as if left
        // over from an earlier game. No frame is stepped here: the reset happens during boot.
        GameControl.driving = true;
        using var game = new GameplayHost(s => s.SetInt("Gunz", 7));

        Assert.False(GameControl.driving);
        Assert.Same(game.Control, GameControl.manager);
        Assert.True(game.Control.Environment.ActiveInHierarchy);
        // The default of -1 separates a key stored as 0 from one that is missing, so the test
        // demands that 0 was written over the 7.
        Assert.Equal(0, Reopened(game).GetInt("Gunz", -1));
    }

    [Fact]
    public void Every_lock_image_shows_the_unlocked_sprite_whatever_the_completion_marks_say()
    {
        // Two cars are marked and the other eight are not, yet the ten images must carry the same
        // sprite.
        using var game = new GameplayHost(s =>
        {
            s.SetInt("Car0", 1);
            s.SetInt("Car7", 1);
        });
        game.Host.Step();
        var c = game.Control;

        Assert.Equal(10, c.MobileLockImages.Length);
        Assert.All(c.MobileLockImages, image => Assert.Same(c.myImage, image.GetComponent<UiImage>()!.Sprite));
    }

    [Fact]
    public void The_controller_loads_the_drivable_templates_in_vehicle_order()
    {
        using var game = new GameplayHost();
        game.Host.Step();

        var temp = game.Control.Temp;
        Assert.Equal(10, temp.Length);
        // A template's own index must equal its place in the array, so that a vehicle number can
        // be used to pick from Temp.
        for (int i = 0; i < temp.Length; i++)
            Assert.Equal(i, temp[i].GetComponent<CarComponents>()!.index);
    }

    /// <summary>
    /// Opens a new store on the file of a game that is still running. It sees only what has reached
    /// the disk, not values the game's own store still holds in memory.
    /// </summary>
    internal static Engine.Settings.SettingsStore Reopened(GameplayHost game) =>
        new(game.SettingsFile, new Engine.Diagnostics.EngineLog(null, writeToStandardError: false));
}
