/*
 * Builds a street scene in code and supplies the components that animate it. Build sizes the
 * street from a configured building count, then creates the light, ground, buildings and car, and
 * hands the car to the camera, minimap and dashboard, so the car must exist first. While running,
 * DemoCar moves its object along Z in EveryFrame, and the camera and minimap components read that
 * object's position in AfterEveryFrame. The dashboard reads and changes the same DemoCar's Speed.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Desktop.Demo;

/// <summary>
/// Test content for the window: a lit, fogged street lined with box buildings of varied
/// heights and colours, a car driving down it with a camera behind, a minimap in the corner
/// and a dashboard panel with texts, a bar, a gauge and buttons. The number of buildings comes from the configuration value "demo.boxes" (2,000 by
/// default), so benches can scale it.
/// </summary>
public static class DemoStreet
{
    public const string SceneName = "DemoStreet";
    public const string BoxesKey = "demo.boxes";
    public const int DefaultBoxes = 2000;

    /// <summary>Metres between building plots, along and across the street.</summary>
    public const float Plot = 9f;
    /// <summary>
    /// A row holds twice this many buildings; the row count, the ground width and the column
    /// arithmetic in BuildBlocks all depend on it.
    /// </summary>
    public const int PlotsPerSide = 6;

    private static readonly ColorRgba[] Facades =
    [
        ColorRgba.FromBytes(196, 120, 96), ColorRgba.FromBytes(214, 196, 160), ColorRgba.FromBytes(120, 140, 160),
        ColorRgba.FromBytes(170, 170, 176), ColorRgba.FromBytes(150, 110, 90), ColorRgba.FromBytes(226, 214, 196),
        ColorRgba.FromBytes(96, 120, 110), ColorRgba.FromBytes(188, 150, 112), ColorRgba.FromBytes(132, 150, 190),
        ColorRgba.FromBytes(200, 200, 190),
    ];

    public static BuildList AddTo(BuildList list) => list.Add(SceneName, Build);

    public static void Build(SceneBuilder scene)
    {
        var rt = scene.Runtime;
        // A negative setting becomes 0 and a huge one 50,000, which bounds the objects created.
        int boxes = Math.Clamp(rt.Config.GetInt(BoxesKey, DefaultBoxes), 0, 50_000);
        // Rounds up so a part-filled last row still gets street: 2,000 boxes give 2011 / 12 = 167
        // rows, or 1,503 m. Zero boxes still give one row.
        int rows = Math.Max(1, (boxes + PlotsPerSide * 2 - 1) / (PlotsPerSide * 2));
        float length = rows * Plot;

        var settings = RenderSettings.Of(rt);
        // Fog and sky share one colour, so distant buildings fade into the background before the
        // camera's 600 m far limit cuts them off.
        settings.FogEnabled = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.006f;
        settings.FogColor = ColorRgba.FromBytes(176, 192, 212);
        settings.SkyColor = ColorRgba.FromBytes(176, 192, 212);
        settings.AmbientColor = new ColorRgba(0.38f, 0.40f, 0.45f);

        var sun = scene.Create("Sun");
        sun.LocalRotation = Rotations.FromEuler(50f, -35f, 0f);
        sun.AddComponent(new DirectionalLight { Color = ColorRgba.FromBytes(255, 244, 226), Intensity = 0.9f });

        BuildStreet(scene, length);
        BuildBlocks(scene, boxes, rt.Random);
        var car = BuildCar(scene, length);

        var eye = scene.Create("StreetCamera");
        eye.AddComponent(new Camera { FieldOfView = 60f, Near = 0.3f, Far = 600f });
        eye.AddComponent(new DemoFollowCamera { Target = car, Distance = 9f, Height = 3.6f });
        var map = scene.Create("Minimap");
        map.AddComponent(new DemoMinimap { Target = car });
        DemoPanel.Build(scene, car.GetComponent<DemoCar>()!);
    }

    /// <summary>
    /// Layers are stacked to keep their top surfaces apart: ground at -0.05, road top at 0.04,
    /// dashes up to 0.06, pavements up to 0.16. Lengths extend past both ends because everything is
    /// centred on the middle of the street.
    /// </summary>
    private static void BuildStreet(SceneBuilder scene, float length)
    {
        var ground = new Material("Ground", ColorRgba.FromBytes(112, 128, 98));
        var asphalt = new Material("Asphalt", ColorRgba.FromBytes(58, 60, 66));
        var paint = new Material("Paint", ColorRgba.FromBytes(236, 236, 220));
        var pavement = new Material("Pavement", ColorRgba.FromBytes(160, 158, 150));

        var street = scene.Create("Street");
        float mid = length * 0.5f;
        Box(street, "Ground", new(0, -0.05f, mid), new(PlotsPerSide * Plot * 2 + 80, 0.1f, length + 200), ground, Mesh.Plane);
        Box(street, "Road", new(0, 0.02f, mid), new(10, 0.04f, length + 60), asphalt);
        Box(street, "PavementLeft", new(-6.5f, 0.08f, mid), new(3, 0.16f, length + 60), pavement);
        Box(street, "PavementRight", new(6.5f, 0.08f, mid), new(3, 0.16f, length + 60), pavement);
        for (float z = -20f; z < length + 20f; z += 8f)
            Box(street, "Dash", new(0, 0.05f, z), new(0.25f, 0.02f, 3f), paint);
    }

    /// <summary>
    /// Each building takes seven draws from the runtime's shared random source, in a fixed order.
    /// Adding, removing or reordering a draw changes every later building for the same seed.
    /// </summary>
    private static void BuildBlocks(SceneBuilder scene, int boxes, Services.GameRandom random)
    {
        var materials = new Material[Facades.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material($"Facade{i}", Facades[i]);

        var blocks = scene.Create("Blocks");
        for (int n = 0; n < boxes; n++)
        {
            // Fills a row left side first, nearest plot outwards: n = 20 gives row 1, column 8,
            // right side, depth 2, so x is about 29 and z about 9.
            int row = n / (PlotsPerSide * 2);
            int column = n % (PlotsPerSide * 2);
            int side = column < PlotsPerSide ? -1 : 1;
            int depth = column % PlotsPerSide;
            float w = random.Range(5f, 8f), d = random.Range(5f, 8f);
            // Taller towards the back rows, lower along the street.
            float h = random.Range(4f, 14f) + depth * random.Range(2f, 7f);
            float x = side * (11f + depth * Plot + random.Range(-0.6f, 0.6f));
            float z = row * Plot + random.Range(-0.6f, 0.6f);
            // The centre sits at half the height, which puts the base at y = 0.
            Box(blocks, "Building", new(x, h * 0.5f, z), new(w, h, d), materials[random.Range(0, materials.Length)]);
        }
    }

    private static SceneObject BuildCar(SceneBuilder scene, float length)
    {
        var paint = new Material("CarPaint", ColorRgba.FromBytes(214, 38, 42));
        var glass = new Material("Glass", ColorRgba.FromBytes(40, 56, 72));
        var tyre = new Material("Tyre", ColorRgba.FromBytes(24, 24, 26));
        var lamp = new Material("Lamp", ColorRgba.FromBytes(255, 236, 160));

        var car = scene.Create("Car");
        car.LocalPosition = new Vector3(-2.4f, 0f, 20f);
        Box(car, "Body", new(0, 0.75f, 0), new(1.9f, 0.7f, 4.3f), paint);
        Box(car, "Cabin", new(0, 1.38f, -0.3f), new(1.6f, 0.6f, 2.2f), glass);
        Box(car, "LampLeft", new(-0.6f, 0.8f, 2.16f), new(0.4f, 0.18f, 0.05f), lamp);
        Box(car, "LampRight", new(0.6f, 0.8f, 2.16f), new(0.4f, 0.18f, 0.05f), lamp);
        foreach (float wx in new[] { -0.95f, 0.95f })
            foreach (float wz in new[] { -1.35f, 1.35f })
            {
                // The cylinder stands along Y, so a 90 degree roll lays its axle across the car.
                // Its centre height, 0.38, is half the 0.76 diameter, so it touches the road plane
                // at y = 0.
                var wheel = Box(car, "Wheel", new(wx, 0.38f, wz), new(0.76f, 0.14f, 0.76f), tyre, Mesh.Cylinder);
                wheel.LocalRotation = Rotations.FromEuler(0f, 0f, 90f);
            }
        // Stops 20 m short of the street's end, at 1,483 for the default count. The minimum of 60
        // keeps EndZ beyond the starting Z of 20 on very short streets.
        car.AddComponent(new DemoCar { Speed = 14f, StartZ = 0f, EndZ = Math.Max(60f, length - 20f) });
        return car;
    }

    /// <summary>
    /// Position and size are relative to the parent, so parents should stay unscaled or their
    /// children stretch too. Without a mesh it uses the box.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size, Material material, Mesh? mesh = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, LocalScale = size };
        o.AddComponent(new MeshRenderer { Mesh = mesh ?? Mesh.Box, Material = material });
        return o;
    }
}

/// <summary>Drives its object down the street and back to the start, turning at each end.</summary>
public sealed class DemoCar : Component
{
    public float Speed = 14f;
    public float StartZ;
    public float EndZ = 200f;

    /// <summary>
    /// Past EndZ the car jumps straight to StartZ, dropping any overshoot and keeping its heading.
    /// Only the far end is checked; the dashboard buttons keep Speed at 0 or above.
    /// </summary>
    protected override void EveryFrame()
    {
        var p = Owner.LocalPosition;
        p.Z += Speed * Clock.DeltaTime;
        if (p.Z > EndZ) p.Z = StartZ;
        Owner.LocalPosition = p;
    }
}

/// <summary>Keeps its camera behind and above the target, looking a little ahead of it.</summary>
public sealed class DemoFollowCamera : Component
{
    public SceneObject? Target;
    public float Distance = 9f;
    public float Height = 3.5f;

    protected override void AfterEveryFrame()
    {
        if (!Target.Exists()) return;
        var t = Target!;
        // With the car at z = 20 facing +Z, Distance 9 and Height 3.6 put the eye at z = 11, y =
        // 3.6, aimed at z = 26, y = 1.2.
        Owner.Position = t.Position - t.Forward * Distance + Vector3.UnitY * Height;
        Owner.LookAt(t.Position + t.Forward * 6f + Vector3.UnitY * 1.2f);
    }
}

/// <summary>Shows the minimap while enabled, centred on the target and turned with its heading.</summary>
public sealed class DemoMinimap : Component
{
    public SceneObject? Target;
    public float Size = 140f;

    protected override void OnEnabled() => MinimapPass.Of(Runtime).Enabled = true;
    protected override void OnDisabled() => MinimapPass.Of(Runtime).Enabled = false;

    protected override void AfterEveryFrame()
    {
        // Without a target the pass keeps its last centre and rotation, and stays enabled until
        // this component is disabled.
        if (!Target.Exists()) return;
        var map = MinimapPass.Of(Runtime);
        map.Centre = Target!.Position;
        map.Rotation = Target.EulerAngles.Y;
        map.Size = Size;
    }
}
