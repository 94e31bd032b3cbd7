/*
 * Checks how a running host changes scenes, both by a plain load and by a load in the background.
 * A load is asked for on the runtime and takes effect when the host steps, so the tests ask, step,
 * and then look at the active scene. Two builders supply the hosts: ThreeScenes records which
 * scene builders ran, and PlayBuiltInBackground records component hooks for a scene with four
 * objects. OneAFrame plays the part of the renderer's preparation, which makes progress
 * predictable frame by frame.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The caller's list gains a name each time a builder runs, so it shows which scenes were
    /// really built and in what order. Booting already adds "Start".
    /// </summary>
    private static Engine.Hosting.HeadlessHost ThreeScenes(List<string> built) => HostFixtures.Booted(
        ("Start", b => { built.Add("Start"); b.Create("start"); }),
        ("Menu", b => { built.Add("Menu"); b.Create("menu"); }),
        ("Play", b => { built.Add("Play"); b.Create("play"); }));

    [Fact]
    public void An_unknown_scene_is_a_logged_error_and_the_current_scene_keeps_running()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        Assert.False(host.Runtime.LoadScene("Nowhere"));
        // The list has three scenes, with indexes 0 to 2, so 7 is past its end. Each refused load
        // logs one error, which makes the two counted below.
        Assert.False(host.Runtime.LoadScene(7));
        host.Step();
        Assert.Equal("Start", host.Runtime.ActiveScene.Name);
        Assert.Equal(2, host.Log.CountAtLeast(LogLevel.Error));
        Assert.True(host.Log.Contains("Nowhere"));
    }

    [Fact]
    public void Two_loads_asked_for_in_one_frame_make_one_scene_change_to_the_last()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        host.Runtime.LoadScene("Menu");
        host.Runtime.LoadScene(2);
        host.Step();
        // "Menu" is missing because its builder never ran: the second request replaced the first
        // before the frame ended. The index 2 is Play's place in the build list, counted from 0.
        Assert.Equal(["Start", "Play"], built);
        Assert.Equal(2, host.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(["play"], host.Runtime.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_background_load_reports_progress_and_switches_only_when_allowed()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        var load = host.Runtime.LoadSceneInBackground("Play")!;
        // Holds the switch back, so the load can get as far as 0.9 and then waits there however
        // many frames pass.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 40; i++) { host.Step(); progress.Add(load.Progress); }

        Assert.Equal("Start", host.Runtime.ActiveScene.Name);
        Assert.Equal(0.9f, progress[^1]);
        // Pairs each value with the next one, so a single step backwards in progress fails the
        // test.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(load.IsDone);

        load.AllowSceneActivation = true;
        // The switch happens within a frame, so allowing it is not enough; one step must follow
        // before IsDone turns true.
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Play", host.Runtime.ActiveScene.Name);
        Assert.Null(host.Runtime.LoadSceneInBackground("Nowhere"));
    }

    [Fact]
    public void Reloading_the_same_scene_builds_fresh_objects()
    {
        var built = new List<string>();
        var host = ThreeScenes(built);
        var first = host.Runtime.ActiveScene.Roots[0];
        host.Runtime.LoadScene("Start");
        host.Step();
        // The C# reference is still there after the reload, so a null check would not notice.
        // Exists() is what tells that the object behind it was destroyed.
        Assert.False(first.Exists());
        Assert.NotSame(first, host.Runtime.ActiveScene.Roots[0]);
        Assert.Equal(["Start", "Start"], built);
    }

    /// <summary>
    /// Writes its hooks into a list owned by the test, so they can still be read after the
    /// component is gone.
    /// </summary>
    private sealed class Recorder(List<string> hooks) : Component
    {
        protected internal override void OnCreated() => hooks.Add("created");
        protected internal override void OnStarted() => hooks.Add("started");
        protected internal override void OnDestroyed() => hooks.Add("destroyed");
    }

    /// <summary>Counts every object of a built scene as one item and gets one ready a frame.</summary>
    private sealed class OneAFrame : IScenePreparer
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Walks depth first, parent before children, and returns the total to get ready. Seen is
        /// not cleared, so a second call on the same instance would also count the objects of the
        /// first; use a new instance for each load.
        /// </summary>
        public int Collect(IReadOnlyList<SceneObject> roots)
        {
            void Walk(SceneObject o) { Seen.Add(o.Name); for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i)); }
            foreach (var r in roots) Walk(r);
            return Seen.Count;
        }

        /// <summary>
        /// The result is how many items became ready in this call. The caller adds these up and
        /// compares them with the total from Collect.
        /// </summary>
        public int PrepareSome() => 1;
    }

    /// <summary>
    /// The host comes back not yet booted, so each test calls Boot(0) first. Zero load seconds take
    /// elapsed time out of the progress, which lets the tests count in frames.
    /// </summary>
    private static HeadlessHost PlayBuiltInBackground(List<string> hooks) =>
        new HeadlessHost(new BuildList()
            .Add("Start", b => b.Create("start"))
            .Add("Play", b =>
            {
                // Set while another scene may be running. The test checks that fog stays off until
                // the switch.
                RenderSettings.Of(b.Runtime).FogEnabled = true;
                var play = b.Create("play");
                play.AddComponent(new Recorder(hooks));
                // A child and not a root, so it counts among the four objects to prepare but is
                // absent from the three roots after the switch.
                new SceneObject("lamp", play);
                b.Create("road");
                b.Create("sign");
            })
            .Add("Menu", b => b.Create("menu")),
            options: new HeadlessOptions { BackgroundLoadSeconds = 0f });

    [Fact]
    public void A_background_load_builds_its_scene_at_once_asleep_and_switches_when_the_objects_are_ready_to_draw()
    {
        var hooks = new List<string>();
        var host = PlayBuiltInBackground(hooks);
        host.Boot(0);
        var preparer = new OneAFrame();
        // Must be set before the load is asked for, because the scene is built and collected
        // inside that call, as the next check shows without a step between.
        host.Runtime.ScenePreparer = preparer;

        var load = host.Runtime.LoadSceneInBackground("Play")!;
        Assert.Equal(["play", "lamp", "road", "sign"], preparer.Seen);
        Assert.Equal(0.45f, load.Progress, 5);   // built: half of the way
        Assert.Empty(hooks);
        Assert.Equal("Start", host.Runtime.ActiveScene.Name);
        Assert.Null(host.Runtime.FindObject("play"));
        Assert.False(RenderSettings.Of(host.Runtime).FogEnabled);   // the running scene keeps its own look

        // Building gives 0.45 and preparing shares out another 0.45. With one of four objects
        // ready that is 0.45 + 0.45 / 4 = 0.5625, then 0.675 and 0.7875; the fourth would give
        // 0.9, but the switch in the same frame makes it 1.
        var progress = new List<float>();
        for (int frame = 0; frame < 10 && !load.IsDone; frame++)
        {
            host.Step();
            progress.Add(load.Progress);
        }
        // One object of four ready each frame, the switch at the end of the fourth.
        Assert.Equal([0.5625f, 0.675f, 0.7875f, 1f], progress.Select(p => MathF.Round(p, 4)));
        Assert.Equal("Play", host.Runtime.ActiveScene.Name);
        Assert.Equal(["play", "road", "sign"], host.Runtime.ActiveScene.Roots.Select(r => r.Name));
        // OnCreated runs at the switch and not when the scene is built; OnStarted waits for the
        // next frame.
        Assert.Equal(["created"], hooks);
        Assert.True(RenderSettings.Of(host.Runtime).FogEnabled);   // and the new one the look it was built with
        host.Step();
        Assert.Equal(["created", "started"], hooks);
    }

    [Fact]
    public void A_background_load_with_nothing_to_get_ready_switches_at_the_end_of_its_first_frame()
    {
        var hooks = new List<string>();
        var host = PlayBuiltInBackground(hooks);
        host.Boot(0);
        var load = host.Runtime.LoadSceneInBackground("Play")!;
        // No preparer is set, so the preparing half counts as finished at once and progress stands
        // at 0.9 before any step.
        Assert.Equal(0.9f, load.Progress);
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("Play", host.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void A_scene_asked_for_while_a_background_load_waits_drops_the_waiting_scene_unseen()
    {
        var hooks = new List<string>();
        var host = PlayBuiltInBackground(hooks);
        host.Boot(0);
        var load = host.Runtime.LoadSceneInBackground("Play")!;
        // Without this the scene would have switched during the three steps below, and there would
        // be no waiting load to drop.
        load.AllowSceneActivation = false;
        host.Step(3);
        host.Runtime.LoadScene("Menu");
        host.Step();
        Assert.Equal("Menu", host.Runtime.ActiveScene.Name);
        Assert.Null(host.Runtime.FindObject("play"));
        Assert.Empty(hooks);   // never woken, so never destroyed either
        host.Step(3);
        Assert.Equal("Menu", host.Runtime.ActiveScene.Name);
    }
}
