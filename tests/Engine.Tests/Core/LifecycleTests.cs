/*
 * Pins down the order in which components receive their lifecycle hooks as scenes load, objects
 * are shown or hidden and components are switched. Booted builds the first scene, host.Step()
 * advances frames of 1/64 s, and the tests compare the probes' journals or counters with exact
 * expectations. A start is held back until the next step after a component is enabled, while
 * created, enabled and disabled fire at once on a live object. Journals are often cleared midway,
 * so each assertion covers only the hooks since the last clear.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_creates_and_enables_every_object_before_any_starts_and_starts_before_the_first_frame()
    {
        var journal = new List<string>();
        var host = HostFixtures.Booted(("Main", b =>
        {
            var a = b.Create("a");
            a.Add<Recorder>(r => { r.Journal = journal; r.Label = "a"; r.RecordFrames = true; });
            var child = new SceneObject("b", a);
            child.Add<Recorder>(r => { r.Journal = journal; r.Label = "b"; });
            // Nothing runs while the scene is still being built.
            journal.Add("built");
        }));

        // Creation and enabling go object by object, so a:enabled comes before b:created. Only the
        // starts are held back, until the first step.
        Assert.Equal(["built", "a:created", "a:enabled", "b:created", "b:enabled"], journal);
        host.Step();
        // Object b leaves no frame entry because its RecordFrames stays false; only a has it
        // switched on.
        Assert.Equal(["built", "a:created", "a:enabled", "b:created", "b:enabled", "a:started", "b:started", "a:frame"], journal);
    }

    [Fact]
    public void Loading_another_scene_disables_then_destroys_the_old_objects_before_building_the_new_ones()
    {
        var journal = new List<string>();
        var host = HostFixtures.Booted(
            ("First", b => b.Create("old").Add<Recorder>(r => { r.Journal = journal; r.Label = "old"; })),
            ("Second", b => b.Create("new").Add<Recorder>(r => { r.Journal = journal; r.Label = "new"; })));
        host.Step();
        journal.Clear();

        host.Runtime.LoadScene("Second");
        Assert.Empty(journal); // applied at the end of the frame
        host.Step();

        // The new scene is built at the end of this step, after its frame hooks have run, so
        // new:started is still missing here and turns up in the next step.
        Assert.Equal(["old:disabled", "old:destroyed", "new:created", "new:enabled"], journal);
        Assert.Equal("Second", host.Runtime.ActiveScene.Name);
        host.Step();
        Assert.Equal("new:started", journal[^1]);
    }

    [Fact]
    public void A_hidden_object_is_created_only_when_first_shown_and_hiding_a_parent_disables_its_children_at_once()
    {
        var journal = new List<string>();
        SceneObject parent = null!, hidden = null!;
        var host = HostFixtures.Booted(("Main", b =>
        {
            parent = b.Create("parent");
            parent.Add<Recorder>(r => { r.Journal = journal; r.Label = "p"; });
            hidden = new SceneObject("hidden", parent);
            hidden.Add<Recorder>(r => { r.Journal = journal; r.Label = "h"; });
            hidden.SetActive(false);
        }));
        host.Step();
        Assert.DoesNotContain("h:created", journal);

        hidden.SetActive(true);
        // Skips the parent's three entries: p:created, p:enabled and p:started.
        Assert.Equal(["h:created", "h:enabled"], journal.Skip(3).ToArray());

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["p:disabled", "h:disabled"], journal);
        // ActiveSelf is the object's own switch and survives hiding the parent; ActiveInHierarchy
        // also depends on the ancestors. Keeping the two apart lets the child come back when the
        // parent does.
        Assert.True(hidden.ActiveSelf);
        Assert.False(hidden.ActiveInHierarchy);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["p:enabled", "h:enabled"], journal); // created only once
        host.Step();
        // The hidden object was enabled, disabled and enabled again without a step in between, so
        // its start is still due and happens only now.
        Assert.Equal("h:started", journal[^1]);
    }

    [Fact]
    public void The_component_switch_fires_enabled_and_disabled_and_stops_every_frame_calls()
    {
        Counter counter = null!;
        var host = HostFixtures.Booted(("Main", b => counter = b.Create("c").Add<Counter>()));
        host.Step(3);
        Assert.Equal(3, counter.Frames);

        counter.Enabled = false;
        host.Step(3);
        Assert.Equal(3, counter.Frames);
        Assert.False(counter.IsActiveAndEnabled);

        counter.Enabled = true;
        host.Step(2);
        // Three frames before the switch-off and two after the switch-on make 5; the three steps
        // in between add nothing.
        Assert.Equal(5, counter.Frames);
    }

    [Fact]
    public void A_component_added_to_a_live_object_is_created_at_once_and_starts_before_its_first_frame()
    {
        var journal = new List<string>();
        SceneObject obj = null!;
        var host = HostFixtures.Booted(("Main", b => obj = b.Create("o")));
        host.Step();

        // The fields are set before the component is attached because OnCreated fires inside
        // AddComponent on a live object. The Add<T> helper runs its setup after attaching, so here
        // the created and enabled entries would be lost to a null Journal.
        obj.AddComponent(new Recorder { Journal = journal, Label = "late", RecordFrames = true });
        Assert.Equal(["late:created", "late:enabled"], journal);
        host.Step();
        Assert.Equal(["late:started", "late:frame"], journal.Skip(2).ToArray());
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_and_the_rest_of_the_frame_goes_on()
    {
        Counter counter = null!;
        Thrower thrower = null!;
        var host = HostFixtures.Booted(("Main", b =>
        {
            thrower = b.Create("bad").Add<Thrower>();
            counter = b.Create("good").Add<Counter>();
        }));
        host.Step(4);

        Assert.Equal(4, thrower.Frames);
        Assert.Equal(4, counter.Frames);
        // One error comes from OnCreated and four from EveryFrame, one for each step, which makes
        // at least 5. The failed creation does not stop the later frame calls.
        Assert.True(host.Log.CountAtLeast(LogLevel.Error) >= 5);
        Assert.True(host.Log.Contains("broken on purpose"));
    }

    [Fact]
    public void Every_frame_runs_before_after_every_frame_and_physics_steps_follow_the_fixed_step()
    {
        Counter counter = null!;
        var host = HostFixtures.Booted(("Main", b => counter = b.Create("c").Add<Counter>()));
        host.StepSeconds(1.0); // 64 frames of 1/64 s
        Assert.Equal(64, counter.Frames);
        Assert.Equal(64, counter.After);
        // A frame lasts 1/64 s and a physics step 0.02 s, so the two counts differ over the same
        // second: 64 frames against 1 / 0.02 = 50 steps.
        Assert.Equal(50, counter.Steps); // 1 s of 0.02 s steps

        host.Runtime.Clock.TimeScale = 0f;
        host.StepSeconds(1.0);
        Assert.Equal(50, counter.Steps);
        // 64 frames from the first second plus 64 from the paused one.
        Assert.Equal(128, counter.Frames); // frames and the UI go on while paused
    }

    [Fact]
    public void Surviving_objects_keep_their_components_across_scene_loads_and_are_found_by_type()
    {
        var journal = new List<string>();
        Counter keeper = null!;
        var host = HostFixtures.Booted(
            ("First", b =>
            {
                var o = b.Create("keeper");
                keeper = o.Add<Counter>();
                b.Runtime.SurviveSceneChanges(o);
            }),
            ("Second", _ => { }));
        host.Step();
        // Index 1 is "Second", as Booted adds the scenes to the build list in argument order.
        host.Runtime.LoadScene(1);
        host.Step(2);

        Assert.True(keeper.Exists());
        Assert.Same(keeper, host.Runtime.FindFirst<Counter>());
        // One frame before the load request and two after it: the count carries on through the
        // scene change instead of restarting.
        Assert.Equal(3, keeper.Frames);
        Assert.Single(host.Runtime.PersistentRoots);
    }
}
