using System.Numerics;
using Content.Gameplay;
using Engine;
using Engine.Templates;
using Game.Gameplay;
using Game.Platform.Minimap;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// The ten mission levels ("Levels/..."), one per vehicle index. Each is a level root whose
/// children are the places of its mission; the children the minimap highlights carry a
/// <see cref="MinimapMarker"/> and a beacon. The mission scripts add their own parts and scripts
/// to these roots.
/// </summary>
public static class LevelTemplates
{
    /// <summary>A place of a mission: its name, where it is, and whether the minimap can highlight it.</summary>
    public readonly record struct Place(string Name, Vector3 Position, bool Marked);

    /// <summary>The places of each level, by vehicle index, in child order.</summary>
    public static readonly IReadOnlyList<Place[]> Places =
    [
        // 0 the businessman: picked up on the sidewalk, then three stops (child 0 is also the second target).
        [new("Businessman", new(140f, 0.16f, 73.5f), true), new("OfficeStop", new(214f, 0.16f, 204.5f), true),
         new("BankStop", new(36f, 0.16f, 189f), true), new("HotelStop", new(250f, 0.16f, 7.5f), true)],
        // 1 the flying car: two air checkpoints and the helipad.
        [new("SkyCheckpoint1", new(110f, 30f, 190f), true), new("SkyCheckpoint2", new(226f, 38f, 150f), true),
         new("Helipad", CityLayout.AutoFlightTarget with { Y = 0.2f }, true)],
        // 2 the tractor: the farm field.
        [new("Field", CityLayout.FarmCentre with { Y = 0.1f }, true), new("ImplementPoint", CityLayout.FarmCentre + new Vector3(-30f, 0.1f, -40f), false)],
        // 3 the bus: three stops.
        [new("BusStop1", new(40f, 0.16f, 72.75f), true), new("BusStop2", new(180f, 0.16f, 138.75f), true),
         new("BusStop3", new(230f, 0.16f, 6.75f), true)],
        // 4 the cargo plane: the start on the runway and the parking stand.
        [new("Start", new(20f, 0f, -118f), false), new("ParkingStand", new(250f, 0f, -80f), false)],
        // 5 the mega stunt track, away from the traffic.
        [new("Start", new(-120f, 0f, -20f), false), new("Finish", new(-120f, 0f, -140f), false)],
        // 6 the jeep parking course.
        [new("Start", new(120f, 0.1f, 140f), false), new("ParkingBay", new(160f, 0.1f, 210f), false)],
        // 7 the stunt track.
        [new("Start", new(-60f, 0f, -150f), false), new("Finish", new(60f, 0f, -150f), false)],
        // 8 the craft plane: take-off and the target.
        [new("Start", new(90f, 0f, -118f), false), new("Target", new(280f, 60f, 240f), false)],
        // 9 the jet: the target over the sea.
        [new("Start", new(150f, 0f, -118f), false), new("Target", new(480f, 80f, 120f), false)],
    ];

    public static void Register(TemplateRegistry templates)
    {
        for (int i = 0; i < MissionTable.Count; i++)
        {
            int index = i;
            templates.Register(MissionTable.Rows[index].LevelTemplate, index switch
            {
                0 => BusinesmanlvlTemplate.Build,
                1 => HelicarLevel1Template.Build,
                2 => TractorLevelTemplate.Build,
                3 => BusLevelTemplate.Build,
                4 => CargoLevelTemplate.Build,
                5 => MegaStuntlvlTemplate.Build,
                6 => JeepLevelTemplate.Build,
                7 => CarStuntlevel1Template.Build,
                8 => CraftLevelTemplate.Build,
                9 => JetLevelTemplate.Build,
                _ => () => Level(index),
            });
        }
    }

    private static SceneObject Level(int index)
    {
        var root = new SceneObject("Level");
        foreach (var place in Places[index])
        {
            var o = Point(root, place.Name, place.Position);
            if (!place.Marked) continue;
            o.AddComponent(new MinimapMarker());
            Ring(o, "Ring", new Vector3(0, 0.05f, 0), 5f, P.Target);
            Column(o, "Beacon", new Vector3(0, 6f, 0), 1.2f, 12f, P.Marker);
        }
        return root;
    }
}
