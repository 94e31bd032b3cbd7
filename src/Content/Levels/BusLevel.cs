using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Minimap;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// "Levels/BusLevel" (vehicle 3): the bus runs north up the third north-south avenue. Three people
/// wait at the first shelter and board while a camera across the street watches; one gets off at
/// the shelter past the first crossing and one at the park past the second, which ends the run.
///
/// Children (the bus level script sits on the root, so these are its children too):
/// 0 "PickUpStop" (the "BusPick" trigger inside), 1 "DropStop1" ("BusDrop1", shown after boarding),
/// 2 "DropStop2" ("BusDrop2", shown after the first drop-off), 3 the third passenger,
/// 4 "BoardingCamera", 5 and 6 the passengers who get off first and second, 7 "Start",
/// 8 "Paths" (the walks to the bus door), then the shelters.
/// </summary>
public static class BusLevelTemplate
{
    public const float LaneX = 132f + 2.5f;
    public const float PickUpZ = 40f;
    public const float Drop1Z = 100f;
    public const float Drop2Z = 165f;

    public static readonly Vector3 Start = new(LaneX, 0f, 12f);

    /// <summary>How far ahead of the stopping point the bus's nose meets the pick-up trigger.</summary>
    private const float NoseReach = 5.6f;

    private static readonly Material BayPaint = new("BusBay", ColorRgba.FromBytes(250, 210, 40, 200));

    public static SceneObject Build()
    {
        var root = new SceneObject("BusLevel");

        var pickUp = StopGroup(root, "PickUpStop", PickUpZ);
        var bay = new SceneObject(CarComponents.BusPickTag, pickUp) { LocalPosition = new Vector3(LaneX, 0.06f, PickUpZ) - pickUp.LocalPosition };
        bay.Tag = CarComponents.BusPickTag;
        // The painted bay is the trigger's own renderer; the bus stops on the trigger's pose.
        bay.LocalScale = new Vector3(3.2f, 1f, 12f);
        bay.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = BayPaint });
        var box = bay.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 3f, 4f / 12f);
        box.Center = new Vector3(0f, 1.5f, (NoseReach + 1.5f) / 12f);

        var drop1 = StopGroup(root, "DropStop1", Drop1Z);
        LevelKit.Trigger(LevelKit.Spot(drop1, CarComponents.BusDrop1Tag, new Vector3(LaneX, 0f, Drop1Z + 2f) - drop1.LocalPosition), CarComponents.BusDrop1Tag,
            new Vector3(3.2f, 3f, 4f));
        drop1.SetActive(false);
        var drop2 = StopGroup(root, "DropStop2", Drop2Z);
        LevelKit.Trigger(LevelKit.Spot(drop2, CarComponents.BusDrop2Tag, new Vector3(LaneX, 0f, Drop2Z + 2f) - drop2.LocalPosition), CarComponents.BusDrop2Tag,
            new Vector3(3.2f, 3f, 4f));
        drop2.SetActive(false);

        // Where the door is once the bus stands in the bay.
        var door = new Vector3(LaneX + 1.5f, 0f, PickUpZ + 4.6f);
        var third = People.Person(root, "Passenger3", new Vector3(LaneX + 4.5f, 0.15f, PickUpZ - 3f), -60f, P.Green, P.Navy, speed: 0.75f);
        var camera = LevelKit.Spot(root, "BoardingCamera", new Vector3(LaneX + 13f, 5f, PickUpZ + 10f));
        camera.LocalRotation = Rotations.LookRotation(door + new Vector3(0f, 1f, 0f) - camera.LocalPosition, Rotations.Up);
        camera.AddComponent(new Camera { FieldOfView = 55f, Near = 0.3f, Far = 800f, Depth = 5f });
        camera.SetActive(false);
        var first = People.Person(root, "Passenger1", new Vector3(LaneX + 4.8f, 0.15f, PickUpZ + 3.5f), -90f, P.Red, P.Trousers, speed: 0.6f);
        var second = People.Person(root, "Passenger2", new Vector3(LaneX + 5.2f, 0.15f, PickUpZ), -90f, P.Purple, P.Trousers, speed: 0.7f);
        var start = LevelKit.Spot(root, "Start", Start);

        var paths = new SceneObject("Paths", root);
        var inside = new Vector3(LaneX + 0.4f, 0.3f, PickUpZ + 4f);
        var kerb = new Vector3(LaneX + 3f, 0.15f, PickUpZ + 4.6f);
        Walk(first, People.Path(paths, "Path1", first.LocalPosition, kerb, door, inside));
        Walk(second, People.Path(paths, "Path2", second.LocalPosition, kerb + new Vector3(0.6f, 0f, -0.5f), kerb, door, inside));
        Walk(third, People.Path(paths, "Path3", third.LocalPosition, kerb + new Vector3(1f, 0f, -1.5f), kerb, door, inside));

        Shelter(root, PickUpZ);
        Shelter(root, Drop1Z);
        Shelter(root, Drop2Z);

        root.AddComponent(new BusLevel
        {
            BusPosition = start,
            Camera2 = camera,
            ChangePosition = true,
            animator = [first.GetComponent<Animator>(), second.GetComponent<Animator>(), third.GetComponent<Animator>()],
        });
        return root;
    }

    private static void Walk(SceneObject person, Game.Platform.Paths.WaypointPath path) =>
        person.GetComponent<Game.Platform.Paths.PathFollower>()!.Path = path;

    /// <summary>A stop the minimap can highlight, with a ring and a beacon on the sidewalk beside the lane; its trigger goes inside.</summary>
    private static SceneObject StopGroup(SceneObject root, string name, float z)
    {
        return LevelKit.MarkedPlace(root, name, new Vector3(LaneX + 5f, 0.15f, z + 2f), ringSize: 4f);
    }

    private static void Shelter(SceneObject root, float z)
    {
        var s = Point(root, "Shelter", new Vector3(LaneX + 6.5f, 0.15f, z + 3f));
        Box(s, "Roof", new Vector3(0f, 2.5f, 0f), new Vector3(1.8f, 0.1f, 4f), LevelKit.StopSign);
        Box(s, "Back", new Vector3(0.85f, 1.25f, 0f), new Vector3(0.06f, 2.4f, 4f), LevelKit.Shelter);
        Box(s, "Bench", new Vector3(0.4f, 0.45f, 0f), new Vector3(0.5f, 0.08f, 3f), P.Trunk);
        Column(s, "Sign", new Vector3(-0.8f, 1.5f, -2.2f), 0.08f, 3f, P.Graphite);
        Box(s, "Plate", new Vector3(-0.8f, 2.9f, -2.2f), new Vector3(0.05f, 0.6f, 0.6f), LevelKit.StopSign);
    }
}
