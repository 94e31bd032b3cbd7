/*
 * Checks the stunt tracks' rules by setting the player's car straight down on a trigger instead of
 * driving there. Each test boots its own game through Enter and then works in rounds: Touch places
 * the car on a zone and runs physics, assertions read the zone, the car and the fail panel, and
 * TakeAway moves the car clear so that the next Touch begins from outside. The tests of the finish
 * step the clock past the moment when a stopped or repeated action would have come.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Missions;
using TestKit;

namespace Missions.Tests.Levels;

/// <summary>The rules of the stunt tracks' finish and fail zones, with the car put straight into them.</summary>
public sealed class StuntRuleTests
{
    public static TheoryData<int> Tracks => new() { 5, 7 };

    /// <summary>
    /// Picks by object name, because carrying the script does not by itself make a fail zone, as
    /// the ramp test below shows.
    /// </summary>
    private static StuntTrack[] FailZones(SceneObject level) =>
        level.GetComponentsInChildren<StuntTrack>().Where(z => z.Owner.Name == StuntTrack.FailName).ToArray();

    /// <summary>
    /// Ads are on because GetInto waits for the ad-gated button. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private static MissionHost Enter(int index)
    {
        var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(index);
        return game;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_fail_zone_puts_the_car_back_twice_on_its_own_count_and_then_shows_the_fail_panel(int index)
    {
        using var game = Enter(index);
        var zones = FailZones(game.Level);
        var (a, b) = (zones[0], zones[1]);
        var panel = game.Control.FailPanel;

        // Each zone starts with 2 chances, so a, a, b, b uses up both. With one count for the
        // whole track the third touch would already show the panel.
        foreach (var zone in new[] { a, a, b, b })
        {
            game.Touch(zone.Owner, frames: 3);
            Assert.True(Vector3.Distance(zone.Position[0]!.Position, game.Vehicle!.Position) < 1f);
            Assert.False(panel.ActiveSelf);
            game.TakeAway();
        }
        Assert.Equal((0, 0), (a.Chances, b.Chances));

        game.Touch(a.Owner);
        Assert.True(panel.ActiveSelf);
        Assert.True(Vector3.Distance(a.Owner.Position, game.Vehicle!.Position) < 20f, "the car stays where it fell");

        // Hidden by hand, since a panel left open would satisfy the next check by itself. The
        // count must then stay at 0 and not run on to -1.
        panel.SetActive(false);
        game.TakeAway();
        game.Touch(a.Owner);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0, a.Chances);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_respawn_keeps_the_car_moving_braked_until_the_first_release_two_seconds_on(int index)
    {
        using var game = Enter(index);
        var zone = FailZones(game.Level)[0];
        var body = game.Vehicle!.GetComponent<RigidBody>()!;
        var respawn = zone.Position[0]!;

        // Touch changes the position and leaves the velocity, so these 12 m/s are carried into the
        // fall. More than 6 m/s left afterwards shows that the respawn does not stop the car.
        body.Velocity = respawn.Forward * 12f;
        game.Touch(zone.Owner, frames: 3);
        Assert.Equal(5f, body.Drag);
        Assert.True(Vector3.Dot(body.Velocity, respawn.Forward) > 6f, $"the car still moves on: {body.Velocity}");

        game.StepSeconds(1);
        game.TakeAway();
        game.Touch(zone.Owner, frames: 3);
        Assert.Equal(0, zone.Chances);
        Assert.Equal(5f, body.Drag);

        // The first release runs two seconds after the first fall, though the second fall was only a second ago.
        game.StepSeconds(1.05);
        Assert.Equal(0.01f, body.Drag);
        // The second fall queued a release of its own, due about a second later, and it neither
        // replaced nor cancelled the first.
        Assert.True(zone.IsCallPending(nameof(StuntTrack.ResetDrag)));
        game.StepSeconds(1);
        Assert.False(zone.IsCallPending(nameof(StuntTrack.ResetDrag)));
        // Put back at the respawn point, the car stays on its wheels.
        Assert.True(game.Vehicle!.Up.Y > 0.95f, $"the car stands {game.Vehicle.Up}");
        Assert.InRange(game.Vehicle.Position.Y, -0.3f, 0.3f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Once_the_finish_is_reached_the_fail_zones_do_nothing(int index)
    {
        using var game = Enter(index);
        var zone = FailZones(game.Level)[0];

        game.Touch(game.Level);
        game.TakeAway();
        game.Touch(zone.Owner);

        Assert.Equal(2, zone.Chances);
        Assert.False(game.Control.FailPanel.ActiveSelf);
        Assert.True(Vector3.Distance(zone.Owner.Position, game.Vehicle!.Position) < 20f, "the car was not put back");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Only_the_player_vehicle_counts_and_only_on_the_finish_or_a_fail_zone(int index)
    {
        using var game = Enter(index);
        var zone = FailZones(game.Level)[0];
        // A loose box rolls into the fail zone; the car drives through a ramp that carries the track's script.
        var crate = new SceneObject("Crate") { LocalPosition = zone.Owner.Position + new Vector3(0f, 0.6f, 0f) };
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        game.Runtime.AddToScene(crate);
        var ramp = new SceneObject("Ramp") { LocalPosition = Touching.Clear + new Vector3(0f, 0f, 30f) };
        var box = ramp.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 3f, 8f);
        // Has the script and a real respawn point, so its name is what separates it from a fail
        // zone.
        ramp.AddComponent(index == 5 ? new JeepLevel { Position = [zone.Position[0]] } : new CarStunt { Position = [zone.Position[0]] });
        game.Runtime.AddToScene(ramp);
        game.Host.Step(4);

        game.Touch(ramp);

        Assert.Equal(2, zone.Chances);
        Assert.Equal(2, ramp.GetComponent<StuntTrack>()!.Chances);
        Assert.False(game.Control.FailPanel.ActiveSelf);
        // Reaching the finish switches this collider off, so finding it enabled shows that no
        // finish was counted.
        Assert.True(game.Level.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0, game.Completions(index));
    }

    [Fact]
    public void Free_roaming_by_the_button_before_the_bail_out_ends_the_stunt_finish_for_good()
    {
        using var game = Enter(7);
        var level = game.Level;
        game.Touch(level);
        game.StepSeconds(1);

        game.Control.Next();
        // One second plus eight passes the 3, 6 and 8 s marks at which an undisturbed finish opens
        // the parachute, completes the mission and returns to roaming.
        game.StepSeconds(8);

        Assert.True(level.IsDestroyed);
        Assert.False(game.Control.InstantiatedObject3.Exists());
        Assert.Equal(0, game.Completions(7));
        Assert.Equal(1, game.BacksToRoaming());
    }

    [Fact]
    public void Free_roaming_by_the_pop_up_after_the_mega_finish_comes_once()
    {
        using var game = Enter(5);
        game.Touch(game.Level);
        Assert.Equal(1, game.Completions(5));
        game.StepSeconds(1);

        game.Host.PressButton(game.Control.ShowPopUpNextMission.FindDescendant("NextButton")!);
        // The finish goes back to roaming by itself after 10 s. Waiting 11 s more lets that moment
        // pass, so a second return would be counted.
        game.StepSeconds(10 + 1);

        Assert.Equal(1, game.BacksToRoaming());
    }

    [Fact]
    public void Getting_out_before_the_bail_out_stops_the_finish_without_a_fault()
    {
        using var game = Enter(7);
        var level = game.Level;
        game.Touch(level);
        game.TakeAway();

        game.Host.PressButton(game.Control.car_canvas.FindChild("GetOutButton")!);
        // Runs past the bail-out at 3 s, which now finds no vehicle: it must log that and stop,
        // with no error in the log.
        game.StepSeconds(9);

        Assert.Null(game.Vehicle);
        Assert.False(game.Control.InstantiatedObject3.Exists());
        Assert.Equal(0, game.Completions(7));
        Assert.True(game.Log.Contains("there is no player vehicle, so it did not hand the car over to the parachute"));
        Assert.Equal(0, game.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }
}
