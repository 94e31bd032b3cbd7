/*
 * Checks that a collider's real shape follows its size, centre, object scale and layer, both at
 * start and after changes during a run. The shapes are measured from outside: a ray starts 10 m
 * from the origin, and the distance to its hit tells where the surface lies. Two further tests let
 * bodies rest on or fall through colliders. Changes made during a run are followed by steps before
 * the next measurement.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class ColliderShapeTests
{
    public enum Kind { Box, Sphere, Capsule }

    /// <summary>
    /// Attaches a collider with its default dimensions, which the expected distances rely on. The
    /// result is typed as the base Collider, so the caller can set Center for all three shapes
    /// alike.
    /// </summary>
    private static Collider Add(SceneObject obj, Kind kind) => kind switch
    {
        Kind.Box => obj.AddComponent<BoxCollider>(),          // 1 m cube
        Kind.Sphere => obj.AddComponent<SphereCollider>(),    // radius 0.5
        _ => obj.AddComponent<CapsuleCollider>(),             // radius 0.5, 2 m tall
    };

    [Theory]
    // shape, object scale, centre, distance from x = -10 to the shape's near side, and from above (y = 10)
    [InlineData(Kind.Box, 1f, 1f, 0f, 9.5f, 9.5f)]
    [InlineData(Kind.Box, 3f, 2f, 0f, 8.5f, 9f)]
    [InlineData(Kind.Box, 1f, 1f, 1f, 9.5f, 8.5f)]
    [InlineData(Kind.Sphere, 2f, 1f, 0f, 9f, 9f)]       // a non-uniform scale uses its largest axis
    [InlineData(Kind.Capsule, 1f, 1f, 0f, 9.5f, 9f)]
    [InlineData(Kind.Capsule, 2f, 2f, 0f, 9f, 8f)]
    public void A_collider_takes_its_size_from_the_object_scale_and_centre(Kind kind, float scaleX, float scaleY, float centreY, float fromSide, float fromAbove)
    {
        SceneObject obj = null!;
        var host = Boot(b =>
        {
            obj = b.Create("Shape");
            obj.LocalScale = new Vector3(scaleX, scaleY, 1);
            // The centre is given in the object's own space, so scale moves it too. For the raised
            // unit cube the top is at 1 + 0.5 = 1.5, and the ray from above travels 10 - 1.5 =
            // 8.5.
            Add(obj, kind).Center = new Vector3(0, centreY, 0);
        });
        var world = host.World();
        // The side ray runs at the height of the scaled centre; at height 0 it would pass below
        // the raised cube. For the capsule at scale 2 the radius becomes 1 and the half height 2,
        // hence 9 from the side and 8 from above.
        Assert.True(world.Raycast(new Vector3(-10, centreY * scaleY, 0), Vector3.UnitX, out var side));
        Assert.Equal(fromSide, side.Distance, 1e-3f);
        Assert.True(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var above));
        Assert.Equal(fromAbove, above.Distance, 1e-3f);
    }

    [Fact]
    public void Changing_size_scale_and_layer_at_run_time_reshapes_the_collider()
    {
        BoxCollider box = null!;
        var host = Boot(b => box = Box(b, "Crate", Vector3.Zero).GetComponent<BoxCollider>()!);
        var world = host.World();
        box.Size = new Vector3(4, 1, 1);
        host.Step(1);
        Assert.True(world.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit));
        // Half of the new width is 2, so the near side is at -2 and 8 m away.
        Assert.Equal(8f, hit.Distance, 1e-3f);

        box.Owner.LocalScale = new Vector3(0.5f, 1, 1);
        host.Step(1);
        Assert.True(world.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out hit));
        // Size and scale multiply: 4 × 0.5 = 2 m wide, so the near side is at -1.
        Assert.Equal(9f, hit.Distance, 1e-3f);

        box.Owner.Layer = 5;
        host.Step(1);
        // The first mask holds all layers but 5 and must miss; the second holds layer 5 alone and
        // must hit. Together they show that the collider moved to the new layer and left the old
        // one.
        Assert.False(world.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out _, layerMask: ~(1 << 5)));
        Assert.True(world.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out _, layerMask: 1 << 5));
    }

    [Fact]
    public void A_capsule_stands_on_the_ground_at_half_its_height()
    {
        RigidBody walker = null!;
        var host = Boot(b =>
        {
            Ground(b);
            var obj = b.Create("Walker");
            obj.Position = new Vector3(0, 3, 0);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            // Height is the full height with both round ends: 1.8 puts the centre at 0.9. If the
            // ends came on top of it the body would rest at 1.2.
            capsule.Height = 1.8f;
            walker = obj.Body(mass: 70);
            // Without the lock a standing capsule could tip over and come to rest on its side.
            walker.Locks = MotionLocks.Rotation;
        });
        Assert.True(host.StepUntil(() => walker.IsSleeping, 6));
        Assert.Equal(0.9f, walker.Position.Y, 0.02f);
    }

    [Fact]
    public void Turning_a_solid_collider_into_a_trigger_lets_what_rests_on_it_fall_through()
    {
        RigidBody crate = null!;
        BoxCollider shelf = null!;
        ContactLog shelfLog = null!;
        var host = Boot(b =>
        {
            var s = Box(b, "Shelf", new Vector3(0, 5, 0), new Vector3(3, 0.2f, 3));
            shelf = s.GetComponent<BoxCollider>()!;
            shelfLog = s.AddComponent<ContactLog>();
            crate = Box(b, "Crate", new Vector3(0, 5.7f, 0)).Body();
        });
        host.Step(60);
        // The shelf's top is at 5.1, so the crate's centre rests at 5.6.
        Assert.Equal(5.6f, crate.Position.Y, 0.02f);
        Assert.Equal(1, shelfLog.Count("hit", "Crate"));

        shelf.IsTrigger = true;
        host.Step(20);
        Assert.True(crate.Position.Y < 5f);
        // The solid contact ends with one part and the overlap starts with one enter, even though
        // the two shapes never separated in between.
        Assert.Equal(1, shelfLog.Count("part", "Crate"));
        Assert.Equal(1, shelfLog.Count("enter", "Crate"));
    }
}
