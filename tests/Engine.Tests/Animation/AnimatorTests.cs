/*
 * Checks the animator's state machine: how time, parameters, triggers, poses and events behave as
 * frames pass. Most tests build a controller, put it on an object in a booted headless scene
 * through Scene, then set parameters or call Play and step the host a counted number of frames.
 * Transitions are taken during a step, while Play takes effect at once, so the place of a Step
 * call between two asserts matters. State lengths are chosen so that frame counts give exact
 * binary fractions, which is why times are compared without a tolerance.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Templates;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    // One frame is 1/64 s, so a 1 s state moves 1/64 per frame, exactly.
    private const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// <summary>A character's controller: idle (looping) and the get-in states, driven by a bool and a trigger.</summary>
    private static AnimatorController Character(List<string>? poses = null)
    {
        // Idle is added first and is the state an animator starts in. Drive Car lasts only while
        // DriveCar is true, Wave can start from any state and returns to Idle after one full pass,
        // and Door has no transition of its own leading out.
        var c = new AnimatorController("Character")
            .AddBool("DriveCar")
            .AddTrigger("Wave")
            .AddFloat("CarStatus");
        c.AddState("Idle", 2f, loop: true);
        c.AddState("Drive Car", 1f, pose: poses == null ? null : new StatePose((_, t) => poses.Add($"drive:{t}")));
        c.AddState("Wave", 0.5f);
        c.AddState("Door", 0.25f);
        c.AddTransition("Idle", "Drive Car").WhenTrue("DriveCar");
        c.AddTransition("Drive Car", "Idle").WhenFalse("DriveCar");
        c.AddAnyStateTransition("Wave").WhenTriggered("Wave");
        c.AddTransition("Wave", "Idle").AfterExitTime(1f);
        c.AddTransition("Idle", "Door").WhenGreater("CarStatus", 5.5f);
        return c;
    }

    private static (HeadlessHost Host, Animator Animator) Scene(AnimatorController controller)
    {
        // The scene's build callback fills this in while the host boots, so it is set by the time
        // the tuple is returned.
        Animator animator = null!;
        var host = HostFixtures.Booted(("Street", b =>
        {
            animator = b.Create("PlayerAnim").AddComponent<Animator>();
            animator.Controller = controller;
        }));
        return (host, animator);
    }

    [Fact]
    public void Normalized_time_grows_by_frame_time_over_length_and_keeps_counting_past_one()
    {
        var (host, animator) = Scene(Character());
        animator.SetBool("DriveCar", true);   // or it goes straight back to idle
        animator.Play("Drive Car");

        // 32 frames of 1/64 s are 0.5 s, half of the 1 s state; the third batch reaches 1.5
        // because a state without a loop keeps counting as well.
        host.Step(32);
        Assert.Equal(0.5f, animator.GetNormalizedTime(0));
        host.Step(32);
        Assert.Equal(1f, animator.GetNormalizedTime(0));
        host.Step(32);
        Assert.Equal(1.5f, animator.GetNormalizedTime(0));
        Assert.Equal("Drive Car", animator.CurrentStateName());

        // The bool must be cleared first, or Idle's own transition would lead back to Drive Car.
        // Then 320 frames are 5 s, and 5 / 2 gives 2.5 passes.
        animator.SetBool("DriveCar", false);
        animator.Play("Idle");
        host.Step(64 * 5);
        Assert.Equal(2.5f, animator.GetNormalizedTime());   // a looping state counts its passes too
    }

    [Fact]
    public void Play_restarts_a_state_that_is_already_playing_and_can_start_it_part_way()
    {
        var (host, animator) = Scene(Character());
        animator.SetBool("DriveCar", true);
        animator.Play("Drive Car");
        host.Step(40);

        // The state stood at 40/64 here; Play sets it back to zero without waiting for a step.
        animator.Play("Drive Car");
        Assert.Equal(0f, animator.GetNormalizedTime());
        host.Step();
        Assert.Equal(Frame, animator.GetNormalizedTime());

        // The third argument is a share of the state's length, not seconds, and it can be read
        // back before any step.
        animator.Play("Drive Car", 0, 0.75f);
        Assert.Equal(0.75f, animator.GetNormalizedTime());
    }

    [Fact]
    public void A_bool_moves_between_states_and_the_new_state_starts_at_zero()
    {
        var (host, animator) = Scene(Character());
        Assert.Equal("Idle", animator.CurrentStateName());
        host.Step(10);

        animator.SetBool("DriveCar", true);
        // The step that takes the transition leaves the new state at zero; its time first moves on
        // the following step.
        host.Step();
        Assert.Equal("Drive Car", animator.CurrentStateName());
        Assert.Equal(0f, animator.GetNormalizedTime());
        host.Step();
        Assert.Equal(Frame, animator.GetNormalizedTime());

        animator.SetBool("DriveCar", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName());
        Assert.False(animator.GetBool("DriveCar"));
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up_and_exit_time_brings_the_state_back()
    {
        var (host, animator) = Scene(Character());

        animator.SetTrigger("Wave");
        Assert.True(animator.IsTriggerSet("Wave"));
        // This step only enters Wave, at time zero. The state's 0.5 s are 32 frames, so 31 more
        // steps stay inside it and the next one reaches 1 and leaves for Idle.
        host.Step();
        Assert.Equal("Wave", animator.CurrentStateName());
        Assert.False(animator.IsTriggerSet("Wave"));

        host.Step(31);   // 31/32 of the way through
        Assert.Equal("Wave", animator.CurrentStateName());
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName());

        animator.SetTrigger("Wave");
        // Both calls come before the step, so the trigger is already cleared when transitions are
        // looked at.
        animator.ResetTrigger("Wave");
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName());
    }

    [Fact]
    public void A_float_condition_is_strict()
    {
        var (host, animator) = Scene(Character());

        // 5.5 is exactly the threshold and has an exact float value, so this tells "greater" from
        // "greater or equal" with no rounding involved.
        animator.SetFloat("CarStatus", 5.5f);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName());
        animator.SetFloat("CarStatus", 6f);
        host.Step();
        Assert.Equal("Door", animator.CurrentStateName());
        Assert.Equal(6f, animator.GetFloat("CarStatus"));
    }

    [Fact]
    public void A_disabled_animator_freezes_and_keeps_its_state_and_parameters()
    {
        var (host, animator) = Scene(Character());
        animator.Play("Drive Car");
        animator.SetBool("DriveCar", true);
        // 16 frames bring the 1 s state to 0.25, the value that must survive the 100 frames spent
        // disabled.
        host.Step(16);

        animator.Enabled = false;
        host.Step(100);
        Assert.Equal(0.25f, animator.GetNormalizedTime());
        animator.SetBool("DriveCar", false);   // parameters still take values while off
        animator.Enabled = true;

        // The bool changed while the animator was off, but turning it on moves nothing by itself;
        // the transition waits for the next step.
        Assert.Equal("Drive Car", animator.CurrentStateName());
        Assert.Equal(0.25f, animator.GetNormalizedTime());
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName());

        animator.Play("Drive Car");
        animator.Owner.SetActive(false);
        host.Step(10);
        animator.Owner.SetActive(true);
        // Read before another step on purpose: DriveCar is false by now, so stepping would send
        // the state back to Idle.
        Assert.Equal(0f, animator.GetNormalizedTime());
    }

    [Fact]
    public void Time_scale_zero_stops_the_clock_of_animators()
    {
        var (host, animator) = Scene(Character());
        animator.SetBool("DriveCar", true);
        animator.Play("Drive Car");
        host.Clock.TimeScale = 0f;

        // At normal speed these 20 frames would bring the state to 20/64, or 0.3125.
        host.Step(20);

        Assert.Equal(0f, animator.GetNormalizedTime());
    }

    [Fact]
    public void Unknown_names_are_warned_about_once_and_change_nothing()
    {
        var (host, animator) = Scene(Character());

        // Three passes repeat each mistake, so the Single asserts below fail if a warning is
        // logged every time, and also if it is never logged.
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("Opendorr", true);
            animator.SetFloat("DriveCar", 1f);   // a bool, not a float
            animator.Play("Fly");
        }
        host.Step();

        Assert.False(animator.GetBool("Opendorr"));
        Assert.False(animator.GetBool("DriveCar"));
        Assert.Equal("Idle", animator.CurrentStateName());
        var warnings = host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Single(warnings, w => w.Contains("'Opendorr'"));
        Assert.Single(warnings, w => w.Contains("'DriveCar' is a Bool"));
        Assert.Single(warnings, w => w.Contains("'Fly'"));
    }

    [Fact]
    public void Poses_see_clip_time_held_at_one_after_the_end_and_wrapped_for_loops()
    {
        var seen = new List<float>();
        var c = new AnimatorController();
        c.AddState("Open", 0.25f, pose: new StatePose((_, t) => seen.Add(t)));
        c.AddState("Spin", 0.25f, loop: true, pose: new StatePose((_, t) => seen.Add(t)));
        var (host, animator) = Scene(c);
        // 0.5 s over a 0.25 s state gives a normalized time of 2, while the pose is handed 1, the
        // end of the clip.
        host.Step(32);   // half a second: the open state is done
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(2f, animator.GetNormalizedTime());

        animator.Play("Spin");
        host.Step(20);   // 20/16 = 1.25 passes
        // The pose gets only the fraction of the current pass, 0.25, where the animator reports
        // 1.25 with the finished pass included.
        Assert.Equal(0.25f, seen[^1]);
        Assert.Equal(1.25f, animator.GetNormalizedTime());
    }

    [Fact]
    public void A_pose_drives_an_object_of_the_animator()
    {
        var c = new AnimatorController();
        c.AddState("Closed", 1f);
        c.AddState("Open", 0.5f, pose: new StatePose((a, t) =>
            a.Owner.FindChild("Hinge")!.LocalEulerAngles = new Vector3(0, 90f * t, 0)));
        var (host, animator) = Scene(c);
        // The pose looks the hinge up by name when it runs, so the child must exist before Open
        // plays; Closed has no pose and does not need it.
        var hinge = new SceneObject("Hinge", animator.Owner);

        animator.Play("Open");
        // 16 frames are 0.25 s, half of Open's 0.5 s, so t is 0.5 and the hinge stands at 90 * 0.5
        // = 45 degrees.
        host.Step(16);

        Assert.Equal(45f, hinge.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Copies_share_the_controller_and_start_from_its_defaults()
    {
        var controller = Character();
        var templates = new TemplateRegistry();
        // The factory captures the one controller built above, so every walker it makes refers to
        // that same object.
        templates.Register("People/Walker", () =>
        {
            var root = new SceneObject("Walker");
            root.AddComponent<Animator>().Controller = controller;
            return root;
        });
        var host = HostFixtures.Booted(templates, ("Street", _ => { }));
        var template = host.Runtime.Templates.Load("People/Walker")!;
        var first = host.Runtime.Copy(template).GetComponent<Animator>()!;
        first.SetBool("DriveCar", true);
        host.Step(5);

        // Copied while the first walker is already driving, so a state or bool kept in the shared
        // controller would show up here.
        var second = host.Runtime.Copy(template).GetComponent<Animator>()!;

        Assert.Same(first.Controller, second.Controller);
        Assert.Equal("Drive Car", first.CurrentStateName());
        Assert.Equal("Idle", second.CurrentStateName());
        Assert.False(second.GetBool("DriveCar"));
    }

    [Fact]
    public void State_events_call_methods_on_the_object_once_per_pass()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 0.5f, loop: true).AddEvent(0.5f, "Hello");
        var (host, animator) = Scene(c);
        // The event reaches its method by name on the animator's own object, so the counter has to
        // sit there before the first step.
        var counter = animator.Owner.AddComponent<Counter>();

        host.Step(64);   // two passes

        Assert.Equal(2, counter.Received);
    }

    [Fact]
    public void A_layer_other_than_zero_reads_as_layer_zero_with_one_warning()
    {
        var (host, animator) = Scene(Character());

        animator.Play("Drive Car", layer: 1);
        // No step comes between, since DriveCar is false and would end the state. Play and this
        // read both name layer 1, yet only one warning may appear.
        Assert.Equal("Drive Car", animator.CurrentStateName(1));

        Assert.Single(host.Log.Lines, l => l.Message.Contains("layer 1"));
    }
}
