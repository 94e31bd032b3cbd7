/*
 * Plays levels 8 and 9 in a running game and judges them by what the player would notice: objects
 * shown or hidden, saved settings, camera speed and the vertical control axis. Each test starts
 * its own FlightGame and must call GetInto first, because that is what fills ActivePlayer and
 * InstantiatedObject. From there one test flies the hoop course and goes on to the next mission,
 * one re-runs the placing of the aircraft, and one steers into the water and times the failure on
 * the host's clock.
 */
using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Camera;
using Game.Platform.Controls;
using TestKit;

namespace Flight.Tests.Missions;

/// <summary>The craft plane's and the jet's levels, played in the real game: take off, fly through the hoop, or come down in the water.</summary>
public sealed class PlaneLevelTests
{
    /// <summary>
    /// Each row starts with the level index and the rotate speed its hoop course must report: 19
    /// for level 8, 33 for level 9.
    /// </summary>
    public static TheoryData<int, float, float> Flights => new()
    {
        { 8, 19f, 0f },
        { 9, 33f, 0f },
    };

    private static (Vector3 Start, Vector3 Target) Course(int index)
    {
        var (start, target, _) = MissionRoutes.HoopCourse(index);
        return (start, target);
    }

    /// <summary>
    /// The follow camera sits on the first child of CraftCamera, so a new child placed before it
    /// would make this lookup come back null.
    /// </summary>
    private static AutoFollowCamera Rig(GameControl c) => c.CraftCamera.GetChild(0).GetComponent<AutoFollowCamera>()!;

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_aircraft_takes_off_flies_through_the_hoop_and_the_mission_is_done(int index, float rotateSpeed, float _)
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.GetInto(index);
        var (start, target) = Course(index);

        var plane = c.ActivePlayer!;
        Assert.True(Vector3.Distance(start, plane.Position) < 0.5f, $"the aircraft stands at {plane.Position}");
        // Precision 0 rounds both sides to whole degrees, so a heading of 89.6 still counts as 90.
        Assert.Equal(90f, Rotations.ToEuler(plane.Rotation).Y, 0);
        Assert.True(c.TypingDlgBar2.ActiveInHierarchy);
        Assert.True(c.CraftControl.ActiveInHierarchy && c.CraftCamera.ActiveInHierarchy);
        Assert.Same(plane, Rig(c).Followed);

        Assert.Equal(rotateSpeed, MissionRoutes.HoopCourse(index).RotateSpeed);
        // The aircraft and the pop-up are passed as delegates, so they can be looked up afresh
        // during the flight instead of being fixed before it.
        game.Host.FlyThroughHoop(index, () => c.ActivePlayer!, () => c.ShowPopUpNextMission.ActiveInHierarchy);

        // The key is "Car" plus the level index, so level 8 sets Car8, the same key that must stay
        // 0 after a crash in the water.
        Assert.Equal(1, game.Runtime.Settings.GetInt("Car" + index));
        Assert.True(c.AdBreak.ActiveInHierarchy);
        Assert.False(c.InstantiatedObject!.Find("Target/Hoop").ActiveSelf);
        Assert.Equal(1f, Rig(c).followSpeed);
        Assert.Equal(-1f, VirtualControls.Of(game.Runtime).GetVirtualAxis(KeyboardLayout.VerticalName));
        Assert.False(c.FailPanel.ActiveInHierarchy);

        // The player reads the pop-up and goes on: out of the aircraft, and the city starts again.
        c.AdBreak.SetActive(false);
        game.PressNextMission();
        game.PlayIntro();
        // Read through the static manager, not through c, because c belongs to the city as it was
        // before the restart.
        Assert.False(GameControl.manager!.ActivePlayer.Exists());
        Assert.Equal(0f, VirtualControls.Of(game.Runtime).GetVirtualAxis(KeyboardLayout.VerticalName));
    }

    [Fact]
    public void Placing_the_aircraft_adds_the_start_points_rotation_parts_as_degrees_to_the_heading()
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.GetInto(8);
        var start = c.InstantiatedObject!.Find("Start").GetComponent<PlanLevel>()!;
        // A turned start point: its quaternion parts (0.5, 0.5, 0.5, 0.5) read as 0.5 degrees each.
        start.Position[0]!.LocalRotation = new Quaternion(0.5f, 0.5f, 0.5f, 0.5f);

        // GetInto has already placed the aircraft with the unturned start point. Switching the
        // component off and on makes it place the aircraft again, so the rotation has to be set
        // before this.
        start.Enabled = false;
        start.Enabled = true;

        // The Y part is added to the level's heading, 90 + 0.5 = 90.5. Read as a real rotation,
        // the quaternion would be a turn of 120 degrees, which these three values rule out.
        var turned = Rotations.ToEuler(c.ActivePlayer!.Rotation);
        Assert.Equal(0.5f, turned.X, 3);
        Assert.Equal(90.5f, turned.Y, 3);
        Assert.Equal(0.5f, turned.Z, 3);
    }

    [Fact]
    public void The_craft_plane_comes_down_in_the_water_and_the_mission_fails_two_seconds_later_once()
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.GetInto(8);
        var water = c.InstantiatedObject!.Find(PlanLevel.WaterName).GetComponent<PlanLevel>()!;

        var pilot = new FlightAutopilot(game.Host, FlightGame.AircraftKeys);
        // The target lies at Y -20 to send the aircraft downwards, and the wait is for
        // water.Failed. The 19 is the rotate speed of level 8.
        pilot.FlyAircraftTo(() => c.ActivePlayer!, new Vector3(420f, -20f, -118f), 19f, () => water.Failed, "the aircraft to touch the water", floor: 0f);
        double contact = game.Host.Clock.Time;

        // At contact the controls go and the camera stops following, but the panel must still be
        // hidden, or the delay measured below would mean nothing.
        Assert.False(c.CraftControl.ActiveInHierarchy);
        Assert.Equal(0f, Rig(c).followSpeed);
        Assert.Equal(-1f, VirtualControls.Of(game.Runtime).GetVirtualAxis(KeyboardLayout.VerticalName));
        Assert.False(c.FailPanel.ActiveInHierarchy);

        game.Host.StepUntilTrue(() => c.FailPanel.ActiveInHierarchy, "the fail panel", 3);
        Assert.InRange(game.Host.Clock.Time - contact, 2 - 0.05, 2 + 0.05);

        // Bobbing in the water touches it again and again: the flight fails once, and never completes.
        c.FailPanel.SetActive(false);
        var plane = c.ActivePlayer!;
        // The panel was hidden by hand, so a second failure would show it again. Lifting the
        // aircraft to Y 8 lets it come down once more, and 4 seconds leave room for another 2
        // second delay.
        plane.Position = plane.Position with { Y = 8f };
        game.Host.StepSeconds(4);
        Assert.False(c.FailPanel.ActiveInHierarchy);
        Assert.Equal(0, game.Runtime.Settings.GetInt("Car8"));
    }
}
