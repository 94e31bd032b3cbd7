/*
 * Checks when trigger contacts begin, continue and end, and who is told. Scenes pair a trigger
 * zone with a visitor, and ContactLog components on the objects record each hook with its physics
 * step. After stepping the host, tests compare the counts and step numbers with values worked out
 * from sizes and speed. Further cases cover sleeping bodies, switching colliders or objects off
 * and on, colliders on children of a body, and the table of colliding layers.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class TriggerContactTests
{
    public enum Role { Static, Kinematic, Dynamic }

    // The mover travels from 5 m away at 2 m/s; the 2 m zone and the 0.5 m visitor overlap while
    // they are less than 1.25 m apart: from step 94 (after 1.88 s) until step 157 (3.14 s).
    private const long EnterStep = 94, LeaveStep = 157;

    /// <summary>
    /// Static means no RigidBody at all. Velocity and MovePosition therefore need a Kinematic or
    /// Dynamic role, because Mover fetches the body for them; SetPosition works with any role. Null
    /// means leaves the object standing still.
    /// </summary>
    private static SceneObject Place(SceneBuilder b, string name, Role role, Vector3 at, float size, bool trigger, Mover.Means? means)
    {
        var obj = Box(b, name, at, new Vector3(size), trigger);
        if (role != Role.Static) obj.Body(gravity: false, kinematic: role == Role.Kinematic);
        // Start is the placed position, so the mover's computed path begins where the object
        // already is.
        if (means is { } how) { var m = obj.AddComponent<Mover>(); m.How = how; m.Start = at; }
        obj.AddComponent<ContactLog>();
        return obj;
    }

    /// <summary>
    /// The rows cover pairs with and without bodies, and each way of moving. When the last value is
    /// true the zone travels and the visitor waits at the origin; the distances are the same, so
    /// the expected steps do not change.
    /// </summary>
    [Theory]
    [InlineData(Role.Static, Role.Dynamic, Mover.Means.Velocity, false)]
    [InlineData(Role.Static, Role.Kinematic, Mover.Means.MovePosition, false)]
    [InlineData(Role.Static, Role.Static, Mover.Means.SetPosition, false)]
    [InlineData(Role.Static, Role.Dynamic, Mover.Means.SetPosition, false)]
    [InlineData(Role.Kinematic, Role.Kinematic, Mover.Means.MovePosition, false)]
    [InlineData(Role.Dynamic, Role.Dynamic, Mover.Means.Velocity, false)]
    [InlineData(Role.Kinematic, Role.Static, Mover.Means.MovePosition, true)]
    [InlineData(Role.Dynamic, Role.Static, Mover.Means.Velocity, true)]
    [InlineData(Role.Static, Role.Static, Mover.Means.SetPosition, true)]
    public void A_crossing_enters_stays_every_step_and_leaves_on_both_sides(Role zoneRole, Role visitorRole, Mover.Means how, bool zoneMoves)
    {
        SceneObject zone = null!, visitor = null!;
        var host = Boot(b =>
        {
            zone = Place(b, "Zone", zoneRole, zoneMoves ? new Vector3(-5, 0, 0) : Vector3.Zero, 2f, true, zoneMoves ? how : null);
            visitor = Place(b, "Visitor", visitorRole, zoneMoves ? Vector3.Zero : new Vector3(-5, 0, 0), 0.5f, false, zoneMoves ? null : how);
        });
        // 200 steps are 4 s, or 8 m at 2 m/s: well past the end of the overlap.
        host.Step(200);

        foreach (var (log, other) in new[] { (zone.GetComponent<ContactLog>()!, "Visitor"), (visitor.GetComponent<ContactLog>()!, "Zone") })
        {
            Assert.Equal(1, log.Count("enter", other));
            Assert.Equal(1, log.Count("leave", other));
            // The mover covers 0.04 m a step. It has to close 3.75 m, which is 93.75 steps, so 94
            // is the first step with an overlap; one step either way is allowed.
            Assert.InRange(log.First("enter"), EnterStep - 1, EnterStep + 1);
            // Overlap ends after 6.25 m, or 156.25 steps, so 157 is the first step apart.
            Assert.InRange(log.First("leave"), LeaveStep - 1, LeaveStep + 1);
            // The entering and leaving steps do not report a stay, but each step between them
            // does: for 94 and 157 that makes 62.
            Assert.Equal(log.First("leave") - log.First("enter") - 1, log.Count("stay", other));
            Assert.Equal(0, log.Count("hit"));
        }
        // A trigger never pushes.
        var mover = zoneMoves ? zone : visitor;
        // The start at -5 plus 8 m of travel gives 3, which would differ if the contact had slowed
        // or deflected the mover.
        Assert.Equal(3f, mover.Position.X, 1e-3f);
        Assert.Equal(0f, mover.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_body_resting_asleep_in_a_zone_stays_inside()
    {
        RigidBody crate = null!;
        ContactLog zone = null!;
        var host = Boot(b =>
        {
            Ground(b);
            // The zone spans y = 0 to 2. The crate starts inside it, between 1 and 2, and settles
            // between 0 and 1, so it is inside throughout and one enter is expected.
            zone = Box(b, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).AddComponent<ContactLog>();
            crate = Box(b, "Crate", new Vector3(0, 1.5f, 0)).Body();
        });
        Assert.True(host.StepUntil(() => crate.IsSleeping, 6));
        // Taken once the crate sleeps, so that the 100 steps that follow must each add one stay
        // although nothing moves.
        int staysBefore = zone.Count("stay", "Crate");
        host.Step(100);
        Assert.True(crate.IsSleeping);
        Assert.Equal(1, zone.Count("enter", "Crate"));
        Assert.Equal(0, zone.Count("leave"));
        Assert.Equal(staysBefore + 100, zone.Count("stay", "Crate"));
    }

    [Theory]
    [InlineData("visitor collider")]
    [InlineData("visitor object")]
    [InlineData("zone collider")]
    [InlineData("zone object")]
    public void Switching_a_collider_or_its_object_off_ends_its_contacts_at_once(string what)
    {
        SceneObject zone = null!, visitor = null!;
        var host = Boot(b =>
        {
            zone = Box(b, "Zone", Vector3.Zero, new Vector3(2), trigger: true);
            zone.AddComponent<ContactLog>();
            visitor = Box(b, "Visitor", new Vector3(0.5f, 0, 0), new Vector3(0.5f));
            visitor.AddComponent<ContactLog>();
        });
        // Lets the enter be reported first; without it there would be no contact to end.
        host.Step(3);
        var zoneLog = zone.GetComponent<ContactLog>()!;
        var visitorLog = visitor.GetComponent<ContactLog>()!;
        Assert.Equal(1, zoneLog.Count("enter", "Visitor"));

        // Choosing the case already switches the part off. What is kept in the variable is the
        // action that switches it on again later.
        Action on = what switch
        {
            "visitor collider" => Switch(visitor.GetComponent<BoxCollider>()!),
            "visitor object" => Switch(visitor),
            "zone collider" => Switch(zone.GetComponent<BoxCollider>()!),
            _ => Switch(zone),
        };
        // The side that stays on hears of it before any further step.
        var stillOn = what.StartsWith("visitor") ? zoneLog : visitorLog;
        Assert.Equal(1, stillOn.Count("leave"));
        // With only the collider off, its object and log are still active, so that side must hear
        // of the leave as well. For a whole object switched off, nothing is asserted about its own
        // log.
        if (what.EndsWith("collider")) Assert.Equal(1, (stillOn == zoneLog ? visitorLog : zoneLog).Count("leave"));

        // Further steps must not report the same leave again.
        host.Step(5);
        Assert.Equal(1, stillOn.Count("leave"));
        on();
        host.Step(1);
        // Switching back on while still overlapping counts as a new contact, so one step brings a
        // second enter.
        Assert.Equal(2, stillOn.Count("enter"));
    }

    /// <summary>
    /// Switches off at once and returns the undo. The argument's static type picks between this
    /// overload and the one for whole objects.
    /// </summary>
    private static Action Switch(Component c) { c.Enabled = false; return () => c.Enabled = true; }

    private static Action Switch(SceneObject o) { o.SetActive(false); return () => o.SetActive(true); }

    [Fact]
    public void A_collider_on_a_child_of_a_body_tells_the_child_and_the_body_owner()
    {
        ContactLog car = null!, shell = null!, zone = null!;
        var host = Boot(b =>
        {
            zone = Box(b, "Zone", Vector3.Zero, new Vector3(2), trigger: true).AddComponent<ContactLog>();
            var root = b.Create("Car");
            root.Position = new Vector3(-5, 0, 0);
            var child = new SceneObject("Shell", root);
            child.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            shell = child.AddComponent<ContactLog>();
            var rb = root.Body(gravity: false);
            rb.Velocity = new Vector3(2, 0, 0);
            car = root.AddComponent<ContactLog>();
        });
        host.Step(200);
        // The zone sees one visitor, named after the object that owns the collider, even though
        // two objects on the other side are told.
        Assert.Equal(1, zone.Count("enter", "Shell"));
        Assert.Equal(1, shell.Count("enter", "Zone"));
        Assert.Equal(1, car.Count("enter", "Zone"));
        Assert.Equal(1, car.Count("leave", "Zone"));
        // The body's owner receives the same stays as the child, one for one.
        Assert.Equal(shell.Count("stay"), car.Count("stay"));
    }

    [Fact]
    public void The_layer_table_decides_which_layers_touch()
    {
        RigidBody sinker = null!, floater = null!;
        ContactLog zone = null!;
        var host = Boot(b =>
        {
            // Boot has not returned a host yet, so the world is looked up through the builder's
            // runtime. The pair is set before any object exists.
            var world = PhysicsWorld.Of(b.Runtime);
            world.SetLayersCollide(8, 9, false);
            Ground(b).Layer = 9;
            sinker = Box(b, "Sinker", new Vector3(-3, 5, 0)).Body();
            sinker.Owner.Layer = 8;
            floater = Box(b, "Floater", new Vector3(3, 1, 0)).Body();
            // This zone lies on the sinker's path, which falls from y = 5 at the same x. It shares
            // the ground's layer, so the table must silence triggers as well as solid contacts.
            var z = Box(b, "Zone", new Vector3(-3, 3, 0), new Vector3(1, 2, 1), trigger: true);
            z.Layer = 9;
            zone = z.AddComponent<ContactLog>();
        });
        host.Step(100);
        Assert.True(sinker.Position.Y < -5f, $"sinker at {sinker.Position}");
        // The floater keeps its default layer and rests on the ground with its centre half a metre
        // up, which shows that the ground still stops others.
        Assert.Equal(0.5f, floater.Position.Y, 0.02f);
        Assert.Empty(zone.Lines);
        // The pair was switched off as (8, 9), so reading it as (9, 8) shows that order does not
        // matter. Layer 8 against itself is unaffected.
        Assert.False(host.World().LayersCollide(9, 8));
        Assert.True(host.World().LayersCollide(8, 8));
    }
}
