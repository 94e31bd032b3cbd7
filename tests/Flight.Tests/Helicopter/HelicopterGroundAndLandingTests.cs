/*
 * Checks when the helicopter controller counts as on the ground, when it reports a landing or
 * hands back to a pad, and how it flies itself to the auto-flight target. The ray, stick and
 * landing tests call LiftProcess, ProcessingInputs or MoveProcess by hand with the controller off,
 * so one stage is seen at a time; the contact and auto-flight tests switch it on and let the host
 * step it. LiftProcess has to run before ProcessingInputs in the landing tests, because it
 * measures the distance that the landing depends on. HelicopterController.Once and Fly.ins are
 * static and outlive a test, so the fixture's constructor resets both.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Controls;

namespace Flight.Tests.Helicopter;

/// <summary>The ground under the helicopter, the landing report and the hand-back to a flying-car pad.</summary>
public sealed class HelicopterGroundAndLandingTests
{
    /// <summary>
    /// The height doubles as the expected distance because the ground's top is at y = 0. At 1.5 the
    /// ray sets the flag, but with Forward on it leaves the flag as it was, which rows two and
    /// three show from both sides. At 5 and 250 it clears the flag yet still measures the distance,
    /// so the ray is longer than the reach that counts as ground.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, false, true)]
    [InlineData(1.5f, true, false, false)]
    [InlineData(1.5f, true, true, true)]
    [InlineData(5f, false, true, false)]
    [InlineData(250f, false, true, false)]
    public void The_ground_ray_sets_the_ground_flag_within_reach_and_clears_it_out_of_reach(
        float height, bool forward, bool onGroundBefore, bool onGroundAfter)
    {
        var f = new HeliFixture(start: new Vector3(0f, height, 0f));
        f.Heli.Forward = forward;
        f.Heli.IsOnGround = onGroundBefore;
        f.Heli.LiftProcess();
        Assert.Equal(onGroundAfter, f.Heli.IsOnGround);
        Assert.Equal(height, f.Heli.DistanceToGround, 3);
        Assert.Equal(0f, f.Heli.PointToGround.Y, 3);
    }

    /// <summary>
    /// A miss clears the flag but leaves the old distance in place, so DistanceToGround alone does
    /// not prove that there is ground below.
    /// </summary>
    [Fact]
    public void Over_nothing_the_ray_keeps_the_last_hit_and_the_stick_is_free()
    {
        var f = new HeliFixture(start: new Vector3(0f, 1.5f, 0f));
        f.Heli.LiftProcess();
        Assert.True(f.Heli.IsOnGround);
        // The ground box extends 200 m from the origin along x, so nothing lies under x = 1000.
        f.Body.Owner.Position = new Vector3(1000f, 1.5f, 0f);
        f.Host.Step();
        f.Heli.LiftProcess();
        Assert.False(f.Heli.IsOnGround);
        Assert.Equal(1.5f, f.Heli.DistanceToGround, 3);
    }

    /// <summary>
    /// A mask of 0 selects no layer, so the ray misses at a height where the fixture's own mask
    /// hits, and the distance stays at its initial 0.
    /// </summary>
    [Fact]
    public void An_empty_ground_mask_never_hits()
    {
        var f = new HeliFixture(start: new Vector3(0f, 1.5f, 0f));
        f.Heli.GroundMaskLayer = 0;
        f.Heli.IsOnGround = false;
        f.Heli.LiftProcess();
        Assert.False(f.Heli.IsOnGround);
        Assert.Equal(0f, f.Heli.DistanceToGround);
    }

    /// <summary>
    /// MoveInput is refreshed only in the air. The stick pushed forward before touchdown stays (0,
    /// 1) although both axes change afterwards, and MoveProcess goes on pushing with it.
    /// </summary>
    [Fact]
    public void On_the_ground_the_move_axes_are_not_read_and_the_last_stick_keeps_acting()
    {
        var f = new HeliFixture();
        f.Heli.IsOnGround = false;
        f.SetAxis(KeyboardLayout.VerticalName, 1f);
        f.Heli.ProcessingInputs();
        f.Heli.IsOnGround = true;
        f.SetAxis(KeyboardLayout.VerticalName, 0f);
        f.SetAxis(KeyboardLayout.HorizontalName, -1f);
        var dv = f.VelocityChange(h => h.ProcessingInputs(), h => h.MoveProcess());
        Assert.Equal(new Vector2(0f, 1f), f.Heli.MoveInput);
        // An acceleration of 10 m/s² over one 0.02 s step gives 0.2 m/s forward; a stick read
        // afresh would have given no forward push.
        Assert.Equal(10f * HeliFixture.Step, dv.Z, 4);
    }

    [Fact]
    public void Touching_default_ground_sets_the_flag_and_leaving_any_contact_clears_it()
    {
        var f = new HeliFixture(start: new Vector3(0f, 0.3f, 0f), gravity: true, enabled: true);
        // With no layer to hit, the ray cannot set the flag, so only the contact with the ground
        // box can.
        f.Heli.GroundMaskLayer = 0;
        f.Heli.IsOnGround = false;
        f.Host.StepUntil(() => f.Heli.IsOnGround, 2);
        Assert.True(f.Heli.IsOnGround);

        // Without gravity the upward 6 m/s is not lost to a fall, so the hull leaves the ground
        // and does not come back to it.
        f.Body.UseGravity = false;
        f.Body.Velocity = new Vector3(0f, 6f, 0f);
        f.Host.StepUntil(() => !f.Heli.IsOnGround, 2);
        Assert.False(f.Heli.IsOnGround);
    }

    /// <summary>
    /// The same drop as in the contact test, with only the tag changed, so the tag is what decides
    /// whether a contact counts as ground.
    /// </summary>
    [Fact]
    public void Touching_ground_that_is_not_tagged_default_leaves_the_flag()
    {
        var f = new HeliFixture(start: new Vector3(0f, 0.3f, 0f), gravity: true, enabled: true);
        f.Runtime.FindObject("Ground")!.Tag = "Untagged";
        f.Heli.GroundMaskLayer = 0;
        f.Heli.IsOnGround = false;
        // Fifty steps are 1 s, while falling 0.3 m takes about 0.25 s, so the hull has touched
        // down well before the check.
        f.Host.Step(50);
        Assert.False(f.Heli.IsOnGround);
    }

    /// <summary>A helicopter idle on the ground near the auto-flight target with everything the landing report asks for, but <paramref name="missing"/>.</summary>
    private static HeliFixture ReadyToLand(string missing)
    {
        // The controller is on for one step so that it runs under the host once, then off so that
        // later host steps do not run its stages behind the test's back.
        var f = new HeliFixture(start: new Vector3(0f, 1.5f, 0f), enabled: true);
        f.Host.Step();
        f.Heli.Enabled = false;
        f.Control.GetFlyButton = new SceneObject("GetFlyButton");
        f.Runtime.AddToScene(f.Control.GetFlyButton);
        f.Control.GetFlyButton.SetActive(false);
        // A report sets this to 0, so starting from 1 makes the change visible.
        f.Runtime.Settings.SetInt("Fly", 1);

        f.Heli.LiftProcess();
        f.Heli.land = true;
        f.Heli.EngineForce = 5f;
        switch (missing)
        {
            case "climb": f.SetAxis(KeyboardLayout.JumpName, 1f); break;
            case "forward": f.Heli.Forward = true; break;
            case "force": f.Heli.EngineForce = 10f; break;
            case "ground": f.Heli.IsOnGround = false; break;
            case "once": HelicopterController.Once = false; break;
            case "land": f.Heli.land = false; break;
            case "distance":
                f.Body.Owner.Position = new Vector3(0f, 2.5f, 0f);
                f.Host.Step();
                f.Heli.LiftProcess();
                // The ray at 2.5 m may have changed the flag. Setting it again leaves the distance
                // as the one condition that fails; 1.5 m is near enough to land and 2.5 m is not.
                f.Heli.IsOnGround = true;
                break;
        }
        return f;
    }

    /// <summary>
    /// Each row after the first spoils a single condition, and all the effects of a report must
    /// then stay away together: the setting, the button and the animator's flag.
    /// </summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("climb", false)]
    [InlineData("forward", false)]
    [InlineData("force", false)]
    [InlineData("ground", false)]
    [InlineData("once", false)]
    [InlineData("land", false)]
    [InlineData("distance", false)]
    public void The_landing_is_reported_only_when_idle_on_the_ground_with_a_landing_wanted(string missing, bool reported)
    {
        var f = ReadyToLand(missing);
        var before = f.Heli.Owner.Rotation;
        f.Heli.ProcessingInputs();

        Assert.Equal(reported, f.Runtime.Settings.GetInt("Fly") == 0);
        Assert.Equal(reported, f.Control.GetFlyButton.ActiveSelf);
        Assert.Equal(reported, f.RootAnimator.GetBool("back"));
        if (!reported) return;
        Assert.False(f.Heli.land);
        Assert.False(HelicopterController.Once);
        // One turn step (250 degrees per second) towards the target's 90-degree heading.
        Assert.Equal(250f * f.Runtime.Clock.DeltaTime, Rotations.Angle(before, f.Heli.Owner.Rotation), 2);
    }

    /// <summary>
    /// Once guards against repeated reports: the first report clears it, and wanting a landing
    /// again is not enough while it is false.
    /// </summary>
    [Fact]
    public void A_second_touchdown_reports_nothing_until_the_flag_is_set_again()
    {
        var f = ReadyToLand("nothing");
        f.Heli.ProcessingInputs();
        f.Runtime.Settings.SetInt("Fly", 1);
        f.Heli.land = true;
        f.Heli.ProcessingInputs();
        Assert.Equal(1, f.Runtime.Settings.GetInt("Fly"));

        // Only Once is restored here, so the blocked call must have left land set for this report
        // to go through.
        HelicopterController.Once = true;
        f.Heli.ProcessingInputs();
        Assert.Equal(0, f.Runtime.Settings.GetInt("Fly"));
    }

    [Fact]
    public void A_root_without_an_animator_still_reports_the_landing()
    {
        var f = ReadyToLand("nothing");
        // The step after Destroy lets the removal take effect before the controller looks for the
        // animator.
        f.Runtime.Destroy(f.RootAnimator);
        f.Host.Step();
        f.Heli.ProcessingInputs();
        Assert.Equal(0, f.Runtime.Settings.GetInt("Fly"));
        Assert.True(f.Runtime.Log.Contains("no animator"));
    }

    /// <summary>
    /// The pad must still exist and its Heliobj must be this very controller. The destroyed row
    /// does point at this helicopter, so only the pad's destruction can stop the hand-back.
    /// </summary>
    [Theory]
    [InlineData("own", true)]
    [InlineData("other", false)]
    [InlineData("destroyed", false)]
    public void Idle_on_the_ground_the_helicopter_hands_back_only_to_the_pad_of_its_own_car(string pad, bool handedBack)
    {
        // Leaving land unset keeps the landing report out of the way; it would clear Once too and
        // look like a hand-back.
        var f = ReadyToLand("land");
        var padObject = new SceneObject("Pad");
        var fly = padObject.AddComponent<Fly>();
        f.Runtime.AddToScene(padObject);
        f.Host.Step();
        Fly.ins = fly;
        fly.Heliobj = pad == "other" ? new SceneObject("Other").AddComponent<HelicopterController>() : f.Heli;
        if (pad == "destroyed")
        {
            f.Runtime.Destroy(padObject);
            f.Host.Step();
        }
        // Counted just before the call, so that errors logged during the set-up do not matter.
        int errors = f.Runtime.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error);

        f.Heli.ProcessingInputs();

        Assert.Equal(handedBack, !HelicopterController.Once);
        Assert.Equal(handedBack, f.Runtime.Log.Contains("is working here??"));
        Assert.Equal(errors, f.Runtime.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// One step covers 150 × 0.02 = 3 m. The target is about 44.3 m away, so fourteen full steps
    /// cover 42 m and the fifteenth must stop on the target instead of passing it.
    /// </summary>
    [Fact]
    public void The_auto_flight_moves_at_most_150_a_second_facing_the_target_and_stops_on_it_without_turning()
    {
        var f = new HeliFixture(start: new Vector3(0f, 20f, 0f), enabled: true);
        // A kinematic body is not moved by forces, so the change in position comes from the
        // auto-flight alone.
        f.Body.IsKinematic = true;
        f.Host.Step();
        f.Heli.fyling = true;
        var start = f.Heli.Owner.Position;
        f.Host.Step();
        var moved = Vector3.Distance(start, f.Heli.Owner.Position);
        Assert.Equal(150f * HeliFixture.Step, moved, 3);
        var toTarget = Vector3.Normalize(HeliFixture.Target - f.Heli.Owner.Position);
        Assert.True(Vector3.Dot(f.Heli.Owner.Forward, toTarget) > 0.999f);

        f.Host.StepUntil(() => f.Heli.Owner.Position == HeliFixture.Target, 2);
        Assert.Equal(HeliFixture.Target, f.Heli.Owner.Position);
        // On the target the direction to it has zero length and gives no heading. The five further
        // steps show that the last heading is kept and no NaN gets into the rotation.
        var heading = f.Heli.Owner.Forward;
        f.Host.Step(5);
        Assert.Equal(HeliFixture.Target, f.Heli.Owner.Position);
        Assert.True(Vector3.Dot(heading, f.Heli.Owner.Forward) > 0.9999f, $"heading {heading} became {f.Heli.Owner.Forward}");
        Assert.False(float.IsNaN(f.Heli.Owner.Rotation.W));
    }

    /// <summary>
    /// The direction from (40, 30, 0) to (40, 1, 0) is straight down, parallel to the up axis,
    /// where a look rotation has no unique answer.
    /// </summary>
    [Fact]
    public void A_target_straight_below_gives_a_defined_rotation()
    {
        var f = new HeliFixture(start: new Vector3(40f, 30f, 0f), enabled: true);
        f.Body.IsKinematic = true;
        f.Host.Step();
        f.Heli.fyling = true;
        f.Host.Step();
        var q = f.Heli.Owner.Rotation;
        // A NaN in any component makes the sum NaN, so one check covers all four.
        Assert.False(float.IsNaN(q.X + q.Y + q.Z + q.W));
        Assert.True(f.Heli.Owner.Position.Y < 30f);
    }
}
