/*
 * Checks how a rigid body moves under gravity, forces, torques, drag, kinematic targets and direct
 * pose writes. Each test boots a small scene, advances it in steps of 0.02 s and compares the
 * result with a value worked out by hand. Forces that must arrive inside a step are added from a
 * StepAction component, whose step counter picks the steps to push in; other changes are made
 * between steps. Many bodies have gravity off, so that the tested effect is the only one acting.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void A_body_falls_onto_the_ground_rests_and_falls_asleep()
    {
        RigidBody crate = null!;
        var host = Boot(b =>
        {
            Ground(b);
            crate = Box(b, "Crate", new Vector3(0, 5, 0)).Body(mass: 20);
        });

        // Half a second of free fall gives a speed of about 4.9 m/s and a drop of about 1.2 m, so
        // both limits below leave room.
        host.Step(25);
        Assert.True(crate.Position.Y < 4.5f && crate.Velocity.Y < -4f, $"falling: y {crate.Position.Y}, vy {crate.Velocity.Y}");

        Assert.True(host.StepUntil(() => crate.IsSleeping, 6), "the crate never came to rest");
        // The ground's surface is at 0 and the box is 1 m high, so its centre rests at 0.5.
        Assert.Equal(0.5f, crate.Position.Y, 0.02f);
        Assert.Equal(0f, crate.Position.X, 1e-3f);
        Assert.True(crate.Velocity.Length() < 0.05f);
        // A dot product above 0.9999 allows a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, crate.Rotation) > 0.9999f, $"tilted: {crate.Rotation}");

        // Asleep it stays exactly where it is; the write-back does not wake it up again.
        var pose = crate.Position;
        host.Step(50);
        Assert.True(crate.IsSleeping);
        Assert.Equal(pose, crate.Position);
    }

    [Fact]
    public void Gravity_acts_in_the_very_step_and_can_be_changed()
    {
        RigidBody ball = null!;
        var host = Boot(b => ball = Box(b, "Ball", new Vector3(0, 100, 0)).Body());
        host.Step(1);
        // A single step already shows 9.81 × 0.02 = 0.1962 m/s, so gravity is applied in the same
        // step and not one later.
        Assert.Equal(-9.81f * Step, ball.Velocity.Y, 1e-4f);
        host.Step(49);
        Assert.Equal(-9.81f, ball.Velocity.Y, 1e-3f);

        host.World().Gravity = Vector3.Zero;
        host.Step(10);
        // Ten steps without gravity leave the speed as it was: the new value stops the
        // acceleration, not the motion.
        Assert.Equal(-9.81f, ball.Velocity.Y, 1e-3f);

        // A vector that is not finite is turned down and logged, and the zero set just before
        // still reads back.
        host.World().Gravity = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Vector3.Zero, host.World().Gravity);
        Assert.True(host.Log.Contains("gravity"));
    }

    [Theory]
    // kind, mass, push, expected velocity (x) after the first step
    [InlineData(ForceKind.Force, 2f, 100f, 1f)]            // 100 N on 2 kg for 0.02 s
    [InlineData(ForceKind.Acceleration, 2f, 100f, 2f)]     // 100 m/s² for 0.02 s
    [InlineData(ForceKind.Impulse, 2f, 10f, 5f)]           // 10 N·s on 2 kg
    [InlineData(ForceKind.VelocityChange, 2f, 10f, 10f)]
    public void A_push_added_before_a_step_shows_in_that_step(ForceKind kind, float mass, float push, float expected)
    {
        RigidBody body = null!;
        var host = Boot(b =>
        {
            body = Box(b, "Sled", new Vector3(0, 10, 0)).Body(mass, gravity: false);
            // Pushing in step 1 alone makes the result a single step's worth: 100 N on 2 kg is 50
            // m/s², which over 0.02 s gives 1 m/s. The two kinds expected to ignore mass use the
            // same 2 kg, so dividing by it would show.
            body.Owner.AddComponent<StepAction>().Action = s => { if (s.Steps == 1) body.AddForce(new Vector3(push, 0, 0), kind); };
        });
        host.Step(1);
        Assert.Equal(expected, body.Velocity.X, 1e-4f);
        // Three more steps without a push must not change the speed. A force that was not cleared
        // after its step would go on accelerating the body.
        host.Step(3);
        Assert.Equal(expected, body.Velocity.X, 1e-4f);
    }

    [Fact]
    public void A_steady_force_builds_speed_step_by_step_without_lag()
    {
        RigidBody body = null!;
        var speeds = new List<float>();
        var host = Boot(b =>
        {
            body = Box(b, "Car", new Vector3(0, 10, 0)).Body(mass: 1200, gravity: false);
            body.Owner.AddComponent<StepAction>().Action = _ => body.AddForce(new Vector3(0, 0, 12000));
        });
        // 12,000 N on 1,200 kg is 10 m/s², or 0.2 m/s per step. The first entry would be 0 if a
        // force took effect one step late. Rounding removes the float error that builds up over
        // the additions, since the arrays are compared exactly.
        for (int i = 0; i < 4; i++) { host.Step(1); speeds.Add(body.Velocity.Z); }
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f }, speeds.Select(s => MathF.Round(s, 4)));
    }

    [Theory]
    [InlineData(90f, 1f, 0f, 0f)]    // facing +x: its forward push goes to +x
    [InlineData(180f, 0f, 0f, -1f)]  // facing -z
    [InlineData(-90f, -1f, 0f, 0f)]  // facing -x
    public void A_relative_force_pushes_along_the_body_frame(float yaw, float ex, float ey, float ez)
    {
        RigidBody body = null!;
        var host = Boot(b =>
        {
            body = Box(b, "Car", new Vector3(0, 10, 0)).Body(mass: 1200, gravity: false);
            body.Owner.Rotation = Rotations.FromEuler(0, yaw, 0);
            // 1,200 N on 1,200 kg is 1 m/s², so 50 steps bring the body to 1 m/s. The last ten of
            // the 60 steps run without a push and must keep that speed.
            body.Owner.AddComponent<StepAction>().Action = s => { if (s.Steps <= 50) body.AddRelativeForce(new Vector3(0, 0, 1200)); };
        });
        host.Step(60);
        AssertNear(new Vector3(ex, ey, ez), body.Velocity, 1e-3f);
        // A relative force acts through the centre of mass, so it must add no spin.
        AssertNear(Vector3.Zero, body.AngularVelocity, 1e-4f);
    }

    [Fact]
    public void A_relative_torque_turns_about_the_body_axis_and_an_off_centre_push_spins()
    {
        RigidBody spun = null!, pushed = null!;
        var host = Boot(b =>
        {
            spun = Box(b, "Spun", new Vector3(-10, 10, 0)).Body(gravity: false);
            spun.Owner.Rotation = Rotations.FromEuler(0, 0, 90); // its up axis now points along -x
            pushed = Box(b, "Pushed", new Vector3(10, 10, 0)).Body(gravity: false);
            // One driver pushes both bodies in the same step. They stand 20 m apart, so neither
            // can disturb the other.
            b.Create("Driver").AddComponent<StepAction>().Action = s =>
            {
                if (s.Steps != 1) return;
                // A velocity change does not depend on inertia: 2 rad/s about the body's up axis,
                // which points along -x, gives (-2, 0, 0) in the world.
                spun.AddRelativeTorque(new Vector3(0, 2, 0), ForceKind.VelocityChange);
                // The lever arm of 0.5 m turns an impulse of 1 into an angular impulse of 0.5;
                // divided by the inertia of 1/6 this gives the 3 rad/s expected below. The centre
                // still gets the full impulse as 1 m/s.
                pushed.AddForceAtPosition(new Vector3(0, 0, 1), pushed.Position + new Vector3(0.5f, 0, 0), ForceKind.Impulse);
            };
        });
        host.Step(1);
        AssertNear(new Vector3(-2, 0, 0), spun.AngularVelocity, 1e-4f);
        AssertNear(new Vector3(0, 0, 1), pushed.Velocity, 1e-4f);
        // r = +x, F = +z: r × F points along -y; a unit cube has inertia 1/6 about each axis.
        AssertNear(new Vector3(0, -3, 0), pushed.AngularVelocity, 1e-3f);
    }

    [Theory]
    // drag per second, speed after one second from 10 m/s: each step keeps 1 - drag × 0.02
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 6.0501f)]
    [InlineData(1f, 3.6417f)]
    [InlineData(80f, 0f)]  // more than one step can take: stops at once
    public void Drag_per_second_becomes_damping_per_step(float drag, float expected)
    {
        RigidBody linear = null!, angular = null!;
        var host = Boot(b =>
        {
            linear = Box(b, "Linear", new Vector3(0, 10, -5)).Body(gravity: false);
            linear.Drag = drag;
            linear.Velocity = new Vector3(10, 0, 0);
            angular = Box(b, "Angular", new Vector3(0, 10, 5)).Body(gravity: false);
            angular.AngularDrag = drag;
            angular.AngularVelocity = new Vector3(0, 10, 0);
        });
        // Fifty steps make one second. A drag of 0.5 keeps 0.99 of the speed per step, and 0.99^50
        // × 10 is about 6.05. A drag of 80 would give a factor of 1 - 1.6 = -0.6 and reverse the
        // motion, so the factor has to stop at zero.
        host.Step(50);
        Assert.Equal(expected, linear.Velocity.X, 2e-3f);
        Assert.Equal(expected, angular.AngularVelocity.Y, 2e-3f);
    }

    [Fact]
    public void Bad_settings_are_logged_and_the_old_value_kept()
    {
        RigidBody body = null!;
        BoxCollider box = null!;
        var host = Boot(b => { body = Box(b, "Crate", Vector3.Zero).Body(mass: 3); box = body.Owner.GetComponent<BoxCollider>()!; });
        // Four bad inputs follow, one each for mass, drag, size and force. They must not throw,
        // and the count of four error lines below shows that each is reported once.
        body.Mass = -1;
        body.Drag = float.NaN;
        box.Size = new Vector3(1, -2, 1);
        body.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Equal(3f, body.Mass);
        Assert.Equal(0f, body.Drag);
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(4, host.Log.Lines.Count(l => l.Level == Engine.Diagnostics.LogLevel.Error));
        // Stepping afterwards shows that the infinite force was dropped, not stored: once in the
        // velocity it would spread to the position.
        host.Step(5);
        Assert.True(float.IsFinite(body.Velocity.X));
    }

    [Fact]
    public void Switching_to_kinematic_keeps_the_pose_and_back_to_dynamic_falls_from_rest()
    {
        RigidBody body = null!;
        var host = Boot(b => body = Box(b, "Lift", new Vector3(0, 20, 0)).Body());
        // The body first picks up nearly 4 m/s of falling speed, so there is something to lose
        // when it turns kinematic.
        host.Step(20);
        body.IsKinematic = true;
        var position = body.Position;
        var rotation = body.Rotation;
        host.Step(50);
        Assert.Equal(position, body.Position);
        Assert.Equal(rotation, body.Rotation);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.AddForce(new Vector3(0, 1000, 0));   // ignored while kinematic
        body.IsKinematic = false;
        host.Step(1);
        // One step of gravity from rest is all that may show. A falling speed kept from before, or
        // the push of 1,000 made while kinematic, would give a very different number.
        Assert.Equal(-9.81f * Step, body.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_moved_to_a_pose_gets_there_in_one_step_and_reports_its_motion()
    {
        RigidBody body = null!;
        var host = Boot(b => body = Box(b, "Door", new Vector3(0, 1, 0)).Body(kinematic: true));
        // The two calls set a target for the next step. Covering 0.5 m in 0.02 s is reported as 25
        // m/s, the speed expected below.
        body.MovePosition(new Vector3(0.5f, 1, 0));
        body.MoveRotation(Rotations.FromEuler(0, 45, 0));
        host.Step(1);
        AssertNear(new Vector3(0.5f, 1, 0), body.Position, 1e-4f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.FromEuler(0, 45, 0), body.Rotation)) > 0.99999f);
        AssertNear(new Vector3(25, 0, 0), body.Velocity, 1e-2f);
        // No new target is given for this step, so the body must stay at the old one and report no
        // speed instead of coasting on at 25 m/s.
        host.Step(1);
        AssertNear(new Vector3(0.5f, 1, 0), body.Position, 1e-4f);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Writing_the_pose_of_a_body_or_of_its_ancestor_moves_it_and_keeps_its_velocity()
    {
        RigidBody body = null!;
        SceneObject rig = null!;
        var host = Boot(b =>
        {
            rig = b.Create("Rig");
            var car = new SceneObject("Car", rig);
            car.AddComponent<BoxCollider>();
            body = car.Body(gravity: false);
            body.Velocity = new Vector3(1, 0, 0);
        });
        host.Step(10);
        AssertNear(new Vector3(0.2f, 0, 0), body.Position, 1e-4f);

        // The step takes up the written pose first and then moves the body: x is 0 + 1 × 0.02, not
        // the earlier 0.2 plus a step.
        body.Owner.Position = new Vector3(0, 0, 50);
        host.Step(1);
        AssertNear(new Vector3(0.02f, 0, 50), body.Position, 1e-4f);
        AssertNear(new Vector3(1, 0, 0), body.Velocity, 1e-5f);

        rig.Position = new Vector3(100, 0, 0);
        host.Step(1);
        // Moving the parent by 100 carries the child from 0.02 to 100.02, and the step adds
        // another 0.02.
        AssertNear(new Vector3(100.04f, 0, 50), body.Position, 1e-3f);
    }

    [Fact]
    public void A_time_scale_of_zero_stops_the_simulation()
    {
        RigidBody body = null!;
        var host = Boot(b => body = Box(b, "Ball", new Vector3(0, 10, 0)).Body());
        host.Step(5);
        var position = body.Position;
        host.Runtime.Clock.TimeScale = 0f;
        // The host is still stepped while time stands still, so the pose must be exactly equal.
        host.Step(20);
        Assert.Equal(position, body.Position);
        host.Runtime.Clock.TimeScale = 1f;
        host.Step(1);
        Assert.True(body.Position.Y < position.Y);
    }

    [Fact]
    public void Colliders_on_children_make_one_body_with_its_centre_of_mass_between_them()
    {
        RigidBody body = null!;
        var host = Boot(b =>
        {
            Ground(b);
            // The parent has no collider of its own. Its two equal boxes at -1 and 3 put the
            // centre of mass at x = 1, away from the object's origin.
            var dumbbell = b.Create("Dumbbell");
            dumbbell.Position = new Vector3(0, 3, 0);
            var left = new SceneObject("Left", dumbbell) { LocalPosition = new Vector3(-1, 0, 0) };
            left.AddComponent<BoxCollider>();
            var right = new SceneObject("Right", dumbbell) { LocalPosition = new Vector3(3, 0, 0) };
            right.AddComponent<BoxCollider>();
            body = dumbbell.Body(mass: 10);
        });
        host.Step(1);
        AssertNear(new Vector3(1, 0, 0), body.CenterOfMass, 1e-5f);
        Assert.True(host.StepUntil(() => body.IsSleeping, 8));
        // Both ends rest on the ground: level, at half a box above it.
        Assert.Equal(0.5f, body.Owner.FindChild("Left")!.Position.Y, 0.02f);
        Assert.Equal(0.5f, body.Owner.FindChild("Right")!.Position.Y, 0.02f);

        // A centre set by hand replaces the computed one. The step that follows must not put (1,
        // 0, 0) back.
        body.CenterOfMass = Vector3.Zero;
        Assert.True(body.HasCustomCenterOfMass);
        host.Step(1);
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
    }

    [Fact]
    public void Locked_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        RigidBody body = null!;
        var host = Boot(b =>
        {
            body = Box(b, "Walker", new Vector3(0, 5, 0)).Body(gravity: false);
            body.Locks = MotionLocks.Rotation;
            body.Owner.AddComponent<StepAction>().Action = s =>
            {
                // The push acts 1 m beside the centre and would spin a free body. With rotation
                // locked just the straight part is left, 1 m/s along z.
                if (s.Steps == 1) body.AddForceAtPosition(new Vector3(0, 0, 1), body.Position + Vector3.UnitX, ForceKind.Impulse);
            };
        });
        host.Step(10);
        Assert.Equal(Quaternion.Identity, body.Rotation);
        AssertNear(new Vector3(0, 0, 1), body.Velocity, 1e-4f);
    }
}
