/*
 * Checks the hooks a component gets when colliders touch, part, or enter and leave a trigger zone.
 * The scenes are built in Boot with a ContactLog on the objects of interest, which counts hooks by
 * kind and by the other object's name and keeps the details of the last hit. Tests then step the
 * host and compare the counts, since a hook that comes twice is as wrong as one that is missing.
 * Two small components at the end of their tests misbehave inside a hook, by switching a collider
 * off or by throwing.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class CollisionContactTests
{
    [Fact]
    public void A_landing_reports_its_contact_points_impact_speed_and_impulse_to_both_sides()
    {
        ContactLog ground = null!, ball = null!;
        RigidBody body = null!;
        var host = Boot(b =>
        {
            ground = Ground(b).AddComponent<ContactLog>();
            var obj = b.Create("Ball");
            obj.Position = new Vector3(0, 5, 0);
            obj.AddComponent<SphereCollider>().Radius = 0.5f;
            body = obj.Body(mass: 2);
            ball = obj.AddComponent<ContactLog>();
        });
        // 150 steps are 3 s, while the fall takes about 1 s, so the ball has time to settle.
        host.Step(150);

        Assert.Equal(1, ball.Count("hit", "Ground"));
        Assert.Equal(1, ground.Count("hit", "Ball"));
        // A bounce off the ground would be counted as a part, so this shows that the ball stayed
        // down after its one hit.
        Assert.Equal(0, ball.Count("part"));
        // Falling 4.5 m: about 9.4 m/s when it meets the ground.
        Assert.InRange(ball.LastRelativeVelocity.Y, -9.9f, -8.9f);
        // Each side sees the velocity from its own point of view, so the two values are equal with
        // opposite signs.
        Assert.Equal(-ball.LastRelativeVelocity.Y, ground.LastRelativeVelocity.Y, 1e-4f);
        Assert.True(ball.LastContactCount >= 1);
        // The normal points towards the object being told: up for the ball, down for the ground.
        // The impulses below follow the same directions.
        AssertNear(new Vector3(0, 1, 0), ball.LastNormal, 1e-3f);
        AssertNear(new Vector3(0, -1, 0), ground.LastNormal, 1e-3f);
        AssertNear(new Vector3(0, 0, 0), ball.LastPoint, 0.05f);
        Assert.True(ball.LastImpulse.Y > 0f && ground.LastImpulse.Y < 0f, $"impulses {ball.LastImpulse} / {ground.LastImpulse}");

        // Moving the ball away by hand must end the contact like a real separation, with one part
        // hook on each side.
        body.Owner.Position = new Vector3(0, 5, 0);
        host.Step(2);
        Assert.Equal(1, ball.Count("part", "Ground"));
        Assert.Equal(1, ground.Count("part", "Ball"));
    }

    [Fact]
    public void A_fast_swept_body_stopped_short_of_a_wall_is_still_told_of_the_hit_once_with_its_speed()
    {
        ContactLog ball = null!;
        RigidBody body = null!;
        var host = Boot(b =>
        {
            Box(b, "Wall", new Vector3(0, 2, 20), new Vector3(10, 4, 1));
            var obj = b.Create("Ball");
            obj.Position = new Vector3(0, 2, 0);
            obj.AddComponent<SphereCollider>().Radius = 0.5f;
            body = obj.Body(mass: 2, gravity: false);
            // At 30 m/s the ball covers 0.6 m in a step. Sweeping can stop it before the shapes
            // overlap, and the hit must be reported even so.
            body.ContinuousCollision = true;
            ball = obj.AddComponent<ContactLog>();
        });
        body.Velocity = new Vector3(0, 0, 30);
        host.Step(120);

        // The wall's near face is at z = 19.5, so the centre of a ball of radius 0.5 should stop
        // near 19.
        Assert.True(body.Position.Z < 20f, $"the ball went through the wall to {body.Position}");
        Assert.Equal(1, ball.Count("hit", "Wall"));
        Assert.InRange(ball.LastRelativeVelocity.Z, 29f, 31f); // it met the wall at its full 30 m/s
        Assert.True(ball.LastContactCount >= 1);
        // The ball travels along +Z, so the normal from the wall back towards it is -Z.
        AssertNear(new Vector3(0, 0, -1), ball.LastNormal, 1e-2f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_both_hear_of_it()
    {
        RigidBody crate = null!;
        ContactLog pusherLog = null!;
        var host = Boot(b =>
        {
            Ground(b);
            crate = Box(b, "Crate", new Vector3(2, 0.5f, 0)).Body(mass: 5);
            var pusher = Box(b, "Pusher", new Vector3(0, 0.6f, 0), new Vector3(1, 1.2f, 3));
            // A kinematic body is moved by code and not by forces, so the crate cannot push it
            // back.
            pusher.Body(kinematic: true);
            var m = pusher.AddComponent<Mover>();
            m.How = Mover.Means.MovePosition;
            m.Start = pusher.Position;
            pusherLog = pusher.AddComponent<ContactLog>();
        });
        host.Step(100);
        // The crate starts at rest at x = 2 with nothing else to move it sideways, so passing 4
        // means it was pushed.
        Assert.True(crate.Position.X > 4f, $"crate at {crate.Position}");
        // One hit for the whole push: staying in touch must not be reported as new hits.
        Assert.Equal(1, pusherLog.Count("hit", "Crate"));
    }

    /// <summary>
    /// Runs once with the whole object destroyed and once with just its body, because the collider
    /// outlives the body in the second case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_body_ends_its_contacts(bool onlyTheBody)
    {
        ContactLog ground = null!, zone = null!;
        RigidBody crate = null!;
        var host = Boot(b =>
        {
            ground = Ground(b).AddComponent<ContactLog>();
            // The zone reaches from y = 0 to y = 2 and the crate rests inside it, so the crate
            // touches the ground and the trigger at the same time.
            zone = Box(b, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).AddComponent<ContactLog>();
            crate = Box(b, "Crate", new Vector3(0, 0.6f, 0)).Body();
        });
        host.Step(20);
        Assert.Equal(1, ground.Count("hit", "Crate"));
        Assert.Equal(1, zone.Count("enter", "Crate"));

        if (onlyTheBody)
        {
            // The collider stays behind as a static one: it no longer touches as a body, and
            // still sits in the zone.
            crate.DestroySelf();
            host.Step(2);
            Assert.Equal(1, ground.Count("part", "Crate"));
            Assert.Equal(0, zone.Count("leave"));
            Assert.False(crate.Owner.GetComponent<BoxCollider>()!.AttachedBody != null);
            // With its body gone the crate must hold still, so the pose is compared exactly after
            // twenty more steps.
            var position = crate.Owner.Position;
            host.Step(20);
            Assert.Equal(position, crate.Owner.Position);
        }
        else
        {
            crate.Owner.Destroy();
            host.Step(1);
            Assert.Equal(1, ground.Count("part", "Crate"));
            Assert.Equal(1, zone.Count("leave", "Crate"));
            // Further steps must not repeat the leave hook for an object that is already gone.
            host.Step(5);
            Assert.Equal(1, zone.Count("leave", "Crate"));
            Assert.Equal(0, host.World().ContactCount);
        }
    }

    [Fact]
    public void A_hook_that_switches_a_collider_off_gets_the_leaving_hooks_in_the_same_pass()
    {
        ContactLog zone = null!;
        SceneObject visitor = null!;
        var host = Boot(b =>
        {
            // Both boxes are centred on the origin, so the visitor is inside from the start and
            // enters on the first step. Neither has a body; a trigger notices static colliders
            // too.
            zone = Box(b, "Zone", Vector3.Zero, new Vector3(2), trigger: true).AddComponent<ContactLog>();
            visitor = Box(b, "Visitor", Vector3.Zero, new Vector3(0.5f));
            visitor.AddComponent<SwitchOffOnEnter>();
        });
        // A single step has to deliver both the enter and the leave, because the collider goes off
        // while the hooks are being handed out.
        host.Step(1);
        Assert.Equal(1, zone.Count("enter", "Visitor"));
        Assert.Equal(1, zone.Count("leave", "Visitor"));
        Assert.False(visitor.GetComponent<BoxCollider>()!.IsSimulated);
        Assert.Equal(0, host.World().ContactCount);
    }

    /// <summary>
    /// Changes the set of contacts from inside a hook, which the code handing out the hooks has to
    /// cope with.
    /// </summary>
    private sealed class SwitchOffOnEnter : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => GetComponent<BoxCollider>()!.Enabled = false;
    }

    [Fact]
    public void An_exception_in_a_contact_hook_is_logged_and_the_other_hooks_still_run()
    {
        ContactLog zone = null!;
        var host = Boot(b =>
        {
            var z = Box(b, "Zone", Vector3.Zero, new Vector3(2), trigger: true);
            // Sits on the same object as the log and is added ahead of it, so its exception comes
            // up while the log still has to be told.
            z.AddComponent<Throwing>();
            zone = z.AddComponent<ContactLog>();
            Box(b, "Visitor", Vector3.Zero, new Vector3(0.5f));
        });
        host.Step(3);
        Assert.Equal(1, zone.Count("enter"));
        // Three steps give one enter, then a stay on the second and third. The failure on entering
        // must not stop the later hooks.
        Assert.Equal(2, zone.Count("stay"));
        Assert.True(host.Log.Contains("trigger entered hook failed"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}
