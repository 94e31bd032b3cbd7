using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Game.Platform.Traffic;

namespace Content.City;

/// <summary>
/// Turns a <see cref="CityPlan"/> into objects under one "City" root: the ground, the streets and
/// crossings with a centre line, raised sidewalks, a building on every plot, and the
/// <see cref="RoadNetwork"/> with the plan's lanes for the traffic. The ground, roads and sidewalks
/// are on <see cref="CityLayers.Ground"/>, the buildings on <see cref="CityLayers.Buildings"/>.
/// </summary>
public static class CityBuilder
{
    /// <summary>Height of the sidewalks above the road.</summary>
    public const float KerbHeight = 0.15f;

    private static readonly (byte R, byte G, byte B)[] Facades =
    [
        (196, 120, 96), (214, 196, 160), (120, 140, 160), (170, 170, 176), (150, 110, 90),
        (226, 214, 196), (96, 120, 110), (188, 150, 112), (132, 150, 190), (200, 200, 190),
    ];

    /// <summary>Builds the city (detached; add the returned root to a scene). Building heights come from <paramref name="random"/>.</summary>
    public static SceneObject Build(CityPlan plan, GameRandom random, float minHeight = 8f, float maxHeight = 36f)
    {
        var o = plan.Options;
        var root = new SceneObject("City") { Layer = CityLayers.Ground };
        float y = plan.RoadHeight;

        var grass = Shapes.Paint("Grass", 104, 128, 92);
        var asphalt = Shapes.Paint("Asphalt", 58, 60, 66);
        var line = Shapes.Paint("Line", 230, 200, 70);
        var pavement = Shapes.Paint("Pavement", 164, 160, 152);

        // The ground: one solid slab whose top is the road surface.
        var b = plan.Bounds;
        var ground = Shapes.SolidBox(root, "Ground", new Vector3(b.Centre.X, y - 0.5f, b.Centre.Y), new Vector3(b.Width, 1f, b.Depth), null, CityLayers.Ground);
        Shapes.Box(ground, "Grass", new Vector3(0f, 0.5f - 0.005f, 0f), new Vector3(b.Width, 0.01f, b.Depth), grass, Mesh.Plane);

        var roads = new SceneObject("Roads", root) { Layer = CityLayers.Ground };
        roads.AddComponent(new RoadNetwork { Graph = plan.Lanes });
        float w = o.RoadWidth;
        for (int i = 0; i <= o.BlocksX; i++)
            for (int j = 0; j <= o.BlocksZ; j++)
            {
                var c = plan.Crossing(i, j);
                Shapes.Box(roads, "Crossing", c + new Vector3(0f, 0.002f, 0f), new Vector3(w, 1f, w), asphalt, Mesh.Plane);
                if (i < o.BlocksX) Street(roads, c, c + new Vector3(plan.Pitch, 0f, 0f), w, asphalt, line);
                if (j < o.BlocksZ) Street(roads, c, c + new Vector3(0f, 0f, plan.Pitch), w, asphalt, line);
            }

        var walks = new SceneObject("Sidewalks", root) { Layer = CityLayers.Ground };
        foreach (var s in plan.Sidewalks)
            Shapes.SolidBox(walks, "Sidewalk", new Vector3(s.Centre.X, y + KerbHeight * 0.5f, s.Centre.Y), new Vector3(s.Width, KerbHeight, s.Depth), pavement, CityLayers.Ground);

        var facades = new Material[Facades.Length];
        for (int i = 0; i < facades.Length; i++) facades[i] = Shapes.Paint($"Facade{i}", Facades[i].R, Facades[i].G, Facades[i].B);
        var buildings = new SceneObject("Buildings", root) { Layer = CityLayers.Buildings };
        foreach (var p in plan.Plots)
        {
            float h = random.Range(minHeight, maxHeight);
            float inset = random.Range(0f, 1.5f);
            var size = new Vector3(p.Width - 2f * inset, h, p.Depth - 2f * inset);
            Shapes.SolidBox(buildings, "Building", new Vector3(p.Centre.X, y + h * 0.5f, p.Centre.Y), size, facades[random.Range(0, facades.Length)], CityLayers.Buildings);
        }
        return root;
    }

    // One stretch of street between two neighbouring crossings, with its centre line.
    private static void Street(SceneObject roads, Vector3 from, Vector3 to, float width, Material asphalt, Material line)
    {
        var dir = Vector3.Normalize(to - from);
        float length = Vector3.Distance(from, to) - width;
        var centre = (from + to) * 0.5f + new Vector3(0f, 0.002f, 0f);
        bool alongX = MathF.Abs(dir.X) > 0.5f;
        var size = alongX ? new Vector3(length, 1f, width) : new Vector3(width, 1f, length);
        Shapes.Box(roads, "Street", centre, size, asphalt, Mesh.Plane);
        var lineSize = alongX ? new Vector3(length, 1f, 0.18f) : new Vector3(0.18f, 1f, length);
        Shapes.Box(roads, "CentreLine", centre + new Vector3(0f, 0.004f, 0f), lineSize, line, Mesh.Plane);
    }
}
