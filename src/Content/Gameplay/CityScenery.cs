/*
 * Builds the static city of the gameplay scene as one tree of objects made from primitive shapes.
 * Build makes the root, puts the lane graph on it and then calls one method per part of the city,
 * each of which adds its own children. Positions come from CityLayout or are typed here in the
 * same world coordinates, so the root has to stay unturned at the origin. Buildings and trees draw
 * from one seeded generator, so the order of those calls, and of the draws inside them, decides
 * how the city looks. Drawing and collision are separate steps: a shape becomes solid through one
 * of the two Solid overloads.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Game.Platform.Traffic;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Gameplay;

/// <summary>
/// The scenery of the gameplay scene, all under one root ("Environment"): the ground, the street
/// grid of <see cref="CityLayout.Plan"/> with its lane markings and sidewalks, buildings of varied
/// heights and colours on the plots, lamp posts and street trees, the car park, the park with its
/// pond, the airfield, the farm field and the harbour. The same city every time (its own seed).
/// Solid things carry static colliders; the road network for the traffic rides on the root.
/// </summary>
public static class CityScenery
{
    public const string RootName = "Environment";

    /// <summary>
    /// Buildings picks one of these by a random index, so adding, removing or reordering entries
    /// recolours the existing city.
    /// </summary>
    private static readonly Material[] Facades =
    [
        Mat("Facade0", 196, 120, 96), Mat("Facade1", 214, 196, 160), Mat("Facade2", 120, 140, 160),
        Mat("Facade3", 170, 170, 176), Mat("Facade4", 150, 110, 90), Mat("Facade5", 226, 214, 196),
        Mat("Facade6", 96, 120, 110), Mat("Facade7", 188, 150, 112), Mat("Facade8", 132, 150, 190),
        Mat("Facade9", 200, 200, 190), Mat("Facade10", 228, 170, 120), Mat("Facade11", 110, 100, 120),
    ];

    /// <summary>
    /// One shared material: the hangar's roof uses it as well as the buildings, so a change shows
    /// on both.
    /// </summary>
    private static readonly Material Roof = Mat("Roof", 82, 84, 90);
    private static readonly Material Windows = Mat("Windows", 44, 62, 86);
    private static readonly Material Door = Mat("Door", 60, 44, 34);

    private static Material Mat(string name, byte r, byte g, byte b) => new(name, ColorRgba.FromBytes(r, g, b));

    /// <summary>
    /// Returns the root active and without a parent; the caller decides when it joins a scene and
    /// when it shows. A second call gives an equal but separate tree, because the generator starts
    /// again from the same seed.
    /// </summary>
    public static SceneObject Build()
    {
        var plan = CityLayout.Plan;
        var random = new GameRandom(7);
        var root = new SceneObject(RootName);
        // The graph is the plan's own lane data, the same plan that places the street slabs below,
        // so lanes and asphalt stay aligned.
        root.AddComponent(new RoadNetwork { Graph = plan.Lanes });

        Ground(root);
        Streets(root, plan);
        Sidewalks(root, plan);
        // Buildings, StreetFurniture and Park share this generator, in this order. One extra draw
        // in an earlier step shifts the values of the later ones, so a small change to a building
        // can move the trees in the park.
        Buildings(root, plan, random);
        StreetFurniture(root, plan, random);
        CarPark(root);
        Park(root, random);
        Airfield(root);
        Farm(root);
        Harbour(root);
        return root;
    }

    // ------------------------------------------------------------------ ground and streets

    private static void Ground(SceneObject root)
    {
        var min = CityLayout.GroundMin;
        var max = CityLayout.GroundMax;
        // The box is 1 thick and centred at y = -0.5, which puts its top at exactly 0, the height
        // all other parts build up from. With the present corners it measures 488 by 470.
        var size = new Vector3(max.X - min.X, 1f, max.Z - min.Z);
        var ground = Box(root, "Ground", new Vector3((min.X + max.X) * 0.5f, -0.5f, (min.Z + max.Z) * 0.5f), size, P.Grass);
        Solid(ground, CityLayers.Ground);
    }

    private static void Streets(SceneObject root, CityPlan plan)
    {
        var streets = new SceneObject("Streets", root);
        var o = plan.Options;
        float half = o.RoadWidth * 0.5f;
        // Streets along x run the whole way; those along z stop at each crossing, so no two overlap.
        for (int j = 0; j <= o.BlocksZ; j++)
        {
            var a = plan.Crossing(0, j);
            var b = plan.Crossing(o.BlocksX, j);
            // One road width is added to the distance between the outer crossings, so the slab
            // reaches half a road past each of them and paves the corner crossings in full.
            Slab(streets, "StreetEW", (a + b) * 0.5f, new Vector2(b.X - a.X + o.RoadWidth, o.RoadWidth), 0.04f, P.Asphalt);
            for (int i = 0; i < o.BlocksX; i++)
                Dashes(streets, plan.Crossing(i, j) + new Vector3(half, 0, 0), plan.Crossing(i + 1, j) - new Vector3(half, 0, 0));
        }
        for (int i = 0; i <= o.BlocksX; i++)
            for (int j = 0; j < o.BlocksZ; j++)
            {
                // Both ends are pulled in by half a road width, so the piece only touches the
                // edges of the east-west streets. Their tops share the height 0.04, and two
                // overlapping faces at one height would flicker.
                var a = plan.Crossing(i, j) + new Vector3(0, 0, half);
                var b = plan.Crossing(i, j + 1) - new Vector3(0, 0, half);
                Slab(streets, "StreetNS", (a + b) * 0.5f, new Vector2(o.RoadWidth, b.Z - a.Z), 0.04f, P.Asphalt);
                Dashes(streets, a, b);
            }
        // Zebra crossings on the four sides of the middle crossings.
        for (int i = 1; i < o.BlocksX; i++)
            for (int j = 1; j < o.BlocksZ; j++)
                Zebra(streets, plan.Crossing(i, j), half);
    }

    /// <summary>
    /// Paints a broken centre line from one point to the other. Dashes are 3 long with their
    /// centres 7 apart, which leaves gaps of 4. For a length of 56 the centres fall at 4, 11, 18,
    /// 25, 32, 39 and 46; 53 is left out because the test is strict.
    /// </summary>
    private static void Dashes(SceneObject parent, Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        var dir = along / length;
        // The dash boxes are never turned, only given their long side along x or z, so the line
        // has to run along one of the two axes.
        bool eastWest = MathF.Abs(dir.X) > 0.5f;
        for (float s = 4f; s < length - 3f; s += 7f)
        {
            var p = from + dir * s;
            // Paint 0.01 thick centred at 0.045 rests on the asphalt top at 0.04. A change to the
            // street slabs' height has to be carried over here and to Zebra.
            Box(parent, "Dash", p with { Y = 0.045f }, eastWest ? new Vector3(3f, 0.01f, 0.2f) : new Vector3(0.2f, 0.01f, 3f), P.Paint);
        }
    }

    /// <summary>
    /// Paints seven stripes across the street north of the crossing and seven across the one south
    /// of it. The stripe centres run from -3.6 to 3.6, which with their width of 0.6 covers 7.8 of
    /// the 10 wide road. Along z each stripe starts 0.4 beyond the edge of the crossing.
    /// </summary>
    private static void Zebra(SceneObject parent, Vector3 crossing, float half)
    {
        for (int s = -3; s <= 3; s++)
        {
            float k = s * 1.2f;
            Box(parent, "Zebra", crossing + new Vector3(k, 0.045f, half + 1.6f), new Vector3(0.6f, 0.01f, 2.4f), P.Paint);
            Box(parent, "Zebra", crossing + new Vector3(k, 0.045f, -half - 1.6f), new Vector3(0.6f, 0.01f, 2.4f), P.Paint);
        }
    }

    private static void Sidewalks(SceneObject root, CityPlan plan)
    {
        var walks = new SceneObject("Sidewalks", root);
        foreach (var r in plan.Sidewalks)
        {
            // The plan's rectangles are flat, so their Y is the world's z. Sidewalks go on the
            // ground layer like the terrain, while the lawns below get no collider.
            var walk = Slab(walks, "Sidewalk", new Vector3(r.Centre.X, 0f, r.Centre.Y), new Vector2(r.Width, r.Depth), CityBuilder.KerbHeight, P.Pavement);
            Solid(walk, CityLayers.Ground);
        }
        // The inside of every block but the car park is lawn, a touch above the road.
        var carPark = CityLayout.BlockCentre(CityLayout.CarParkBlock.I, CityLayout.CarParkBlock.J);
        foreach (var b in plan.Blocks)
            if (!b.Contains(carPark))
                Slab(walks, "Lawn", new Vector3(b.Centre.X, 0f, b.Centre.Y), new Vector2(b.Width - 0.2f, b.Depth - 0.2f), 0.08f, P.Grass);
    }

    /// <summary>Makes the box drawn on <paramref name="o"/> solid, on the given layer.</summary>
    private static void Solid(SceneObject o, int layer)
    {
        o.Layer = layer;
        // The collider keeps its default centre and size, so this overload is for an object that
        // Box or Slab made. A plain group object needs the overload with an explicit centre and
        // size.
        o.AddComponent<BoxCollider>();
    }

    /// <summary>A solid box collider of its own on <paramref name="o"/> (whose pose is not the box's).</summary>
    private static void Solid(SceneObject o, int layer, Vector3 centre, Vector3 size)
    {
        o.Layer = layer;
        var c = o.AddComponent<BoxCollider>();
        c.Center = centre;
        c.Size = size;
    }

    /// <summary>A flat box standing on the ground, <paramref name="height"/> thick.</summary>
    private static SceneObject Slab(SceneObject parent, string name, Vector3 centre, Vector2 size, float height, Material m) =>
        Box(parent, name, centre with { Y = centre.Y + height * 0.5f }, new Vector3(size.X, height, size.Y), m);

    // ------------------------------------------------------------------ buildings

    private static bool IsFreeBlock(GroundRect plot)
    {
        // True when the plot's centre lies in the car park's or the park's block. The 28 is half
        // of the block size of 56, so it has to follow that option. For the park, centred on (165,
        // 165), it catches plot centres between 137 and 193 on both axes.
        foreach (var (i, j) in new[] { CityLayout.CarParkBlock, CityLayout.ParkBlock })
        {
            var c = CityLayout.BlockCentre(i, j);
            if (MathF.Abs(plot.Centre.X - c.X) < 28f && MathF.Abs(plot.Centre.Y - c.Z) < 28f) return true;
        }
        return false;
    }

    private static void Buildings(SceneObject root, CityPlan plan, GameRandom random)
    {
        var town = new SceneObject("Buildings", root);
        int n = 0;
        foreach (var plot in plan.Plots)
        {
            // Skipped before anything is drawn from the generator, so kept-free plots use up no
            // random values and leave no gaps in the building numbers.
            if (IsFreeBlock(plot)) continue;
            // Taller towards the middle of the city, low at its edges.
            var mid = new Vector2(plan.Pitch * plan.Options.BlocksX * 0.5f, plan.Pitch * plan.Options.BlocksZ * 0.5f);
            // Falls from 1 at the city's middle to 0 at a distance of 150, and the clamp holds it
            // at 0 beyond that.
            float central = 1f - Math.Clamp(Vector2.Distance(plot.Centre, mid) / 150f, 0f, 1f);
            // At the edge, where central is 0, heights lie between 8 and 18. Halfway, at 0.5, they
            // lie between 13 and 39, and in the very middle between 18 and 60.
            float height = random.Range(8f, 18f) + central * random.Range(10f, 42f);
            float w = plot.Width - random.Range(0f, 3f), d = plot.Depth - random.Range(0f, 3f);
            // The random index needs Range to leave out its upper end, as Facades.Length itself is
            // past the last entry.
            Building(town, "Building" + n++, new Vector3(plot.Centre.X, 0f, plot.Centre.Y), new Vector3(w, height, d),
                Facades[random.Range(0, Facades.Length)], random);
        }
    }

    /// <summary>
    /// Builds one house around a group object standing at its foot, so all child heights count from
    /// the ground. The first window band sits at 4.5 and none starts within 1.5 of the top: a house
    /// 20 high gets bands at 4.5, 8.1, 11.7 and 15.3.
    /// </summary>
    private static void Building(SceneObject parent, string name, Vector3 foot, Vector3 size, Material facade, GameRandom random)
    {
        var b = new SceneObject(name, parent) { LocalPosition = foot };
        Box(b, "Walls", new Vector3(0, size.Y * 0.5f, 0), size, facade);
        // The group itself has no box shape, so the collider is given the walls' centre and size.
        // Roof, roof unit and mast get no collider of their own.
        Solid(b, CityLayers.Buildings, new Vector3(0, size.Y * 0.5f, 0), size);
        Box(b, "Roof", new Vector3(0, size.Y + 0.2f, 0), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), Roof);
        // Window bands wrap round the walls, one per floor above the ground floor.
        for (float y = 4.5f; y < size.Y - 1.5f; y += 3.6f)
            Box(b, "Windows", new Vector3(0, y, 0), new Vector3(size.X + 0.08f, 1.3f, size.Z + 0.08f), Windows);
        Box(b, "Entrance", new Vector3(0, 1.3f, -size.Z * 0.5f - 0.05f), new Vector3(2.2f, 2.6f, 0.1f), Door);
        Box(b, "EntranceBack", new Vector3(0, 1.3f, size.Z * 0.5f + 0.05f), new Vector3(2.2f, 2.6f, 0.1f), Door);
        // The roof slab ends 0.4 above the walls, and the unit, 1.4 high and centred at 1.1,
        // stands right on it. The first draw always happens, the two for its position only when
        // the unit is built, so the number of values used differs between houses.
        if (random.Value < 0.5f)
            Box(b, "RoofUnit", new Vector3(random.Range(-2f, 2f), size.Y + 1.1f, random.Range(-2f, 2f)), new Vector3(3f, 1.4f, 2.2f), P.Grey);
        // Only towers get a mast. A house at the city's edge reaches 18 at most, so masts appear
        // towards the middle.
        if (size.Y > 30f)
            Column(b, "Mast", new Vector3(0, size.Y + 3.5f, 0), 0.25f, 6f, P.LampPost);
    }

    // ------------------------------------------------------------------ lamps and trees

    private static void StreetFurniture(SceneObject root, CityPlan plan, GameRandom random)
    {
        var lamps = new SceneObject("LampPosts", root);
        var trees = new SceneObject("StreetTrees", root);
        // Half the sidewalk's width, which puts lamps and trees on its centre line.
        float inset = plan.Options.SidewalkWidth * 0.5f;
        foreach (var block in plan.Blocks)
        {
            // A lamp at each corner of the block, and trees along its north and south sidewalks.
            foreach (var (x, z) in new[] { (block.MinX + inset, block.MinZ + inset), (block.MaxX - inset, block.MinZ + inset), (block.MinX + inset, block.MaxZ - inset), (block.MaxX - inset, block.MaxZ - inset) })
                Lamp(lamps, new Vector3(x, 0.16f, z));
            // On a block 56 wide this gives x offsets of 12, 26 and 40, so three trees on each of
            // the two sides, clear of the corner lamps.
            for (float x = block.MinX + 12f; x < block.MaxX - 8f; x += 14f)
            {
                // Arguments are evaluated first, so the scale is drawn before the leaf colour
                // inside Tree. Swapping the two would change the whole sequence.
                Tree(trees, new Vector3(x, 0.16f, block.MinZ + inset), random.Range(0.8f, 1.15f), random);
                Tree(trees, new Vector3(x, 0.16f, block.MaxZ - inset), random.Range(0.8f, 1.15f), random);
            }
        }
    }

    private static void Lamp(SceneObject parent, Vector3 foot)
    {
        var lamp = new SceneObject("Lamp", parent) { LocalPosition = foot };
        Column(lamp, "Pole", new Vector3(0, 2.6f, 0), 0.16f, 5.2f, P.LampPost);
        Box(lamp, "Arm", new Vector3(0, 5.1f, 0), new Vector3(1.2f, 0.1f, 0.12f), P.LampPost);
        Box(lamp, "Light", new Vector3(0.5f, 4.95f, 0), new Vector3(0.5f, 0.16f, 0.3f), P.LampGlow);
        // A little wider than the 0.16 pole, and as high. The arm and the light stay outside it.
        Solid(lamp, CityLayers.Buildings, new Vector3(0, 2.6f, 0), new Vector3(0.25f, 5.2f, 0.25f));
    }

    /// <summary>
    /// Scales all sizes and offsets by one factor, so the proportions hold. Takes exactly one value
    /// from the generator, for the leaf colour, which both balls share.
    /// </summary>
    private static void Tree(SceneObject parent, Vector3 foot, float scale, GameRandom random)
    {
        var tree = new SceneObject("Tree", parent) { LocalPosition = foot };
        Column(tree, "Trunk", new Vector3(0, 1.3f * scale, 0), 0.3f * scale, 2.6f * scale, P.Trunk);
        var leaves = random.Value < 0.5f ? P.Leaves : P.DarkLeaves;
        Ball(tree, "Crown", new Vector3(0, 3.4f * scale, 0), 3.0f * scale, leaves);
        Ball(tree, "Top", new Vector3(0.3f * scale, 4.6f * scale, 0.2f * scale), 1.9f * scale, leaves);
        // Only the trunk is solid, so vehicles and people can pass under and through the crown.
        Solid(tree, CityLayers.Buildings, new Vector3(0, 1.3f * scale, 0), new Vector3(0.4f, 2.6f, 0.4f) * scale);
    }

    // ------------------------------------------------------------------ the car park

    private static void CarPark(SceneObject root)
    {
        var c = CityLayout.BlockCentre(CityLayout.CarParkBlock.I, CityLayout.CarParkBlock.J);
        // Children are placed relative to the block's centre, while the parking spots are world
        // positions; that is why c is subtracted from them below.
        var lot = new SceneObject("CarPark", root) { LocalPosition = c };
        Solid(Slab(lot, "Tarmac", Vector3.Zero, new Vector2(48f, 48f), CityLayout.CarParkHeight, P.Asphalt), CityLayers.Ground);
        // Each row of spots between two long lines, with a short line between neighbouring spots.
        float paintY = CityLayout.CarParkHeight + 0.005f;
        // The exact comparison of floats works because the spots are written with the same
        // constant. It drops the airfield's spots, and grouping by z then gives two rows, at 108
        // and at 88. A new spot has to repeat a row's z exactly to join it.
        foreach (var row in CityLayout.ParkingSpots.Where(p => p.Y == CityLayout.CarParkHeight).GroupBy(p => p.Z))
        {
            var xs = row.Select(p => p.X).OrderBy(x => x).ToArray();
            float z = row.Key - c.Z;
            foreach (float side in new[] { -3f, 3f })
                Box(lot, "RowLine", new Vector3(xs.Average() - c.X, paintY, z + side), new Vector3(xs[^1] - xs[0] + 14f, 0.01f, 0.15f), P.Paint);
            // A line goes halfway between each pair of neighbours, so n spots get n - 1 lines. The
            // row at 88, with spots at 80, 98 and 116, gets them at 89 and 107.
            for (int k = 0; k + 1 < xs.Length; k++)
                Box(lot, "BayLine", new Vector3((xs[k] + xs[k + 1]) * 0.5f - c.X, paintY, z), new Vector3(0.15f, 0.01f, 6f), P.Paint);
        }
        Box(lot, "Sign", new Vector3(-22f, 1.6f, -10f), new Vector3(0.2f, 1.8f, 1.8f), P.Blue);
        // Set 0.01 in front of the board's east face at -21.9, so the two faces don't share a
        // plane.
        Box(lot, "SignP", new Vector3(-21.88f, 1.6f, -10f), new Vector3(0.02f, 1.0f, 0.7f), P.White);
    }

    // ------------------------------------------------------------------ the park

    private static void Park(SceneObject root, GameRandom random)
    {
        var c = CityLayout.BlockCentre(CityLayout.ParkBlock.I, CityLayout.ParkBlock.J);
        var park = new SceneObject("Park", root) { LocalPosition = c };
        Slab(park, "Lawn", Vector3.Zero, new Vector2(48f, 48f), 0.12f, P.ParkGrass);
        // The paths end 0.02 above the lawn, so they show on top of it without cutting it.
        Slab(park, "PathEW", Vector3.Zero, new Vector2(48f, 3f), 0.14f, P.Sand);
        Slab(park, "PathNS", Vector3.Zero, new Vector2(3f, 48f), 0.14f, P.Sand);
        // The pond in the south-east quarter.
        Ellipsoid(park, "Pond", new Vector3(12f, 0.1f, -12f), new Vector3(16f, 0.12f, 11f), P.Water);
        Ellipsoid(park, "PondEdge", new Vector3(12f, 0.06f, -12f), new Vector3(17.4f, 0.12f, 12.4f), P.Pavement);
        // The fountain in the middle.
        Column(park, "FountainBasin", new Vector3(0, 0.35f, 0), 5f, 0.5f, P.Pavement);
        Column(park, "FountainWater", new Vector3(0, 0.55f, 0), 4.4f, 0.1f, P.Water);
        Column(park, "FountainSpout", new Vector3(0, 1.2f, 0), 0.4f, 1.6f, P.Pavement);
        Ball(park, "FountainSpray", new Vector3(0, 2.1f, 0), 0.9f, P.Water);
        // These are 30 tries, not 30 trees. A rejected position has already used two random
        // values, so changing the limits below also changes the trees that follow.
        for (int k = 0; k < 30; k++)
        {
            float x = random.Range(-21f, 21f), z = random.Range(-21f, 21f);
            // Keeps trees off both paths, which reach 1.5 from the middle, with 2 to spare for the
            // crowns.
            if (MathF.Abs(x) < 3.5f || MathF.Abs(z) < 3.5f) continue;
            if (x > 2f && z < -2f) continue; // not in the pond
            Tree(park, new Vector3(x, 0.12f, z), random.Range(0.9f, 1.4f), random);
        }
        // The first two benches have their backs to the north and look south on to the east-west
        // path; the other two stand turned by 90 degrees beside the north-south path.
        foreach (var (x, z, yaw) in new[] { (-6f, 3f, 0f), (6f, 3f, 0f), (-3f, -6f, 90f), (-3f, 8f, 90f) })
        {
            var bench = Point(park, "Bench", new Vector3(x, 0.12f, z), new Vector3(0, yaw, 0));
            Box(bench, "Seat", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), P.Trunk);
            Box(bench, "Back", new Vector3(0, 0.8f, 0.22f), new Vector3(1.8f, 0.5f, 0.06f), P.Trunk);
            Box(bench, "LegL", new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), P.LampPost);
            Box(bench, "LegR", new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), P.LampPost);
        }
    }

    // ------------------------------------------------------------------ the airfield

    private static void Airfield(SceneObject root)
    {
        // The group stays at the origin, so everything below is in world coordinates. Apron,
        // taxiway, tower, hangar and windsock are typed in and don't follow RunwayCentre; moving
        // the runway means moving them and the aircraft's parking spots too.
        var field = new SceneObject("Airfield", root);
        var c = CityLayout.RunwayCentre;
        var size = CityLayout.RunwaySize;
        Solid(Slab(field, "Runway", c, size, CityLayout.AirfieldHeight, P.Runway), CityLayers.Ground);
        // Stripes 9 long every 18, starting and stopping 30 short of the ends. On the 380 long
        // runway that makes 18, with centres from x = -30 to 276.
        for (float x = c.X - size.X * 0.5f + 30f; x < c.X + size.X * 0.5f - 30f; x += 18f)
            Box(field, "CentreLine", new Vector3(x, CityLayout.AirfieldHeight + 0.005f, c.Z), new Vector3(9f, 0.01f, 0.5f), P.Paint);
        foreach (float end in new[] { -1f, 1f })
            for (int s = -5; s <= 5; s++)
                Box(field, "Threshold", new Vector3(c.X + end * (size.X * 0.5f - 12f), CityLayout.AirfieldHeight + 0.005f, c.Z + s * 2.1f), new Vector3(14f, 0.01f, 1f), P.Paint);
        // The apron where the aircraft stand, joined to the runway by a taxiway.
        Solid(Slab(field, "Apron", new Vector3(90f, 0f, -78f), new Vector2(150f, 44f), CityLayout.AirfieldHeight, P.Asphalt), CityLayers.Ground);
        // The apron ends at z = -100 and the runway begins at -105. The square covers z from -107
        // to -93 and so bridges the strip of grass between them.
        Solid(Slab(field, "Taxiway", new Vector3(170f, 0f, -100f), new Vector2(14f, 14f), CityLayout.AirfieldHeight, P.Asphalt), CityLayers.Ground);
        var tower = Point(field, "Tower", new Vector3(200f, 0f, -70f));
        Column(tower, "Shaft", new Vector3(0, 8f, 0), 3.2f, 16f, P.White);
        Column(tower, "Cab", new Vector3(0, 17.5f, 0), 6f, 3f, P.DarkGlass);
        Column(tower, "CabRoof", new Vector3(0, 19.2f, 0), 6.6f, 0.4f, P.Red);
        // One box as wide as the shaft and 20 high covers the tower up to its roof; the wider rim
        // of the cab stays outside it.
        Solid(tower, CityLayers.Buildings, new Vector3(0, 10f, 0), new Vector3(3.2f, 20f, 3.2f));
        var hangar = Point(field, "Hangar", new Vector3(-10f, 0f, -70f));
        Box(hangar, "Shed", new Vector3(0, 6f, 0), new Vector3(34f, 12f, 24f), P.SteelBlue);
        // The shed's east wall is at 17, so doors 0.1 thick centred at 17.05 lie flat against it,
        // facing the apron.
        Box(hangar, "Doors", new Vector3(17.05f, 5f, 0), new Vector3(0.1f, 10f, 18f), P.Grey);
        Box(hangar, "RoofTop", new Vector3(0, 12.3f, 0), new Vector3(35f, 0.6f, 25f), Roof);
        Solid(hangar, CityLayers.Buildings, new Vector3(0, 6f, 0), new Vector3(34f, 12f, 24f));
        Column(field, "Windsock", new Vector3(230f, 3f, -100f), 0.15f, 6f, P.LampPost);
        Box(field, "Sock", new Vector3(231.2f, 5.7f, -100f), new Vector3(2.4f, 0.5f, 0.5f), P.Orange);
    }

    // ------------------------------------------------------------------ the farm

    private static void Farm(SceneObject root)
    {
        var c = CityLayout.FarmCentre;
        var size = CityLayout.FarmSize;
        var farm = new SceneObject("Farm", root) { LocalPosition = c };
        Slab(farm, "Field", Vector3.Zero, size, 0.06f, P.Soil);
        // The size is a Vector2, so its Y is the field's length along z. Furrows run from -33 to
        // 33 in steps of 3, 23 in all, and stop 2 short of the field at both ends.
        for (float x = -size.X * 0.5f + 2f; x < size.X * 0.5f - 1f; x += 3f)
            Box(farm, "Furrow", new Vector3(x, 0.08f, 0), new Vector3(0.8f, 0.05f, size.Y - 4f), P.Trunk);
        foreach (float s in new[] { -1f, 1f })
        {
            Box(farm, "FenceNS", new Vector3(s * (size.X * 0.5f + 1f), 0.6f, 0), new Vector3(0.12f, 0.12f, size.Y + 2f), P.Trunk);
            Box(farm, "FenceEW", new Vector3(0, 0.6f, s * (size.Y * 0.5f + 1f)), new Vector3(size.X + 2f, 0.12f, 0.12f), P.Trunk);
        }
        // West of the fence: the barn's centre is 14 beyond the field's edge and the fence only 1,
        // so even with its half width of 6 it stays clear.
        var barn = Point(farm, "Barn", new Vector3(-size.X * 0.5f - 14f, 0f, size.Y * 0.5f - 10f));
        Box(barn, "Walls", new Vector3(0, 4f, 0), new Vector3(12f, 8f, 16f), P.Red);
        Box(barn, "Roof", new Vector3(0, 8.6f, 0), new Vector3(12.6f, 1.2f, 16.6f), P.Graphite);
        Box(barn, "Door", new Vector3(6.05f, 3f, 0), new Vector3(0.1f, 6f, 5f), P.White);
        Solid(barn, CityLayers.Buildings, new Vector3(0, 4f, 0), new Vector3(12f, 8f, 16f));
        Column(barn, "Silo", new Vector3(0f, 6f, -12f), 4f, 12f, P.Grey);
        // The ball is as wide as the silo and centred on its top edge, so only the upper half
        // shows, as a dome.
        Ball(barn, "SiloTop", new Vector3(0f, 12f, -12f), 4f, P.Grey);
    }

    // ------------------------------------------------------------------ the harbour

    private static void Harbour(SceneObject root)
    {
        var harbour = new SceneObject("Harbour", root);
        float x = CityLayout.QuayX;
        var min = CityLayout.GroundMin;
        var max = CityLayout.GroundMax;
        float depth = max.Z - min.Z;
        // The quay covers the last 6 of the ground up to QuayX and rises to 0.4, which makes a low
        // step above the grass.
        var quay = Box(harbour, "Quay", new Vector3(x - 3f, -0.2f, (min.Z + max.Z) * 0.5f), new Vector3(6f, 1.2f, depth), P.Pavement);
        Solid(quay, CityLayers.Ground);
        // Starts exactly at the quay's edge, with its surface at -0.8, and runs 200 past the
        // ground at the north and south ends.
        Box(harbour, "Water", new Vector3(x + 300f, -0.9f, (min.Z + max.Z) * 0.5f), new Vector3(600f, 0.2f, depth + 400f), P.Water);
        for (float z = min.Z + 20f; z < max.Z; z += 24f)
            Column(harbour, "Bollard", new Vector3(x - 0.6f, 0.6f, z), 0.35f, 0.5f, P.Graphite);
        // Starts at the quay's edge and reaches 40 out over the water. It is solid on the ground
        // layer, like the quay; the boats get no collider.
        var pier = Box(harbour, "Pier", new Vector3(x + 20f, 0.1f, 60f), new Vector3(40f, 0.4f, 6f), P.Trunk);
        Solid(pier, CityLayers.Ground);
        Boat(harbour, new Vector3(x + 26f, -0.5f, 70f), P.White, P.Red);
        Boat(harbour, new Vector3(x + 60f, -0.5f, 20f), P.Navy, P.Yellow);
        Boat(harbour, new Vector3(x + 45f, -0.5f, 130f), P.White, P.Blue);
    }

    private static void Boat(SceneObject parent, Vector3 at, Material hull, Material trim)
    {
        var boat = new SceneObject("Boat", parent) { LocalPosition = at };
        Box(boat, "Hull", new Vector3(0, 0.6f, 0), new Vector3(3.2f, 1.4f, 10f), hull);
        // Centred on the hull's front face, so half of it is buried and the rest forms a rounded
        // bow towards +z.
        Ellipsoid(boat, "Bow", new Vector3(0, 0.6f, 5f), new Vector3(3.2f, 1.4f, 3.4f), hull);
        Box(boat, "Cabin", new Vector3(0, 1.9f, -1.2f), new Vector3(2.4f, 1.3f, 3.6f), trim);
        // Wider than the hull by 0.02 on each side, so the stripe shows instead of flickering in
        // the hull's faces.
        Box(boat, "Stripe", new Vector3(0, 0.9f, 0), new Vector3(3.24f, 0.2f, 10f), trim);
    }
}
