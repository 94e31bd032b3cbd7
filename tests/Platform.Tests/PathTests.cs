/*
 * Checks how a PathFollower moves along the child points of a WaypointPath. Walk builds a path
 * with three points and a walker set apart from it; a test then usually calls ResetToStart to put
 * the walker on the first point, StartMoving to set it off, and steps the host. Expected places
 * follow from the speed of 2 m/s and the leg lengths of 4 m and 3 m. Other tests cover looping,
 * starting on enable, a missing path and a path that moves.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Platform.Paths;

namespace Platform.Tests;

public class PathFollowerTests
{
    // An L-shaped path: 4 m east, then 3 m north (7 m in all).
    private static (HeadlessHost Host, WaypointPath Path, PathFollower Walker) Walk(bool loop = false, bool enabled = true, bool autoStart = false, bool givePath = true)
    {
        WaypointPath path = null!;
        PathFollower walker = null!;
        var host = Fixtures.Scene(b =>
        {
            var p = b.Create("Path");
            new SceneObject("P0", p).LocalPosition = new Vector3(0, 0, 0);
            new SceneObject("P1", p).LocalPosition = new Vector3(4, 0, 0);
            new SceneObject("P2", p).LocalPosition = new Vector3(4, 0, 3);
            path = p.Add<WaypointPath>();
            // Away from the path, so that a walker which has not been reset can be told from one
            // standing on the first point.
            var w = b.Create("Walker").At(-5, 0, -5);
            walker = w.Add<PathFollower>(f =>
            {
                // The path is still returned when it is withheld here, so a test can hand it over
                // later with SetPath.
                f.Path = givePath ? path : null;
                f.Speed = 2f;
                f.Loop = loop;
                f.StartOnFirstEnable = autoStart;
                f.Enabled = enabled;
            });
        });
        return (host, path, walker);
    }

    [Fact]
    public void A_reset_puts_the_walker_on_the_first_point_facing_the_second()
    {
        var (host, _, walker) = Walk();
        walker.ResetToStart();

        Assert.Equal(Vector3.Zero, walker.Owner.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, walker.Owner.Forward) < 1e-4f);
        Assert.False(walker.IsMoving);
        // A reset alone does not set the walker off: a second later it must still be on the first
        // point.
        host.StepSeconds(1);
        Assert.Equal(Vector3.Zero, walker.Owner.Position);
    }

    [Fact]
    public void A_walker_walks_its_path_at_its_speed_and_stops_at_the_end_once()
    {
        var (host, _, walker) = Walk();
        int arrivals = 0;
        // Counts the calls, so that the two extra seconds after arriving would reveal an event
        // raised again.
        walker.Arrived += _ => arrivals++;
        walker.ResetToStart();
        walker.StartMoving();

        host.StepSeconds(1); // 2 m along the first leg
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), walker.Owner.Position) < 0.05f);
        host.StepSeconds(2.5); // 7 m reached after 3.5 s
        Assert.True(Vector3.Distance(new Vector3(4, 0, 3), walker.Owner.Position) < 1e-4f);
        Assert.True(walker.HasArrived);
        Assert.False(walker.IsMoving);
        host.StepSeconds(2);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 3), walker.Owner.Position) < 1e-4f);
        Assert.Equal(1, arrivals);
        Assert.True(Vector3.Distance(Vector3.UnitZ, walker.Owner.Forward) < 0.01f); // faces the way it last went
    }

    [Fact]
    public void A_looping_walker_goes_back_to_the_start_and_round_again()
    {
        var (host, _, walker) = Walk(loop: true);
        walker.ResetToStart();
        walker.StartMoving();

        // The closed loop is 4 + 3 + 5 = 12 m: 6 s a lap at 2 m/s.
        host.StepSeconds(6);
        Assert.True(Vector3.Distance(Vector3.Zero, walker.Owner.Position) < 0.05f);
        // Seven seconds make 14 m, which is 2 m into the second lap.
        host.StepSeconds(1);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), walker.Owner.Position) < 0.05f);
        Assert.True(walker.IsMoving);
        Assert.False(walker.HasArrived);
    }

    [Fact]
    public void A_walker_set_to_start_by_itself_starts_on_its_first_enable_only()
    {
        var (host, _, walker) = Walk(enabled: false, autoStart: true);
        host.Step();
        Assert.Equal(new Vector3(-5, 0, -5), walker.Owner.Position);

        walker.Enabled = true;
        // No step in between: the first enable must do its reset at once.
        Assert.Equal(Vector3.Zero, walker.Owner.Position);
        host.StepSeconds(1);
        walker.Enabled = false;
        // About 2 m along the first leg, so a second reset would show as a jump back to zero.
        var stoppedAt = walker.Owner.Position;
        walker.Enabled = true; // not a first enable: no reset
        Assert.Equal(stoppedAt, walker.Owner.Position);
    }

    [Fact]
    public void A_walker_set_to_start_by_itself_without_a_path_starts_when_given_one()
    {
        var (host, path, walker) = Walk(enabled: false, autoStart: true, givePath: false);
        walker.Enabled = true;
        // The first enable is used up here without a path; the start has to stay pending until
        // SetPath is called.
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(-5, 0, -5), walker.Owner.Position);

        walker.SetPath(path);
        Assert.Equal(Vector3.Zero, walker.Owner.Position);
        host.StepSeconds(1);
        // One second covers 2 m; the lower limit of 1.5 m leaves room for the frame in which the
        // walk begins.
        Assert.True(walker.Owner.Position.X > 1.5f);
    }

    [Fact]
    public void Starting_a_switched_off_walker_switches_it_on()
    {
        var (host, _, walker) = Walk(enabled: false);
        walker.ResetToStart();
        // Switches the component on as well, since a disabled walker would not be updated by the
        // steps below.
        walker.StartMoving();

        Assert.True(walker.Enabled);
        host.StepSeconds(1);
        Assert.True(walker.Owner.Position.X > 1.5f);
    }

    [Fact]
    public void A_walker_without_a_path_stays_put_and_says_so()
    {
        var (host, _, walker) = Walk(givePath: false);
        walker.ResetToStart();
        walker.StartMoving();
        host.StepSeconds(1);

        Assert.Equal(new Vector3(-5, 0, -5), walker.Owner.Position);
        // Both calls are made without a path; they must not throw, and the log has to mention the
        // reason.
        Assert.True(host.Log.Contains("no path"));
    }

    [Fact]
    public void A_path_carried_by_a_moving_object_is_followed_where_it_is_now()
    {
        var (host, path, walker) = Walk();
        walker.ResetToStart();
        walker.StartMoving();
        // Moved after the reset, so the walker still stands at the origin while the next point is
        // now (4, 0, 10). That is √(16 + 100), about 10.8 m away; with the last 3 m it takes 6.9 s
        // of the 8 s given.
        path.Owner.Position = new Vector3(0, 0, 10);
        host.StepSeconds(8); // about 10.8 m to the moved second point, then 3 m

        Assert.True(Vector3.Distance(new Vector3(4, 0, 13), walker.Owner.Position) < 1e-3f);
    }
}
