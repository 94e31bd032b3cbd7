/*
 * Checks the timing of routines, delayed calls and posted work against a clock that moves 1/64 s
 * per step. Setup boots a scene with one Stepper and runs a single frame, so the tests begin at
 * frame 1 and t = 1/64. The Stepper stamps each routine step and delayed call with the clock, and
 * the tests compare these stamps or their order. Routines and delayed calls are stopped by
 * separate methods and respond differently when their object is hidden, so they are tested side by
 * side.
 */
using Engine.Scheduling;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private static (Engine.Hosting.HeadlessHost Host, Stepper Stepper) Setup()
    {
        Stepper stepper = null!;
        var host = HostFixtures.Booted(("Main", b => stepper = b.Create("s").Add<Stepper>()));
        host.Step(); // frame 1, t = 1/64
        return (host, stepper);
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_resumes_on_the_first_frame_after_each_wait()
    {
        var (host, s) = Setup();
        s.StartRoutine(s.Sequence());
        // The first entry exists before any further step, so StartRoutine itself runs the routine
        // up to its first yield.
        Assert.Equal([("first", 1L, 1 / 64.0)], s.Steps);

        host.Step(63);
        Assert.Single(s.Steps); // t = 1.0 - not yet 1 s after 1/64
        host.Step();
        Assert.Equal(("after 1 s", 65L, 65 / 64.0), s.Steps[1]);
        host.Step();
        Assert.Equal(("next frame", 66L, 66 / 64.0), s.Steps[2]);
        // The half-second wait began at 66/64, and 32 frames of 1/64 s bring the clock to 98/64,
        // exactly when it ends.
        host.Step(32);
        Assert.Equal(("after 0.5 s", 98L, 98 / 64.0), s.Steps[3]);
    }

    [Fact]
    public void Scaled_waits_and_delayed_calls_freeze_at_time_scale_zero()
    {
        var (host, s) = Setup();
        s.StartRoutine(s.Sequence());
        s.CallLater(nameof(Stepper.Ping), 0.5f);
        host.Runtime.Clock.TimeScale = 0f;
        host.Step(500);
        Assert.Single(s.Steps);
        Assert.Empty(s.Calls);

        host.Runtime.Clock.TimeScale = 1f;
        host.StepSeconds(1.0);
        // Time stood still at 1/64 during the 500 frames, so 64 more reach 65/64. That just
        // completes the 1 s wait, while the NextFrame wait after it still needs another step.
        Assert.Equal(2, s.Steps.Count);
        Assert.Single(s.Calls);
    }

    [Fact]
    public void Stopping_every_routine_leaves_delayed_calls_alive_and_cancelling_leaves_routines_alive()
    {
        var (host, s) = Setup();
        s.StartRoutine(s.Sequence());
        s.CallLater(nameof(Stepper.Ping), 0.25f);
        s.CallLater(nameof(Stepper.Pong), 0.5f);
        s.StopAllRoutines();
        s.CancelDelayedCalls(nameof(Stepper.Pong));
        Assert.True(s.IsCallPending(nameof(Stepper.Ping)));

        host.StepSeconds(2.0);
        // The single entry is the step that ran inside StartRoutine, before the stop; the waits
        // after it never resume.
        Assert.Single(s.Steps);
        Assert.Equal(["Ping"], s.Calls.Select(c => c.Call));
    }

    [Fact]
    public void Several_delayed_calls_may_be_pending_and_fire_in_time_order()
    {
        var (host, s) = Setup();
        // Asked for out of time order, and with Ping twice, so the result shows that calls are
        // sorted by due time and that a second call to the same method does not replace the first.
        s.CallLater(nameof(Stepper.Pong), 0.5f);
        s.CallLater(nameof(Stepper.Ping), 0.25f);
        s.CallLater(nameof(Stepper.Ping), 0.75f);
        host.StepSeconds(1.0);
        Assert.Equal(["Ping", "Pong", "Ping"], s.Calls.Select(c => c.Call));
        // Taking off the 1/64 s start time leaves the real delay, which may exceed the requested
        // one by up to a frame but never fall short of it.
        Assert.All(s.Calls.Zip([0.25, 0.5, 0.75]), p => Assert.InRange(p.First.Time - 1 / 64.0, p.Second, p.Second + 1 / 64.0));
    }

    [Fact]
    public void Switching_the_object_off_stops_its_routines_but_not_its_delayed_calls()
    {
        var (host, s) = Setup();
        s.StartRoutine(s.Sequence());
        s.CallLater(nameof(Stepper.Ping), 0.5f);
        s.Owner.SetActive(false);
        host.StepSeconds(2.0);
        // The routine ended when its object was hidden, yet the delayed Ping still fired on the
        // hidden object.
        Assert.Single(s.Steps);
        Assert.Single(s.Calls);

        Assert.Null(s.StartRoutine(s.Sequence())); // cannot start on a hidden object
        Assert.True(host.Log.Contains("is not active"));
    }

    [Fact]
    public void Routines_start_by_name_and_a_missing_name_is_a_logged_error()
    {
        var (host, s) = Setup();
        Assert.NotNull(s.StartRoutine(nameof(Stepper.Sequence)));
        Assert.Null(s.StartRoutine("NoSuchRoutine"));
        Assert.True(host.Log.Contains("NoSuchRoutine"));
        s.StopRoutine(nameof(Stepper.Sequence));
        host.StepSeconds(2.0);
        // Stopping by name works on a routine that was started by name; only its immediate first
        // step was recorded.
        Assert.Single(s.Steps);
    }

    [Fact]
    public void A_routine_can_wait_for_the_next_physics_step_and_for_another_routine()
    {
        var (host, s) = Setup();
        var order = new List<string>();
        IEnumerator<Wait> Inner() { yield return Wait.Seconds(0.1f); order.Add("inner done"); }
        IEnumerator<Wait> Outer()
        {
            // A frame of 1/64 s is shorter than a 0.02 s physics step, so no frame holds two steps
            // and the count read on resuming is exactly one higher than before.
            yield return Wait.NextPhysicsStep;
            order.Add($"after step {host.Clock.PhysicsStepCount}");
            var inner = s.StartRoutine(Inner());
            // Outer stays suspended until Inner has run to its end, which is why "inner done" must
            // come first in the list.
            yield return Wait.For(inner);
            order.Add("outer done");
        }
        long stepsBefore = host.Clock.PhysicsStepCount;
        s.StartRoutine(Outer());
        host.StepSeconds(0.5);
        Assert.Equal([$"after step {stepsBefore + 1}", "inner done", "outer done"], order);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var (host, _) = Setup();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => host.Runtime.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Waits until the post has surely been made, so the -1 checked next proves that the work
        // was queued and not run on the posting thread.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
