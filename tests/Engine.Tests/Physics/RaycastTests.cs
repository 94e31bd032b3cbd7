/*
 * Casts rays into a headless physics world and checks which collider comes back, at what distance,
 * point and normal, and when nothing does. Each test builds a small scene in a callback passed to
 * Boot, then queries the host's world directly. Range supplies a row of boxes along +Z for the
 * mask, trigger and bad-ray cases, while the other tests build their own scenes. Where objects
 * move after boot, the test calls SyncMovedObjects or steps the host before it casts again.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// All three boxes lie on the +Z axis, so a ray from the origin would cross each of them and
    /// only mask, range and trigger flag decide the result. Zone shares layer 1 with Wall, which
    /// leaves the trigger flag alone to tell them apart.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Range(out RigidBody car)
    {
        // A lambda cannot capture an out parameter, so the body goes through this local and is
        // copied out after Boot has run the callback.
        RigidBody c = null!;
        var host = Boot(b =>
        {
            Box(b, "Wall", new Vector3(0, 0, 9.5f)).Layer = 1;              // near face at z = 9
            var carObj = Box(b, "Car", new Vector3(0, 0, 15), new Vector3(2, 1.5f, 2));
            carObj.Layer = 2;                                                  // near face at z = 14
            c = carObj.Body(gravity: false);
            Box(b, "Zone", new Vector3(0, 0, 5), new Vector3(2), trigger: true).Layer = 1;  // near face at z = 4
        });
        car = c;
        return host;
    }

    [Theory]
    // mask, max distance, triggers, expected object ("" = none), distance
    [InlineData(PhysicsWorld.AllLayers, 100f, false, "Wall", 9f)]
    [InlineData(1 << 2, 100f, false, "Car", 14f)]
    [InlineData(1 << 2, 12f, false, "", 0f)]
    [InlineData(1 << 3, 100f, false, "", 0f)]
    [InlineData(PhysicsWorld.AllLayers, 100f, true, "Zone", 4f)]
    [InlineData(1 << 1, float.PositiveInfinity, false, "Wall", 9f)]
    public void A_ray_reports_the_nearest_collider_its_mask_lets_through(int mask, float maxDistance, bool triggers, string expected, float distance)
    {
        var host = Range(out _);
        // The direction has length 2 on purpose: Wall must still be reported at 9, not 4.5, so
        // distances are in world units whatever the direction's length.
        bool found = host.World().Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, maxDistance, mask, triggers);
        Assert.Equal(expected != "", found);
        // On a miss the hit is not examined, so the 0 distance in those rows is only a filler.
        if (!found) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        AssertNear(new Vector3(0, 0, distance), hit.Point, 1e-3f);
        AssertNear(new Vector3(0, 0, -1), hit.Normal, 1e-4f);
    }

    [Fact]
    public void A_wheel_ray_passes_over_its_own_body()
    {
        RigidBody car = null!;
        var host = Boot(b =>
        {
            Ground(b);
            var obj = b.Create("Car");
            obj.Position = new Vector3(0, 1.5f, 0);
            obj.Rotation = Rotations.FromEuler(0, 30, 0);
            // The collider sits on a child while the body is on the parent, so a hit must name
            // Shell yet give the parent's body.
            new SceneObject("Shell", obj).AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            car = obj.Body(gravity: false);
        });
        var world = host.World();
        // Off centre, but still over the turned box: the horizontal offset is about 1.12 long and
        // stays within the half sizes 1 and 2 after the 30° yaw. The top face is at 1.5 + 0.5 = 2,
        // hence a distance of 5 - 2 = 3.
        var top = new Vector3(0.5f, 5, 1);
        Assert.True(world.Raycast(top, -Vector3.UnitY, out var hit));
        Assert.Equal("Shell", hit.Object.Name);
        Assert.Same(car, hit.Body);
        Assert.Equal(3f, hit.Distance, 1e-3f);

        // Ignoring the body must also skip colliders on its children; the ray then goes on to the
        // ground at y = 0, 5 below the start.
        Assert.True(world.Raycast(top, -Vector3.UnitY, out hit, ignore: car));
        Assert.Equal("Ground", hit.Object.Name);
        Assert.Null(hit.Body);
        Assert.Equal(5f, hit.Distance, 1e-3f);
        AssertNear(Vector3.UnitY, hit.Normal, 1e-4f);

        // A ray that starts inside a collider does not report it.
        Assert.True(world.Raycast(car.Position, -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Object.Name);
    }

    [Fact]
    public void Rays_follow_rotated_ramps_and_moved_objects()
    {
        SceneObject ramp = null!;
        var host = Boot(b =>
        {
            ramp = Box(b, "Ramp", Vector3.Zero, new Vector3(10, 1, 10));
            ramp.Rotation = Rotations.FromEuler(-30, 0, 0);   // front edge down, back edge up
        });
        var world = host.World();
        Assert.True(world.Raycast(new Vector3(0, 10, 2), -Vector3.UnitY, out var hit));
        // The top surface rises 2·tan 30° over 2 m, on top of half the thickness along the tilted normal.
        Assert.Equal(2f * MathF.Tan(MathF.PI / 6) + 0.5f / MathF.Cos(MathF.PI / 6), hit.Point.Y, 1e-3f);
        AssertNear(Vector3.Transform(Vector3.UnitY, ramp.Rotation), hit.Normal, 1e-4f);

        // The ramp is the only collider and is 10 wide, so once the world knows of the move
        // nothing is left under the old ray.
        ramp.Position = new Vector3(100, 0, 0);
        world.SyncMovedObjects();
        Assert.False(world.Raycast(new Vector3(0, 10, 2), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_collider_moved_with_its_parent_and_a_resting_body_moved_by_a_script_are_hit_where_their_objects_now_are()
    {
        SceneObject post = null!;
        RigidBody crate = null!;
        var host = Boot(b =>
        {
            Ground(b);
            post = b.Create("Post");   // no collider of its own
            var sign = new SceneObject("Sign", post) { LocalPosition = new Vector3(0, 5, 0) };
            sign.AddComponent<BoxCollider>();
            crate = Box(b, "Crate", new Vector3(10, 0.5f, 0)).Body();
        });
        var world = host.World();
        // The crate has to be asleep before it is moved, because the case under test is a body at
        // rest that a script displaces.
        Assert.True(host.StepUntil(() => crate.IsSleeping, 6));

        // Only the parent moves; Sign keeps its local position and ends up at (0, 5, 30).
        post.Position = new Vector3(0, 0, 30);
        crate.Owner.Position = new Vector3(-10, 0.5f, 0);
        host.Step(1);

        string Below(float x, float z) => world.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit) ? hit.Object.Name : "nothing";
        // Each pair asks at the new place and then at the old one, where Ground must show, so a
        // collider left behind fails as well.
        Assert.Equal(("Sign", "Ground"), (Below(0, 30), Below(0, 0)));
        Assert.Equal(("Crate", "Ground"), (Below(-10, 0), Below(10, 0)));
    }

    [Fact]
    public void Bad_rays_hit_nothing_and_are_logged_once()
    {
        var host = Range(out _);
        var world = host.World();
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(world.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
        // Wall stands in this ray's way, so the miss comes from the negative range and not from
        // empty space.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: -1f));
        // Three different faults share a single log line, so the limit is not one line per kind of
        // fault.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message.Contains("ray")));
    }
}
