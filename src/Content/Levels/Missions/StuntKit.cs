using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Missions;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels.Missions;

/// <summary>
/// The pieces of the stunt tracks: fail zones (red ground with a trigger named "Fail"), the
/// finish on the level root, the finish gate, track paint, floating crates that fly off when hit,
/// stars to collect and windmills that turn.
/// </summary>
public static class StuntKit
{
    private static readonly Material Star = new("Star", ColorRgba.FromBytes(255, 220, 40));
    private static readonly Material Crate = new("Crate", ColorRgba.FromBytes(170, 120, 60));
    private static readonly Material Track = new("TrackTarmac", ColorRgba.FromBytes(62, 64, 70));
    private static readonly Material Lava = new("Lava", ColorRgba.FromBytes(230, 70, 30));

    /// <summary>
    /// A fail zone: red ground over <paramref name="size"/> (x and z, centred on <paramref name="centre"/>)
    /// and a trigger named "Fail" up to <paramref name="height"/>, carrying the track's script with
    /// its respawn point and two chances.
    /// </summary>
    public static T FailZone<T>(SceneObject parent, Vector3 centre, Vector2 size, SceneObject respawn, float height = 1.5f, bool paint = true)
        where T : StuntTrack, new()
    {
        var zone = LevelKit.Spot(parent, StuntTrack.FailName, centre);
        if (paint) Box(zone, "Lava", new Vector3(0f, 0.03f, 0f), new Vector3(size.X, 0.04f, size.Y), Lava);
        LevelKit.Trigger(zone, "Untagged", new Vector3(size.X, height, size.Y));
        var script = new T { Position = [respawn], ChangePosition = false, Chances = 2 };
        zone.AddComponent(script);
        return script;
    }

    /// <summary>The finish on the level root: a trigger box (its centre offset to the finish) and the track's script placing the car at the start.</summary>
    public static T Finish<T>(SceneObject root, Vector3 finish, Vector3 size, SceneObject start) where T : StuntTrack, new()
    {
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = finish + new Vector3(0f, size.Y * 0.5f, 0f);
        var script = new T { Position = [start], ChangePosition = true, Chances = 2 };
        root.AddComponent(script);
        return script;
    }

    /// <summary>A chequered gate across the track, <paramref name="width"/> wide, facing along <paramref name="yaw"/>.</summary>
    public static void Gate(SceneObject parent, Vector3 at, float yaw, float width)
    {
        var gate = LevelKit.Spot(parent, "FinishGate", at, yaw);
        foreach (float x in new[] { -width * 0.5f, width * 0.5f })
            Column(gate, "Post", new Vector3(x, 3f, 0f), 0.4f, 6f, P.White);
        for (int i = 0; i < 8; i++)
            Box(gate, "Banner", new Vector3(-width * 0.5f + (i + 0.5f) * width / 8f, 5.6f, 0f), new Vector3(width / 8f, 0.8f, 0.1f),
                i % 2 == 0 ? LevelKit.Checker : P.White);
        Box(gate, "Line", new Vector3(0f, 0.04f, 0f), new Vector3(width, 0.02f, 1f), P.White);
    }

    /// <summary>Tarmac paint for a straight run of track (visual only; the ground carries the car).</summary>
    public static void TrackPaint(SceneObject parent, Vector3 from, Vector3 to, float width)
    {
        var along = to - from;
        float length = along.Length();
        float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
        Box(parent, "Track", (from + to) * 0.5f + new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.02f, length), Track, new Vector3(0f, yaw, 0f));
    }

    /// <summary>A crate hanging in the air until the car hits it.</summary>
    public static void FloatingCrate(SceneObject parent, Vector3 at, float yaw)
    {
        var crate = Box(parent, "Crate", at, new Vector3(1.2f, 1.2f, 1.2f), Crate, new Vector3(0f, yaw, 0f));
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 40f;
        body.UseGravity = false;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent(new AddForce());
    }

    /// <summary>A star that vanishes when the car touches it.</summary>
    public static void StarAt(SceneObject parent, Vector3 at)
    {
        var star = LevelKit.Spot(parent, "Star", at);
        Ball(star, "Glow", new Vector3(0f, 1.2f, 0f), 0.9f, Star);
        Ring(star, "Halo", new Vector3(0f, 1.2f, 0f), 1.6f, Star, new Vector3(90f, 0f, 0f));
        LevelKit.Trigger(star, "Untagged", new Vector3(2f, 2.4f, 2f));
        star.AddComponent(new pickUp());
    }

    /// <summary>A windmill beside the track whose sails turn about their forward axis.</summary>
    public static void Windmill(SceneObject parent, Vector3 at, float yaw, float degreesPerStep)
    {
        var mill = LevelKit.Spot(parent, "Windmill", at, yaw);
        Column(mill, "Tower", new Vector3(0f, 5f, 0f), 1.6f, 10f, P.White);
        var hub = Point(mill, "Sails", new Vector3(0f, 9.5f, 1f));
        for (int i = 0; i < 4; i++)
            Box(hub, "Sail", Vector3.Zero, new Vector3(0.6f, 9f, 0.1f), P.Red, new Vector3(0f, 0f, i * 45f));
        hub.AddComponent(new FanRotate { speed = degreesPerStep, RotateAxis = FanRotate.Axis.Z });
    }
}
