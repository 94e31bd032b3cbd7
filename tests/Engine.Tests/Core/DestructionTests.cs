/*
 * Checks that destruction is deferred: a request leaves the target in place until the frame ends,
 * although a component lookup skips the doomed component straight away. Each test builds a scene
 * through HostFixtures.Booted, asks for destruction between steps, and mostly asserts once before
 * host.Step() and again after it. The Counter and Recorder probes supply the evidence as frame
 * counts and journal entries.
 */
namespace Engine.Tests.Core;

public class DestructionTests
{
    [Fact]
    public void A_destroyed_object_still_exists_until_the_end_of_the_frame_then_reads_as_gone()
    {
        var journal = new List<string>();
        SceneObject victim = null!, child = null!;
        Counter probe = null!;
        var host = HostFixtures.Booted(("Main", b =>
        {
            victim = b.Create("victim");
            victim.Add<Recorder>(r => { r.Journal = journal; r.Label = "v"; });
            child = new SceneObject("child", victim);
            probe = child.Add<Counter>();
        }));
        host.Step();
        // Drops the created, enabled and started entries, so the comparison after the step sees
        // teardown only.
        journal.Clear();

        victim.Destroy();
        victim.Destroy(); // harmless
        // Third request for the same object, this time through the runtime. The journal below
        // still shows one disabled and one destroyed entry, so repeated requests collapse into
        // one.
        host.Runtime.Destroy(victim);
        Assert.True(victim.Exists());
        Assert.True(probe.Exists());
        Assert.Empty(journal);

        host.Step();
        Assert.False(victim.Exists());
        Assert.False(child.Exists());
        Assert.False(probe.Exists());
        Assert.Equal(["v:disabled", "v:destroyed"], journal);
        Assert.DoesNotContain(victim, host.Runtime.ActiveScene.Roots);
        Assert.Null(host.Runtime.FindFirst<Counter>());
        // The managed object stays reachable after destruction, so its count can still be read;
        // three more steps must leave it unchanged.
        int frames = probe.Frames;
        host.Step(3);
        Assert.Equal(frames, probe.Frames);
    }

    [Fact]
    public void Destroying_a_component_removes_it_at_the_end_of_the_frame_and_a_new_one_can_replace_it_at_once()
    {
        SceneObject obj = null!;
        var host = HostFixtures.Booted(("Main", b => b.Create("o").Add<Counter>()));
        obj = host.Runtime.ActiveScene.Roots[0];
        host.Step();

        var old = obj.GetComponent<Counter>()!;
        old.DestroySelf();
        // A component on its way out counts as absent, so the same kind can be added again.
        Assert.Null(obj.GetComponent<Counter>());
        var replacement = obj.AddComponent<Counter>();
        host.Step();
        Assert.False(old.Exists());
        Assert.Same(replacement, obj.GetComponent<Counter>());
        // The old component has to leave the list itself, not merely be skipped by GetComponent.
        Assert.Single(obj.Components);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_a_parent_that_lives_on()
    {
        SceneObject parent = null!, child = null!;
        var host = HostFixtures.Booted(("Main", b =>
        {
            parent = b.Create("parent");
            child = new SceneObject("child", parent);
        }));
        child.Destroy();
        Assert.Equal(1, parent.ChildCount); // still there within the frame
        host.Step();
        Assert.Equal(0, parent.ChildCount);
        Assert.True(parent.Exists());
    }

    [Fact]
    public void Null_and_missing_references_read_as_not_existing()
    {
        SceneObject? none = null;
        Component? nothing = null;
        Assert.False(none.Exists());
        Assert.False(nothing.Exists());
    }
}
