using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Game.Missions;

namespace Content.Levels;

/// <summary>
/// "Levels/MegaStuntlvl" (vehicle 5): a jump track west of the airfield, run from north to south.
/// Two ramps throw the car over two fields of lava, with floating crates, stars and a windmill
/// between them, and the finish gate after the second landing. Falling into the lava puts the car
/// back before that jump, twice for each field; the third fall fails the mission.
///
/// The root (copied as "MegaStuntlvl(Clone)") carries the finish: its trigger box and the track
/// script that puts the car at "Start". Children: "Start", "Respawn1", "Respawn2", the two "Fail"
/// zones, the ramps, the props and the gate.
/// </summary>
public static class MegaStuntlvlTemplate
{
    public const float TrackX = -120f;
    public const float StartZ = 40f;
    public const float Ramp1Foot = 14f, Ramp1Lip = 2f, Pit1End = -8f, Landing1Foot = -22f;
    public const float Ramp2Foot = -52f, Ramp2Lip = -64f, Pit2End = -76f, Landing2Foot = -92f;
    public const float FinishZ = -100f;

    /// <summary>Heading of the track: south.</summary>
    public const float Heading = 180f;

    /// <summary>How wide the lava fields reach on each side, so there is no way round a jump.</summary>
    public const float PitWidth = 50f;

    public static SceneObject Build()
    {
        var root = new SceneObject("MegaStuntlvl");
        var start = LevelKit.Spot(root, "Start", new Vector3(TrackX, 0f, StartZ), Heading);
        var respawn1 = LevelKit.Spot(root, "Respawn1", new Vector3(TrackX, 0f, StartZ - 5f), Heading);
        var respawn2 = LevelKit.Spot(root, "Respawn2", new Vector3(TrackX, 0f, Landing1Foot - 8f), Heading);

        StuntKit.FailZone<JeepLevel>(root, new Vector3(TrackX, 0f, (Ramp1Lip + Pit1End) * 0.5f), new Vector2(PitWidth, Ramp1Lip - Pit1End), respawn1);
        StuntKit.FailZone<JeepLevel>(root, new Vector3(TrackX, 0f, (Ramp2Lip + Pit2End) * 0.5f), new Vector2(PitWidth, Ramp2Lip - Pit2End), respawn2);

        StuntKit.TrackPaint(root, new Vector3(TrackX, 0f, StartZ + 5f), new Vector3(TrackX, 0f, Ramp1Foot), 9f);
        LevelKit.RampUp(root, "Ramp1", new Vector3(TrackX, 0f, Ramp1Foot), Heading, Ramp1Foot - Ramp1Lip, 8f, 2.5f);
        LevelKit.RampUp(root, "Landing1", new Vector3(TrackX, 0f, Landing1Foot), 0f, Pit1End - Landing1Foot, 8f, 2.5f);
        StuntKit.TrackPaint(root, new Vector3(TrackX, 0f, Landing1Foot), new Vector3(TrackX, 0f, Ramp2Foot), 9f);
        LevelKit.RampUp(root, "Ramp2", new Vector3(TrackX, 0f, Ramp2Foot), Heading, Ramp2Foot - Ramp2Lip, 8f, 3f);
        LevelKit.RampUp(root, "Landing2", new Vector3(TrackX, 0f, Landing2Foot), 0f, Pit2End - Landing2Foot, 8f, 3f);
        StuntKit.TrackPaint(root, new Vector3(TrackX, 0f, Landing2Foot), new Vector3(TrackX, 0f, -160f), 9f);

        // Between the jumps: crates hanging over the track's edges, stars down the middle, a windmill.
        for (int i = 0; i < 3; i++)
        {
            float z = -28f - i * 8f;
            StuntKit.FloatingCrate(root, new Vector3(TrackX - 3.2f, 1.2f, z), 0f);
            StuntKit.FloatingCrate(root, new Vector3(TrackX + 3.2f, 1.2f, z - 4f), 0f);
            StuntKit.StarAt(root, new Vector3(TrackX, 0f, z - 2f));
        }
        StuntKit.Windmill(root, new Vector3(TrackX + 12f, 0f, -36f), -90f, 2f);
        for (float z = StartZ; z > -160f; z -= 12f)
        {
            LevelKit.ConeAt(root, new Vector3(TrackX - 5.5f, 0f, z));
            LevelKit.ConeAt(root, new Vector3(TrackX + 5.5f, 0f, z));
        }

        StuntKit.Gate(root, new Vector3(TrackX, 0f, FinishZ), Heading, 12f);
        StuntKit.Finish<JeepLevel>(root, new Vector3(TrackX, 0f, FinishZ), new Vector3(14f, 3f, 3f), start);
        return root;
    }
}
