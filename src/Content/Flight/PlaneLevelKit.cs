using System.Numerics;
using Content.City;
using Content.Gameplay;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Game.Missions;
using static Content.Gameplay.Shapes;
using L = Content.Flight.FlightLook;
using P = Content.Gameplay.Palette;

namespace Content.Flight;

/// <summary>
/// The parts the aircraft levels share, in world coordinates: the start (a plane-level script
/// that places the aircraft and types the objective), a target hoop to fly through, and the
/// harbour water east of the quay (a solid sea surface, and over it the "WaterPlane" trigger that
/// fails the flight).
/// </summary>
public static class PlaneLevelKit
{
    /// <summary>The sea surface's height, and how high over it the water trigger reaches.</summary>
    public const float SeaLevel = -0.8f, SplashHeight = 1.6f;

    /// <summary>The start object: its child "StartPoint" (unturned) is where the aircraft is put, heading <paramref name="heading"/> degrees.</summary>
    public static PlanLevel Start(SceneObject root, Vector3 at, float heading, string objective, Animator? plane = null)
    {
        var start = Point(root, "Start", at);
        var point = Point(start, "StartPoint", Vector3.Zero);
        var level = new PlanLevel
        {
            Position = [point],
            objective = objective,
            ChangePosition = true,
            ShowMsg = true,
            AddFectore = heading,
            Anima = plane,
        };
        start.AddComponent(level);
        return level;
    }

    /// <summary>A target hoop standing across <paramref name="heading"/>, its box through the middle; the hoop goes when it is reached.</summary>
    public static PlanLevel Target(SceneObject root, Vector3 centre, float heading, float diameter, Animator? plane = null)
    {
        var target = Point(root, "Target", centre, new Vector3(0f, heading, 0f));
        var box = target.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(diameter, diameter, 16f);
        var hoop = Point(target, "Hoop", Vector3.Zero);
        Ring(hoop, "Ring", Vector3.Zero, diameter, L.TargetGlow, new Vector3(90f, 0f, 0f));
        Ball(hoop, "Beacon", new Vector3(0f, diameter * 0.55f, 0f), 2f, L.RingGlow);
        var level = new PlanLevel { TriggerObject = hoop, Anima = plane };
        target.AddComponent(level);
        return level;
    }

    /// <summary>The harbour water from the quay out to sea: a solid surface and the trigger just over it.</summary>
    public static PlanLevel Water(SceneObject root, Animator? plane = null)
    {
        float west = CityLayout.QuayX + 1f, east = CityLayout.QuayX + 1400f;
        float south = -700f, north = 900f;
        var centre = new Vector3((west + east) * 0.5f, 0f, (south + north) * 0.5f);
        var size = new Vector2(east - west, north - south);

        var sea = new SceneObject("Sea", root) { LocalPosition = centre with { Y = SeaLevel - 0.5f }, Layer = CityLayers.Ground };
        sea.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1f, size.Y);
        Box(sea, "Surface", new Vector3(0f, 0.5f, 0f), new Vector3(size.X, 0.02f, size.Y), L.Sea);

        var water = new SceneObject(PlanLevel.WaterName, root) { LocalPosition = centre with { Y = SeaLevel } };
        var box = water.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.X, SplashHeight * 2f, size.Y);
        water.AddComponent(new AudioSource { MaxOneShots = 4 });
        var level = new PlanLevel { SoundClicp = GameplayAudio.Whoosh, Anima = plane };
        water.AddComponent(level);
        return level;
    }

    /// <summary>Lights marking the way, on poles where <paramref name="points"/> are on land, floating on buoys at sea.</summary>
    public static void Markers(SceneObject root, params Vector3[] points)
    {
        var group = new SceneObject("Markers", root);
        foreach (var p in points)
        {
            var m = Point(group, "Marker", p with { Y = 0f });
            bool sea = p.X > CityLayout.QuayX;
            float foot = sea ? SeaLevel : 0f;
            Column(m, "Pole", new Vector3(0f, foot + 2f, 0f), 0.3f, 4f, sea ? P.Red : P.LampPost);
            Ball(m, "Light", new Vector3(0f, foot + 4.3f, 0f), 0.8f, L.PadLight);
        }
    }
}
