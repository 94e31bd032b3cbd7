using System.Numerics;
using Content.City;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Platform.Minimap;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels.Missions;

/// <summary>
/// Small builders the mission levels share: places the minimap can highlight, trigger volumes
/// with a tag, start points, solid ramps and blocks, and the colours of the mission props.
/// Levels are saved in the city's own coordinates, so every position here is a world position
/// when the level root stands at the origin.
/// </summary>
public static class LevelKit
{
    private static Material M(string name, byte r, byte g, byte b, byte a = 255) => new(name, ColorRgba.FromBytes(r, g, b, a));

    public static readonly Material Ramp = M("RampDeck", 196, 92, 52);
    public static readonly Material RampEdge = M("RampEdge", 250, 250, 250);
    public static readonly Material Concrete = M("Concrete", 176, 174, 168);
    public static readonly Material Danger = M("Danger", 220, 40, 40, 140);
    public static readonly Material FinishGlow = M("FinishGlow", 70, 230, 110, 150);
    public static readonly Material Checker = M("Checker", 24, 24, 24);
    public static readonly Material Cone = M("Cone", 250, 110, 20);
    public static readonly Material BayPaint = M("BayPaint", 250, 220, 60);
    public static readonly Material BayGlow = M("BayGlow", 250, 220, 60, 120);
    public static readonly Material StopSign = M("StopSign", 30, 96, 200);
    public static readonly Material Shelter = M("Shelter", 120, 170, 210, 160);

    /// <summary>An empty point (a start, a respawn) at a world position, turned by a yaw in degrees.</summary>
    public static SceneObject Spot(SceneObject parent, string name, Vector3 at, float yaw = 0f) =>
        Point(parent, name, at, new Vector3(0f, yaw, 0f));

    /// <summary>A place the minimap can highlight: a marker, a ring on the ground and a beacon column.</summary>
    public static SceneObject MarkedPlace(SceneObject parent, string name, Vector3 at, Material? ring = null, float ringSize = 5f)
    {
        var o = Point(parent, name, at);
        o.AddComponent(new MinimapMarker());
        Ring(o, "Ring", new Vector3(0, 0.05f, 0), ringSize, ring ?? P.Target);
        Column(o, "Beacon", new Vector3(0, 6f, 0), 1.2f, 12f, P.Marker);
        return o;
    }

    /// <summary>A trigger volume with a tag: a box collider set as a trigger, its size in metres, its bottom on the object.</summary>
    public static BoxCollider Trigger(SceneObject o, string tag, Vector3 size)
    {
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return box;
    }

    /// <summary>A solid, drivable block (ramps, decks, walls) on the ground layer, turned by Euler degrees.</summary>
    public static SceneObject SolidBlock(SceneObject parent, string name, Vector3 centre, Vector3 size, Material m, Vector3? euler = null)
    {
        var o = Box(parent, name, centre, size, m, euler);
        o.Layer = CityLayers.Ground;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A ramp rising <paramref name="rise"/> metres over its length along its heading, its low end at <paramref name="foot"/>.</summary>
    public static SceneObject RampUp(SceneObject parent, string name, Vector3 foot, float yaw, float length, float width, float rise)
    {
        float pitch = -MathF.Atan2(rise, length) * 180f / MathF.PI;
        float slope = MathF.Sqrt(length * length + rise * rise);
        var dir = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, yaw, 0f));
        const float thickness = 0.6f;
        // The deck's top surface runs from the foot up to the lip; its centre sits half a thickness below.
        var centre = foot + dir * (length * 0.5f) + new Vector3(0f, rise * 0.5f - thickness * 0.5f * (length / slope), 0f);
        var deck = SolidBlock(parent, name, centre, new Vector3(width, thickness, slope), Ramp, new Vector3(pitch, yaw, 0f));
        Box(deck, "EdgeL", new Vector3(-0.5f, 0.52f, 0f), new Vector3(0.04f, 0.05f, 1f), RampEdge);
        Box(deck, "EdgeR", new Vector3(0.5f, 0.52f, 0f), new Vector3(0.04f, 0.05f, 1f), RampEdge);
        return deck;
    }

    /// <summary>A traffic cone.</summary>
    public static void ConeAt(SceneObject parent, Vector3 at)
    {
        var c = Point(parent, "Cone", at);
        Box(c, "Base", new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), Cone);
        Column(c, "Body", new Vector3(0, 0.4f, 0), 0.28f, 0.7f, Cone);
        Column(c, "Band", new Vector3(0, 0.45f, 0), 0.26f, 0.12f, P.White);
    }
}
