/*
 * Checks how the chase camera finds, trails and watches the fixture's aircraft, and which follow
 * speeds it accepts. The rig is never given a target, so every flying test also depends on it
 * finding the aircraft while the fixture steps. Lag flies the same two seconds at a given follow
 * speed, letting the catch-up test compare pairs of runs; the last test uses a bare camera with no
 * scene.
 */
using System.Numerics;

namespace Flight.Tests.Aircraft;

/// <summary>The aircraft camera rig: it finds the flying aircraft, follows it at the set speed, and at speed 0 stays put.</summary>
public sealed class AutoFollowCameraTests
{
    [Fact]
    public void Without_a_target_the_rig_finds_the_aircraft_and_sits_behind_and_above_it()
    {
        var f = new PlaneFixture(start: new Vector3(0f, 100f, 0f), velocity: new Vector3(0f, 0f, 35f));
        f.Host.Step();
        Assert.Same(f.Aircraft, f.Rig.Followed);
        var rig = f.Rig.Owner.Position;
        var plane = f.Aircraft.Position;
        // The aircraft flies along +z, so a smaller z means behind it.
        Assert.True(rig.Z < plane.Z - 10f, $"rig {rig}, plane {plane}");
        Assert.True(rig.Y > plane.Y + 2f, $"rig {rig}, plane {plane}");
        var toPlane = Vector3.Normalize(plane - rig);
        // A dot product above 0.95 keeps the aircraft within about 18 degrees of the camera's line
        // of sight.
        Assert.True(Vector3.Dot(f.Rig.Owner.Forward, toPlane) > 0.95f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    [InlineData(20f)]
    public void The_rig_catches_up_the_quicker_the_higher_its_follow_speed(float speed)
    {
        var slow = Lag(speed);
        var quick = Lag(speed * 2f);
        Assert.True(quick < slow, $"lag {quick} at {speed * 2f} against {slow} at {speed}");
    }

    /// <summary>
    /// The distance includes the rig's normal place behind the aircraft, so it only means something
    /// against another run. Each call builds a new fixture, which keeps the two runs alike in all
    /// but follow speed.
    /// </summary>
    private static float Lag(float followSpeed)
    {
        var f = new PlaneFixture(start: new Vector3(0f, 100f, 0f), velocity: new Vector3(0f, 0f, 35f));
        f.Rig.SetFollowSpeed(followSpeed);
        f.Plane.Throttle = 0.6f;
        f.Host.StepSeconds(2.0);
        return Vector3.Distance(f.Rig.Owner.Position, f.Aircraft.Position);
    }

    [Fact]
    public void At_follow_speed_nought_the_rig_stays_where_it_is_and_keeps_looking_at_the_aircraft()
    {
        var f = new PlaneFixture(start: new Vector3(0f, 100f, 0f), velocity: new Vector3(0f, 0f, 35f));
        f.Host.Step();
        f.Rig.SetFollowSpeed(0f);
        var where = f.Rig.Owner.Position;
        f.Host.StepSeconds(2.0);
        // The match is exact: at speed 0 the rig may not creep at all, though the aircraft has
        // flown on for two seconds.
        Assert.Equal(where, f.Rig.Owner.Position);
        var toPlane = Vector3.Normalize(f.Aircraft.Position - where);
        Assert.True(Vector3.Dot(f.Rig.Owner.Forward, toPlane) > 0.9f);
    }

    /// <summary>
    /// NaN needs its own row because MathF.Max(0, NaN) gives NaN, so a plain clamp at zero would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void A_follow_speed_is_never_negative_or_not_a_number(float written, float stored)
    {
        var rig = new Game.Platform.Camera.AutoFollowCamera();
        rig.SetFollowSpeed(written);
        Assert.Equal(stored, rig.followSpeed);
    }
}
