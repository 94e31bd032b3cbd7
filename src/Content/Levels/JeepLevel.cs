using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Game.Gameplay;
using Game.Missions;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// "Levels/JeepLevel" (vehicle 6): a walled parking course just west of the city, entered from the
/// north. The jeep slaloms round the barriers and parks in three bays across the lane, then in the
/// garage at the dead end ("Final"). The course is one way and each bay fills the lane, so the
/// garage is always the fourth bay reached.
///
/// The root carries the start script (the track script, named neither as a finish nor "Fail", so
/// it only places the jeep). Children: "Start", "Briefing" (types the objective), "Bay1".."Bay3",
/// "Final", the walls, barriers and the garage.
/// </summary>
public static class JeepLevelTemplate
{
    public const string Objective = "Slalom down the course and park in every bay. The garage at the end is the last one.";

    public const float LaneX = -28f;
    public const float HalfWidth = 5f;
    public const float EntranceZ = 48f;
    public const float StartZ = 42f;
    public const float DeadEndZ = -52f;
    public static readonly float[] BayZ = [22f, 0f, -22f];
    public const float FinalZ = -42f;

    /// <summary>The barrier stubs: (z, side) where side -1 juts from the west wall and +1 from the east wall.</summary>
    public static readonly (float Z, int Side)[] Barriers = [(11f, -1), (-11f, 1), (-32f, -1)];
    public const float BarrierReach = 6f;

    public static SceneObject Build()
    {
        var root = new SceneObject("JeepLevel");
        var start = LevelKit.Spot(root, "Start", new Vector3(LaneX, 0f, StartZ), 180f);
        var briefing = new SceneObject("Briefing", root);
        briefing.AddComponent(new HeliCar { ChangePosition = false, objective = Objective });

        for (int i = 0; i < BayZ.Length; i++) Bay(root, "Bay" + (i + 1), BayZ[i]);
        Bay(root, CarComponents.FinalBayName, FinalZ);

        float length = EntranceZ - DeadEndZ;
        float midZ = (EntranceZ + DeadEndZ) * 0.5f;
        LevelKit.SolidBlock(root, "WallWest", new Vector3(LaneX - HalfWidth - 0.3f, 0.5f, midZ), new Vector3(0.6f, 1f, length), LevelKit.Concrete);
        LevelKit.SolidBlock(root, "WallEast", new Vector3(LaneX + HalfWidth + 0.3f, 0.5f, midZ), new Vector3(0.6f, 1f, length), LevelKit.Concrete);
        LevelKit.SolidBlock(root, "DeadEnd", new Vector3(LaneX, 1.5f, DeadEndZ - 0.3f), new Vector3(2f * HalfWidth + 1.2f, 3f, 0.6f), LevelKit.Concrete);
        foreach (var (z, side) in Barriers)
        {
            float x = LaneX + side * (HalfWidth - BarrierReach * 0.5f);
            LevelKit.SolidBlock(root, "Barrier", new Vector3(x, 0.5f, z), new Vector3(BarrierReach, 1f, 0.8f), LevelKit.Cone);
        }

        // The garage over the last bay: two side walls and a roof.
        var garage = Point(root, "Garage", new Vector3(LaneX, 0f, FinalZ - 2f));
        Box(garage, "Roof", new Vector3(0f, 3.2f, 0f), new Vector3(2f * HalfWidth + 1.2f, 0.3f, 12f), P.Graphite);
        foreach (float s in new[] { -1f, 1f })
            Box(garage, "Side", new Vector3(s * (HalfWidth + 0.3f), 1.6f, 0f), new Vector3(0.3f, 3.2f, 12f), P.Grey);
        for (float z = EntranceZ; z > DeadEndZ; z -= 10f)
        {
            LevelKit.ConeAt(root, new Vector3(LaneX - HalfWidth + 0.6f, 0f, z));
            LevelKit.ConeAt(root, new Vector3(LaneX + HalfWidth - 0.6f, 0f, z));
        }

        root.AddComponent(new Game.Missions.JeepLevel { Position = [start], ChangePosition = true });
        return root;
    }

    /// <summary>A parking bay across the whole lane: painted lines and a trigger tagged "JeepPark".</summary>
    private static void Bay(SceneObject root, string name, float z)
    {
        var bay = LevelKit.Spot(root, name, new Vector3(LaneX, 0f, z));
        LevelKit.Trigger(bay, CarComponents.JeepParkTag, new Vector3(2f * HalfWidth, 2f, 2.5f));
        Box(bay, "Glow", new Vector3(0f, 0.03f, 0f), new Vector3(2f * HalfWidth - 0.4f, 0.02f, 5f), LevelKit.BayGlow);
        foreach (float s in new[] { -1f, 1f })
            Box(bay, "Line", new Vector3(0f, 0.04f, s * 2.5f), new Vector3(2f * HalfWidth - 0.4f, 0.02f, 0.2f), LevelKit.BayPaint);
        Ring(bay, "Marker", new Vector3(0f, 0.06f, 0f), 3f, LevelKit.BayPaint);
    }
}
