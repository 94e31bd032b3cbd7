/*
 * Drives the door component through a headless host that holds nothing but doors, and reads the
 * result from the animator's two bool parameters. Door builds and boots that small scene, At moves
 * game time forward to a chosen moment, and State turns the parameters into one string to compare.
 * Game time runs only forward, so the moments a test asks for must come in rising order. Times are
 * measured from the clock reading taken just before the sequence is started.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;
using Game.Gameplay;

namespace Gameplay.Tests.Dialog;

/// <summary>The door sequence: "open" at 0.1 s, "close" at 3.2 s, both cleared at 3.7 s; one run at a time.</summary>
public sealed class OpenDoorTests
{
    /// <summary>
    /// The doors share one controller, but each has its own Animator, which is handed to its
    /// OpenDoor on creation. The scene is booted and stepped one frame before anything is looked
    /// up. With several doors the tuple still holds Door0, the first.
    /// </summary>
    private static (HeadlessHost Host, OpenDoor Door, Animator Animator) Door(int doors = 1)
    {
        var controller = new AnimatorController("Door").AddBool("open").AddBool("close");
        controller.AddState("Shut", 1f, loop: true);
        var list = new BuildList();
        list.Add("Doors", b =>
        {
            for (int i = 0; i < doors; i++)
            {
                var o = b.Create("Door" + i);
                var animator = o.AddComponent(new Animator { Controller = controller });
                o.AddComponent(new OpenDoor { DorrAnima = (Animator)animator });
            }
        });
        // Frames of 1/20 s: every step of the sequence falls on a frame.
        var host = new HeadlessHost(list, options: new HeadlessOptions { FrameSeconds = 0.05f });
        host.Boot(0);
        host.Step();
        var door = host.Runtime.FindObject("Door0")!;
        return (host, door.GetComponent<OpenDoor>()!, door.GetComponent<Animator>()!);
    }

    private static string State(Animator a) => $"open={a.GetBool("open")} close={a.GetBool("close")}";

    /// <summary>Steps until the given time after the start (in whole frames) and reads the parameters.</summary>
    private static string At(HeadlessHost host, double start, double seconds, Animator a)
    {
        // The 1e-6 absorbs rounding in the summed frame times, so 0.1 s is reached after two
        // frames of 0.05 s and not three. The second argument is the time still to go plus one
        // second, which makes a stuck clock fail the test with a message.
        Assert.True(host.StepUntil(() => host.Clock.Time >= start + seconds - 1e-6, start + seconds - host.Clock.Time + 1),
            $"game time {host.Clock.Time:0.00} s never reached {start + seconds:0.00} s");
        return State(a);
    }

    [Fact]
    public void The_sequence_opens_closes_and_clears_on_time()
    {
        var (host, door, a) = Door();
        double start = host.Clock.Time;

        door.OpenDorr();

        Assert.Equal("open=False close=False", State(a));
        Assert.Equal("open=False close=False", At(host, start, 0.05, a));
        Assert.Equal("open=True close=False", At(host, start, 0.1, a));
        Assert.Equal("open=True close=False", At(host, start, 3.15, a));
        Assert.Equal("open=True close=True", At(host, start, 3.2, a));
        Assert.Equal("open=True close=True", At(host, start, 3.65, a));
        Assert.Equal("open=False close=False", At(host, start, 3.7, a));
        Assert.False(door.IsSwinging);
    }

    [Fact]
    public void A_second_run_while_the_door_moves_is_ignored_and_a_later_one_plays_in_full()
    {
        var (host, door, a) = Door();
        double start = host.Clock.Time;
        door.OpenDorr();
        At(host, start, 1.0, a);

        // One second in, the other entry point is tried, so the refusal is seen to hold between
        // OpenDorr and DorrAnimation. A run begun here would have ended at 1.0 + 3.7 = 4.7 s,
        // which is why the parameters are read again at 4.8 s.
        door.DorrAnimation();

        Assert.True(host.Log.Contains("already moving"));
        Assert.Equal("open=False close=False", At(host, start, 3.7, a));
        Assert.Equal("open=False close=False", At(host, start, 4.8, a));   // nothing left over from the ignored run

        double again = host.Clock.Time;
        door.OpenDorr();
        Assert.Equal("open=True close=False", At(host, again, 0.1, a));
    }

    [Fact]
    public void A_pause_stretches_the_sequence()
    {
        var (host, door, a) = Door();
        door.OpenDorr();
        host.Runtime.Clock.TimeScale = 0f;
        // Five seconds is longer than the whole 3.7 s sequence, yet not even the first step at 0.1
        // s may happen. The run was started just before the clock stopped, so its full 0.1 s is
        // still to come afterwards.
        host.StepSeconds(5);
        Assert.Equal("open=False close=False", State(a));

        host.Runtime.Clock.TimeScale = 1f;
        host.StepSeconds(0.1);
        Assert.Equal("open=True close=False", State(a));
    }

    [Fact]
    public void The_door_that_started_last_is_the_one_the_game_reaches()
    {
        var (host, _, _) = Door(doors: 2);

        // The static reference is overwritten as doors start, so with two of them it ends on
        // Door1, created second.
        Assert.Same(host.Runtime.FindObject("Door1")!.GetComponent<OpenDoor>(), OpenDoor.ins);
    }
}
