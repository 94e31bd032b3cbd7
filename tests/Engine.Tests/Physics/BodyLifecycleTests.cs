/*
 * Checks what happens to bodies and colliders as they are added, removed, switched off and on,
 * moved under another object or copied, and that the simulation repeats exactly. Each test boots a
 * host of its own whose builder places the objects, then steps it and reads poses, velocities or
 * ray hits. A step is 0.02 s, so expected distances follow from speed and step count. Changes to
 * the scene are mostly followed by a step before the checks, so that the simulation has taken them
 * in.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Templates;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class BodyLifecycleTests
{
    [Fact]
    public void The_physics_world_is_made_when_the_first_collider_comes_to_life()
    {
        var host = Boot(_ => { });
        // With no collider in the scene there is no world at all, so code that reads Physics must
        // be ready for null.
        Assert.Null(host.Runtime.Physics);
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>();
        Assert.Null(host.Runtime.Physics);   // a detached object is inert
        host.Runtime.AddToScene(box);
        Assert.IsType<PhysicsWorld>(host.Runtime.Physics);
        // Asking through Of must hand back the world already there; a second one would split the
        // colliders between two simulations.
        Assert.Same(host.Runtime.Physics, PhysicsWorld.Of(host.Runtime));
    }

    [Fact]
    public void A_body_added_at_run_time_falls_and_a_removed_one_stays_put_as_a_static_collider()
    {
        // Filled in by the builder, which Boot runs before it returns, so it can be used right
        // after.
        SceneObject crate = null!;
        var host = Boot(b =>
        {
            Ground(b);
            crate = Box(b, "Crate", new Vector3(0, 5, 0));
        });
        host.Step(20);
        // A collider without a body is static, so gravity leaves it exactly where it was.
        Assert.Equal(5f, crate.Position.Y);

        var body = crate.AddComponent<RigidBody>();
        host.Step(20);
        // Twenty steps are 0.4 s, a free fall of roughly 0.8 m from 5, which leaves a margin under
        // the 4.5 limit.
        Assert.True(crate.Position.Y < 4.5f);

        body.DestroySelf();
        // Lets the removal take effect before the pose is noted; the twenty steps after it must
        // then change nothing.
        host.Step(1);
        var position = crate.Position;
        host.Step(20);
        Assert.Equal(position, crate.Position);
        // The ray starts above the crate and points down, so it meets the crate before the ground
        // if the collider is still there.
        Assert.True(host.World().Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.Object.Name);
    }

    [Fact]
    public void A_sleeping_body_wakes_and_falls_when_what_it_rests_on_goes()
    {
        RigidBody crate = null!;
        SceneObject shelf = null!;
        var host = Boot(b =>
        {
            Ground(b);
            shelf = Box(b, "Shelf", new Vector3(0, 3, 0), new Vector3(3, 0.2f, 3));
            crate = Box(b, "Crate", new Vector3(0, 3.7f, 0)).Body();
        });
        // The crate must really be asleep first, since a sleeping body is skipped by the
        // simulation and would hang in the air if nothing woke it.
        Assert.True(host.StepUntil(() => crate.IsSleeping, 6));
        shelf.SetActive(false);
        // Thirty steps are 0.6 s, a fall of about 1.8 m, so the crate is well below the shelf's
        // height of 3 and still far from settling again.
        host.Step(30);
        Assert.False(crate.IsSleeping);
        Assert.True(crate.Position.Y < 3f, $"crate still hangs at {crate.Position}");
    }

    [Fact]
    public void Switching_a_body_object_off_and_on_keeps_its_pose_and_velocity()
    {
        RigidBody body = null!;
        // Gravity is off so that the velocity stays at 3 m/s and any change comes from the
        // switching.
        var host = Boot(b => body = Box(b, "Puck", new Vector3(0, 1, 0)).Body(gravity: false));
        body.Velocity = new Vector3(3, 0, 0);
        host.Step(10);
        var position = body.Position;
        body.Owner.SetActive(false);
        Assert.False(body.IsSimulated);
        host.Step(10);
        Assert.Equal(position, body.Position);
        body.Owner.SetActive(true);
        host.Step(1);
        Assert.True(body.IsSimulated);
        AssertNear(new Vector3(3, 0, 0), body.Velocity, 1e-5f);
        // One step of 0.02 s at 3 m/s is 0.06 m, so time spent switched off must not be made up
        // for.
        AssertNear(position + new Vector3(0.06f, 0, 0), body.Position, 1e-4f);
    }

    [Fact]
    public void A_body_switched_off_lets_rays_and_bodies_through_and_on_again_blocks_them_with_its_old_shapes()
    {
        RigidBody gate = null!;
        RigidBody ball = null!;
        var host = Boot(b =>
        {
            gate = Box(b, "Gate", new Vector3(0, 1, 0), new Vector3(1, 2, 4)).Body(gravity: false, kinematic: true);
            ball = Box(b, "Ball", new Vector3(-6, 1, 0), new Vector3(0.5f, 0.5f, 0.5f)).Body(gravity: false);
        });
        var world = host.World();
        host.Step(1);
        // The body, the shape and the body count are noted now so that the checks after switching
        // on can show that the same ones are used again.
        var simulated = gate.Handle!.Body;
        var collider = gate.Owner.GetComponent<BoxCollider>()!;
        var shape = collider.Shape;
        int bodies = world.SimulatedBodyCount;

        gate.Owner.SetActive(false);
        host.Step(1);
        // The ray runs along Z through the gate's middle. The ball waits at x = -6, out of its
        // way, so a hit could only be the gate.
        Assert.False(world.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, out _, 20f));
        ball.Velocity = new Vector3(6, 0, 0);
        host.Step(100);   // two seconds: twelve metres, straight through where the gate stood
        Assert.True(ball.Position.X > 5f, $"the ball stopped at {ball.Position} at a switched-off gate");

        // Puts the ball back at its start with the same speed, so the second run differs from the
        // first just by the gate.
        ball.Owner.Position = new Vector3(-6, 1, 0);
        ball.Velocity = new Vector3(6, 0, 0);
        gate.Owner.SetActive(true);
        host.Step(100);
        Assert.True(ball.Position.X < 0f, $"the ball passed the gate switched on again: {ball.Position}");
        Assert.Same(simulated, gate.Handle!.Body);
        Assert.Same(shape, collider.Shape);
        Assert.Equal(bodies, world.SimulatedBodyCount);
        Assert.True(world.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, out var hit, 20f));
        // The gate is 4 deep about z = 0, so a ray coming from z = -10 meets its near face at -2.
        // With a depth of 8, further down, it is -4.
        Assert.Equal(-2f, hit.Point.Z, 3);

        // A size changed while off is built anew.
        gate.Owner.SetActive(false);
        collider.Size = new Vector3(1, 2, 8);
        // The old shape may be reused just when nothing changed. Keeping it here would still give
        // a hit at -2.
        gate.Owner.SetActive(true);
        host.Step(1);
        Assert.True(world.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, out hit, 20f));
        Assert.Equal(-4f, hit.Point.Z, 3);

        // Destroyed while off, it leaves the simulation for good.
        gate.Owner.SetActive(false);
        gate.Owner.Destroy();
        host.Step(1);
        Assert.Equal(bodies - 1, world.SimulatedBodyCount);
    }

    [Fact]
    public void A_collider_moved_under_a_body_joins_it_and_leaves_it_when_taken_out()
    {
        RigidBody body = null!;
        SceneObject crate = null!, holder = null!;
        var host = Boot(b =>
        {
            holder = Box(b, "Holder", new Vector3(0, 10, 0));
            body = holder.Body(gravity: false);
            crate = Box(b, "Crate", new Vector3(3, 10, 0));
        });
        host.Step(1);
        // Neither the crate nor its parents have a body yet, so its collider stands alone as a
        // static one.
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedBody);
        crate.SetParent(holder);
        host.Step(1);
        Assert.Same(body, crate.GetComponent<BoxCollider>()!.AttachedBody);
        // Two equal boxes at x = 0 and x = 3 share a centre at 1.5. The value is in the body's own
        // space: the holder stands at y = 10, yet Y is 0 here.
        AssertNear(new Vector3(1.5f, 0, 0), body.CenterOfMass, 1e-5f);

        body.AngularVelocity = new Vector3(0, MathF.PI, 0);   // half a turn per second about the shared centre
        // Fifty steps are one second, half a turn about x = 1.5, so the two boxes change places.
        host.Step(50);
        AssertNear(new Vector3(0, 10, 0), crate.Position, 0.01f);
        AssertNear(new Vector3(3, 10, 0), holder.Position, 0.01f);

        crate.SetParent(null);
        host.Step(1);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
    }

    /// <summary>
    /// Builds a crate that is lopsided on purpose to copy: a lid on a child, off-centre shapes, a
    /// trigger, and mass, drag and friction set to chosen values. A setting lost in copying is then
    /// likely to show in the motion or in the checks.
    /// </summary>
    private static SceneObject BuildCrate(SceneObject? at = null)
    {
        var crate = new SceneObject("Crate");
        crate.Position = new Vector3(0.3f, 6, 0);
        crate.Rotation = Rotations.FromEuler(20, 35, 10);
        var lid = new SceneObject("Lid", crate) { LocalPosition = new Vector3(0, 0.6f, 0) };
        lid.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.2f, 1.2f);
        var shell = crate.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1, 1, 1.5f);
        shell.Center = new Vector3(0, 0, 0.1f);
        var ball = crate.AddComponent<SphereCollider>();
        ball.Radius = 0.4f;
        ball.Center = new Vector3(0, -0.5f, 0);
        crate.AddComponent<CapsuleCollider>().IsTrigger = true;
        var rb = crate.AddComponent<RigidBody>();
        rb.Mass = 40;
        rb.Drag = 0.3f;
        rb.AngularDrag = 0.7f;
        rb.Friction = 0.8f;
        return crate;
    }

    /// <summary>
    /// Notes the pose after each step, so entry 0 is the state after the first step and the
    /// starting pose is not in the list.
    /// </summary>
    private static List<(Vector3, Quaternion)> Run(Engine.Hosting.HeadlessHost host, SceneObject crate, int steps)
    {
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < steps; i++) { host.Step(); poses.Add((crate.Position, crate.Rotation)); }
        return poses;
    }

    [Fact]
    public void A_copy_of_a_template_simulates_exactly_like_the_original()
    {
        SceneObject original = null!;
        var first = Boot(b => { Ground(b); original = b.Add(BuildCrate()); });
        var expected = Run(first, original, 150);

        var templates = new TemplateRegistry();
        templates.Register("Props/Crate", () => BuildCrate());
        SceneObject copy = null!;
        var second = Boot(b => Ground(b), templates);
        // Load gives the registered template, and Copy makes from it the object that lives in the
        // scene.
        copy = second.Runtime.Copy(second.Runtime.Templates.Load("Props/Crate")!);
        var rb = copy.GetComponent<RigidBody>()!;
        Assert.Equal((40f, 0.3f, 0.7f, 0.8f), (rb.Mass, rb.Drag, rb.AngularDrag, rb.Friction));
        Assert.True(copy.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.Equal(new Vector3(0, 0, 0.1f), copy.GetComponent<BoxCollider>()!.Center);

        // Compares all 150 poses without tolerance. This holds just as long as both hosts have the
        // same ground and are stepped equally often.
        Assert.Equal(expected, Run(second, copy, 150));
        // Guards against an empty success: two crates that never moved would also agree. Falling
        // from 6 to below 1.5 means contact with the ground was part of the run.
        Assert.True(expected[^1].Item1.Y < 1.5f, $"the crate should have landed: {expected[^1].Item1}");
    }

    [Fact]
    public void Two_identical_runs_give_bit_identical_poses()
    {
        // Boots its own host on each call, so the two runs share no state and differences can come
        // just from the simulation.
        static List<(Vector3, Quaternion)> Pile()
        {
            var bodies = new List<RigidBody>();
            var host = Boot(b =>
            {
                Ground(b);
                for (int i = 0; i < 24; i++)
                {
                    // Spreads the boxes over four places in X and three in Z, each 1.1 higher than
                    // the last. Box 5 stands at x = 1 * 0.7 - 1 = -0.3, y = 1 + 5.5 = 6.5, z = 2 *
                    // 0.5 = 1, with a mass of 1 + 0 = 1.
                    var box = Box(b, $"Box{i}", new Vector3((i % 4) * 0.7f - 1, 1 + i * 1.1f, (i % 3) * 0.5f), new Vector3(1, 0.8f, 1.2f));
                    box.Rotation = Rotations.FromEuler(i * 7, i * 13, i * 3);
                    bodies.Add(box.Body(mass: 1 + i % 5));
                }
            });
            host.Step(300);
            return bodies.Select(r => (r.Position, r.Rotation)).ToList();
        }

        var a = Pile();
        var b = Pile();
        for (int i = 0; i < a.Count; i++)
        {
            // Ordinary float equality takes 0 and -0 as the same; comparing the bits of X tells
            // them apart. The line below compares the whole pose by value.
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Item1.X), BitConverter.SingleToInt32Bits(b[i].Item1.X));
            Assert.Equal(a[i], b[i]);
        }
    }
}
