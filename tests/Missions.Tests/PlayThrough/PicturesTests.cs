/*
 * Captures stills from missions 0, 2, 3, 5, 6 and 7 in a single test that is skipped unless its
 * environment is set up. For each mission, Enter starts a new game, Shooter opens a window on that
 * game's runtime, and the driver brings the vehicle to a telling moment before Picture is called.
 * Input comes from the test host throughout, so the window must be attached before the driving
 * starts.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Physics;
using TestKit;
using Businessman = Content.Levels.BusinesmanlvlTemplate;
using BusRoute = Content.Levels.BusLevelTemplate;
using Farm = Content.Levels.TractorLevelTemplate;
using Jeep = Content.Levels.JeepLevelTemplate;
using MegaTrack = Content.Levels.MegaStuntlvlTemplate;
using SkyTrack = Content.Levels.CarStuntlevel1Template;

namespace Missions.Tests.PlayThrough;

/// <summary>Runs only when <see cref="Folder"/> names a folder and a display is there (under xvfb-run, say).</summary>
public sealed class MissionPicturesFactAttribute : FactAttribute
{
    public const string Folder = "CITYMISSIONS_PICTURES";

    /// <summary>
    /// Leaving Skip unset is what lets the test run. The variable is looked at first, so the
    /// display is only probed when pictures were asked for; an empty value counts as not set.
    /// </summary>
    public MissionPicturesFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Folder)))
            Skip = $"Set {Folder} to a folder (and run under a display) to take the pictures of the missions.";
        else if (!DisplayCheck.HasDisplay())
            Skip = "No display for the pictures.";
    }
}

/// <summary>
/// Pictures of the ground missions in a real window, taken while the tests drive them: the
/// businessman walking to the car, the field being sown, the bus passengers boarding, the mega
/// jump in the air, the jeep in the bays, the skyway and the bail-out.
/// </summary>
public sealed class PicturesTests
{
    /// <summary>
    /// Ties a window to one game and closes it on disposal. It does not own the game, which the
    /// caller disposes.
    /// </summary>
    private sealed class Shooter : IDisposable
    {
        private readonly DesktopHost _window;
        private readonly string _folder;

        public Shooter(MissionHost game)
        {
            // The variable can be taken as present because the attribute skips the test when it is
            // missing or empty.
            _folder = Environment.GetEnvironmentVariable(MissionPicturesFactAttribute.Folder)!;
            Directory.CreateDirectory(_folder);
            _window = new DesktopHost(game.Runtime, new DesktopOptions { Audio = false, Resizable = false });
            _window.Open();
            // Assigned after the window is opened, so the test's input is the one left in place.
            game.Runtime.InputSource = game.Host.Input;   // the test drives; the window only draws
        }

        public void Picture(string name)
        {
            // The request only takes effect with the frame drawn next, so the saved flag means
            // something only after Frame.
            _window.RequestScreenshot(Path.Combine(_folder, name));
            _window.Frame();
            Assert.True(_window.LastScreenshotSaved, $"{name} was not saved");
        }

        public void Dispose() => _window.Close();
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static MissionHost Enter(int index)
    {
        var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(index);
        return game;
    }

    private static RigidBody Body(MissionHost game) => game.Vehicle!.GetComponent<RigidBody>()!;

    [MissionPicturesFact]
    public void Pictures_of_the_ground_missions()
    {
        // Stacked usings are disposed in reverse order, so the window closes before the game whose
        // runtime it draws.
        using (var game = Enter(0))
        using (var shots = new Shooter(game))
        {
            var body = Body(game);
            // The body turns kinematic when the mission takes hold of the car at the stop, which
            // ends the drive; the wait after it gives the businessman time to be on his way.
            game.Driver().DriveUntil(() => body.IsKinematic, Businessman.PickUp, 8f, "the hotel");
            game.StepSeconds(1.2);
            shots.Picture("missions-0-businessman-walks-up.png");
        }

        using (var game = Enter(2))
        using (var shots = new Shooter(game))
        {
            // Along the first row and round into the second: the sown row shows beside the tractor.
            float east = Farm.FirstCell.X + Farm.Columns * Content.Levels.Missions.FarmField.CellSize.X + 6f;
            // Relative to east, the turn runs 6 further out at 5 across, then back to 8 short of
            // east at 10 across. That leaves the finished first row beside the tractor instead of
            // behind it.
            game.Driver().DriveAlong([
                new(Farm.FirstCell with { X = east }, 7f), new(Farm.FirstCell + new Vector3(east - Farm.FirstCell.X + 6f, 0f, 5f), 3f),
                new(Farm.FirstCell + new Vector3(east - Farm.FirstCell.X - 8f, 0f, 10f), 3f),
            ]);
            shots.Picture("missions-2-sowing.png");
        }

        using (var game = Enter(3))
        using (var shots = new Shooter(game))
        {
            var body = Body(game);
            game.Driver().DriveUntil(() => body.IsKinematic, new Vector3(BusRoute.LaneX, 0f, BusRoute.PickUpZ + 12f), 8f, "the first stop");
            game.StepSeconds(6);
            shots.Picture("missions-3-boarding.png");
        }

        using (var game = Enter(5))
        using (var shots = new Shooter(game))
        {
            // The track runs towards falling Z, so 4 below the lip is just past the ramp and in
            // the air. The aim point lies far ahead to keep the car straight.
            game.Driver().DriveUntil(() => game.Vehicle!.Position.Z < MegaTrack.Ramp1Lip - 4f, new Vector3(MegaTrack.TrackX, 0f, -150f), 32f, "the first jump");
            shots.Picture("missions-5-mega-jump.png");
        }

        using (var game = Enter(6))
        using (var shots = new Shooter(game))
        {
            // The path starts in the lane at the first bay, swings 2.6 to the side for two points
            // and comes back to the lane at Z 3.
            game.Driver().DriveAlong([
                new(new Vector3(Jeep.LaneX, 0f, Jeep.BayZ[0]), 6f), new(new Vector3(Jeep.LaneX + 2.6f, 0f, 13f), 4f, 1.5f),
                new(new Vector3(Jeep.LaneX + 2.6f, 0f, 8f), 4f, 1.5f), new(new Vector3(Jeep.LaneX, 0f, 3f), 4f, 1.5f),
            ]);
            shots.Picture("missions-6-jeep-bays.png");
        }

        using (var game = Enter(7))
        using (var shots = new Shooter(game))
        {
            var driver = game.Driver();
            var finish = game.Level.GetComponent<BoxCollider>()!;
            driver.DriveUntil(() => game.Vehicle!.Position.X > SkyTrack.DeckStart + 8f, new Vector3(SkyTrack.FinishX + 40f, 0f, SkyTrack.TrackZ), 28f, "the skyway");
            shots.Picture("missions-7-skyway.png");
            // The finish collider switches itself off once it has been used, so it serves as the
            // signal. Aiming 40 beyond the finish keeps the target ahead of the car until then.
            driver.DriveUntil(() => !finish.Enabled, new Vector3(SkyTrack.FinishX + 40f, 0f, SkyTrack.TrackZ), 28f, "the finish");
            driver.LetGo();
            game.Host.StepUntilTrue(() => game.Control.InstantiatedObject3 != null, "the parachute", 4);
            game.StepSeconds(0.8);
            shots.Picture("missions-7-bail-out.png");
        }
    }
}
