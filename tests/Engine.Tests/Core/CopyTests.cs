/*
 * Checks how the runtime copies object hierarchies, from templates or from live objects. Templates
 * registers factories under folder-like paths, Load gives the built template, and Runtime.Copy
 * makes a live object from it. The tests compare the copy with its template for references, copied
 * and run-time fields, lifecycle order, placement and hidden children. The last test covers how
 * templates are listed and what happens when a path is unknown.
 */
using System.Numerics;
using Engine.Templates;

namespace Engine.Tests.Core;

public class CopyTests
{
    private static TemplateRegistry Templates(SceneObject? outside = null)
    {
        var t = new TemplateRegistry();
        t.Register("Cars/Taxi", () =>
        {
            // The name set here does not survive: a loaded template is named after the last part
            // of its path, hence "Taxi(Clone)" for its copy.
            var root = new SceneObject("ignored");
            root.LocalPosition = new Vector3(5, 0, 7);
            var door = new SceneObject("Door", root) { Tag = "Door" };
            var seat = new SceneObject("Seat", root);
            var seatCounter = seat.AddComponent<Counter>();
            var link = root.AddComponent<Linker>();
            link.Target = door;
            link.TargetComponent = seatCounter;
            // With no argument the third entry is null; the reference test fills it in later,
            // since its outside object exists only once the scene is built.
            link.Many = [door, seat, outside!];
            link.Listed = [seatCounter];
            link.Number = 42;
            link.Text = "taxi";
            // Saved and RuntimeOnly get different non-zero values so that a copy shows which one
            // was carried over; RuntimeOnly must come back as 0.
            link.Saved = 7;
            link.RuntimeOnly = 99;
            link.Scratch.Add(1);
            return root;
        });
        t.Register("Cars/Bus", () => new SceneObject());
        t.Register("Cars/Jet", () => new SceneObject());
        t.Register("Levels/One", () => new SceneObject());
        return t;
    }

    [Fact]
    public void A_copy_points_its_inner_references_at_its_own_parts_and_keeps_outer_references()
    {
        SceneObject outside = null!;
        var templates = Templates();
        var host = HostFixtures.Booted(templates, ("Main", b => outside = b.Create("outside")));
        // The template also names an object outside its own hierarchy.
        var template = host.Runtime.Templates.Load("Cars/Taxi")!;
        // Changes the loaded template itself, so the copy below meets two references into the
        // hierarchy and one that leads out of it.
        template.GetComponent<Linker>()!.Many[2] = outside;

        var copy = host.Runtime.Copy(template);
        var link = copy.GetComponent<Linker>()!;

        Assert.Equal("Taxi(Clone)", copy.Name);
        Assert.Equal("Door", copy.GetChild(0).Name); // children keep their names
        // Same compares identity: a reference left on the template's door would have an equal name
        // but fail here.
        Assert.Same(copy.GetChild(0), link.Target);
        Assert.Same(copy.GetChild(1).GetComponent<Counter>(), link.TargetComponent);
        Assert.Same(copy.GetChild(0), link.Many[0]);
        Assert.Same(copy.GetChild(1), link.Many[1]);
        Assert.Same(outside, link.Many[2]);
        // The array must be new as well, or remapping its entries for the copy would rewrite the
        // template's.
        Assert.NotSame(template.GetComponent<Linker>()!.Many, link.Many);
        Assert.Same(copy.GetChild(1).GetComponent<Counter>(), link.Listed[0]);
        Assert.Equal(42, link.Number);
        Assert.Equal("taxi", link.Text);
        Assert.Equal(7, link.Saved);          // marked to copy
        Assert.Equal(0, link.RuntimeOnly);    // run-time state starts fresh
        Assert.Empty(link.Scratch);           // and is not shared with the template
        Assert.Equal("Door", copy.GetChild(0).Tag);
        Assert.Equal(new Vector3(5, 0, 7), copy.Position); // where the template was saved
    }

    [Fact]
    public void A_copy_is_created_and_enabled_inside_the_call_and_started_before_its_first_frame()
    {
        var templates = new TemplateRegistry();
        var journal = new List<string>();
        templates.Register("Levels/Level", () =>
        {
            var root = new SceneObject();
            // The recorder sits on the template with a journal captured from the test, so anything
            // the template itself did would show up in that list.
            root.Add<Recorder>(r => { r.Journal = journal; r.Label = "level"; r.RecordFrames = true; });
            return root;
        });
        var host = HostFixtures.Booted(templates, ("Main", _ => { }));
        host.Step();

        var copy = host.Runtime.Copy(host.Runtime.Templates.Load("Levels/Level")!);
        // A list field is copied with the object, so the copy writes to its own journal.
        var copied = copy.GetComponent<Recorder>()!.Journal!;
        // Empty for two reasons: the template was neither created nor enabled, and the copy has a
        // list of its own.
        Assert.Empty(journal);
        Assert.Equal(["level:created", "level:enabled"], copied);
        // One step is enough for both entries, with started ahead of the first frame.
        host.Step();
        Assert.Equal(["level:created", "level:enabled", "level:started", "level:frame"], copied);

        // The template itself never came to life.
        Assert.False(host.Runtime.Templates.Load("Levels/Level")!.IsLive);
        Assert.Contains(copy, host.Runtime.ActiveScene.Roots);
    }

    [Fact]
    public void A_copy_can_be_placed_and_hung_under_a_parent()
    {
        var templates = Templates();
        SceneObject holder = null!;
        var host = HostFixtures.Booted(templates, ("Main", b =>
        {
            holder = b.Create("holder");
            holder.LocalPosition = new Vector3(100, 0, 0);
        }));
        // The position is a world position: the copy reads back (1, 2, 3) although its parent
        // stands at x = 100.
        var copy = host.Runtime.Copy(host.Runtime.Templates.Load("Cars/Bus")!, new Vector3(1, 2, 3), Quaternion.Identity, holder);
        Assert.Same(holder, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        // An object with a parent is reached through it and must not be listed among the scene
        // roots too.
        Assert.DoesNotContain(copy, host.Runtime.ActiveScene.Roots);
    }

    [Fact]
    public void Copying_a_live_object_copies_its_hidden_children_hidden()
    {
        SceneObject source = null!;
        var host = HostFixtures.Booted(("Main", b =>
        {
            source = b.Create("source");
            // Hidden by its own flag, which the copy has to repeat; otherwise copying would make
            // the child appear.
            new SceneObject("hidden", source).SetActive(false);
        }));
        var copy = host.Runtime.Copy(source);
        Assert.Equal("source(Clone)", copy.Name);
        Assert.False(copy.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_folder_lists_its_templates_in_registration_order_and_a_missing_template_is_logged()
    {
        var host = HostFixtures.Booted(Templates(), ("Main", _ => { }));
        // Only paths under Cars are returned, so Levels/One stays out, and the order is neither
        // alphabetical nor otherwise sorted.
        var cars = host.Runtime.Templates.LoadFolder("Cars");
        Assert.Equal(["Taxi", "Bus", "Jet"], cars.Select(c => c.Name));
        Assert.Same(cars[1], host.Runtime.Templates.LoadFolder("Cars")[1]); // built once

        // An unknown path gives null plus a log entry, while an unknown folder gives an empty list
        // that callers can loop over.
        Assert.Null(host.Runtime.Templates.Load("Cars/Nope"));
        Assert.True(host.Log.Contains("Cars/Nope"));
        Assert.Empty(host.Runtime.Templates.LoadFolder("Nothing"));
    }
}
