/*
 * Drives each stunt track from its start to its finish with the arrow keys, then follows the timed
 * return to free roaming. The autopilot is given Done as its stop condition, and Done also samples
 * the car's height, so the run doubles as the measurement. After the finish the clock is read
 * once, and the later events are waited for and compared with that moment. The mega track
 * completes its mission at the gate, whereas the skyway completes it after the bail-out.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Missions;
using TestKit;
using MegaTrack = Content.Levels.MegaStuntlvlTemplate;
using SkyTrack = Content.Levels.CarStuntlevel1Template;

namespace Missions.Tests.PlayThrough;

/// <summary>The two stunt tracks driven from getting in to their finish and back to free roaming, with the arrow keys.</summary>
public sealed class StuntPlayTests
{
    /// <summary>
    /// The mega track runs along z at a fixed x, the skyway along x at a fixed z.
    /// </summary>
    private static Vector3 Mega(float z) => new(MegaTrack.TrackX, 0f, z);
    private static Vector3 Sky(float x) => new(x, 0f, SkyTrack.TrackZ);

    [Fact]
    public void The_mega_stunt_car_clears_both_jumps_and_the_mission_completes_at_the_gate()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(5);
        var level = game.Level;
        Assert.Equal("MegaStuntlvl(Clone)", level.Name);
        Assert.True(Vector3.Distance(Mega(MegaTrack.StartZ), game.Vehicle!.Position) < 0.5f);

        var driver = game.Driver();
        // Over the lava the car flies: its lowest point there is well clear of the fail zones.
        float lowestOverLava = float.PositiveInfinity;
        bool Done()
        {
            var p = game.Vehicle!.Position;
            // The car drives towards smaller z, so it is over a pit while its z lies below the
            // ramp's lip and above the pit's end.
            if (p.Z < MegaTrack.Ramp1Lip && p.Z > MegaTrack.Pit1End || p.Z < MegaTrack.Ramp2Lip && p.Z > MegaTrack.Pit2End)
                lowestOverLava = MathF.Min(lowestOverLava, p.Y);
            return game.Completions(5) == 1;
        }
        driver.MegaStuntRun(Done);
        Assert.True(lowestOverLava > 2f, $"the car came down to {lowestOverLava} m over the lava");
        double finished = game.Host.Clock.Time;
        // Read back from the settings file, so the completion has been saved and is not merely
        // held in memory.
        Assert.Equal(1, game.Reopened().GetInt("Car5"));
        Assert.False(game.Control.FailPanel.ActiveSelf);
        Assert.All(level.GetComponentsInChildren<JeepLevel>().Where(z => z.Owner.Name == StuntTrack.FailName), z => Assert.Equal(2, z.Chances));
        Assert.False(level.GetComponent<BoxCollider>()!.Enabled);
        driver.Stop();

        game.Host.StepUntilTrue(() => level.IsDestroyed, "free roaming after the finish", 12);
        Assert.InRange(game.Host.Clock.Time - finished, 10, 10 + 0.1);
    }

    [Fact]
    public void The_blue_stunt_car_lands_on_the_skyway_and_bails_out_under_a_parachute_after_the_finish()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(7);
        var level = game.Level;
        var c = game.Control;
        Assert.Equal("CarStuntlevel1(Clone)", level.Name);
        Assert.True(Vector3.Distance(Sky(SkyTrack.StartX), game.Vehicle!.Position) < 0.5f);

        var driver = game.Driver();
        var finish = level.GetComponent<BoxCollider>()!;
        float lowestOnDeck = float.PositiveInfinity;
        bool Done()
        {
            var p = game.Vehicle!.Position;
            if (p.X > SkyTrack.DeckStart + 6f && p.X < SkyTrack.DeckEnd) lowestOnDeck = MathF.Min(lowestOnDeck, p.Y);
            // Completion comes about 6 s after the finish on this track, so the switched-off
            // finish collider is the signal to stop driving.
            return !finish.Enabled;
        }
        driver.SkyStuntRun(Done);
        // Had the car never been over the deck, the value would still be infinite and fail the
        // upper bound.
        Assert.InRange(lowestOnDeck, SkyTrack.DeckHeight - 0.3f, SkyTrack.DeckHeight + 3f);
        Assert.All(level.GetComponentsInChildren<CarStunt>().Where(z => z.Owner.Name == StuntTrack.FailName), z => Assert.Equal(2, z.Chances));
        double finished = game.Host.Clock.Time;
        driver.LetGo();
        // Fetched before the bail-out, so that the check below asks the same controller the car
        // was driven with.
        var controller = game.Vehicle!.GetComponent<Game.Platform.Vehicles.VehicleController>()!;

        game.Host.StepUntilTrue(() => c.InstantiatedObject3.Exists(), "the parachute", 4);
        Assert.InRange(game.Host.Clock.Time - finished, 3.0, 3.1);
        Assert.False(controller.Enabled);
        Assert.False(c.Car_camera.ActiveSelf || c.car_canvas.ActiveSelf);
        var parachute = c.InstantiatedObject3!;
        Assert.True(parachute.FindChild("ParachuteCamera")!.ActiveInHierarchy);
        Assert.Equal(0, game.Completions(7));

        game.Host.StepUntilTrue(() => game.Completions(7) == 1, "the mission to complete", 4);
        Assert.InRange(game.Host.Clock.Time - finished, 6.0, 6.1);
        Assert.Equal(1, game.Reopened().GetInt("Car7"));

        game.Host.StepUntilTrue(() => level.IsDestroyed, "free roaming", 3);
        Assert.InRange(game.Host.Clock.Time - finished, 8.0, 8.1);
        Assert.True(parachute.IsDestroyed);
    }
}
