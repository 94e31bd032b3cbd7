using System.Numerics;
using Engine.Physics;
using Bus = Content.Levels.BusLevelTemplate;
using Jeep = Content.Levels.JeepLevelTemplate;

namespace TestKit;

/// <summary>The ways through the missions' courses, driven with the player's controls, shared by the play-throughs and the player bot.</summary>
public static class MissionRoutes
{
    private static Vector3 JeepAt(float dx, float z) => new(Jeep.LaneX + dx, 0f, z);

    /// <summary>The jeep's slalom through its three bays, weaving out and back between them.</summary>
    public static void JeepSlalom(this Autopilot driver) => driver.DriveAlong([
        new(JeepAt(0f, Jeep.BayZ[0]), 6f), new(JeepAt(2.6f, 13f), 4f, 1.5f), new(JeepAt(2.6f, 8f), 4f, 1.5f),
        new(JeepAt(0f, Jeep.BayZ[1]), 5f), new(JeepAt(-2.6f, -9f), 4f, 1.5f), new(JeepAt(-2.6f, -14f), 4f, 1.5f),
        new(JeepAt(0f, Jeep.BayZ[2]), 5f), new(JeepAt(2.6f, -30f), 4f, 1.5f), new(JeepAt(2.6f, -35f), 4f, 1.5f),
    ]);

    /// <summary>The jeep's last leg: into the garage, stopping there.</summary>
    public static void JeepPark(this Autopilot driver) => driver.DriveTo(new(JeepAt(0f, Jeep.FinalZ), 4f, 1f, Stop: true));

    /// <summary>A point on the bus lane.</summary>
    public static Vector3 BusLane(float z) => new(Bus.LaneX, 0f, z);

    /// <summary>Drives the bus up the lane until a stop holds it (its body turns kinematic for the boarding or the drop-off).</summary>
    public static void BusToStop(this Autopilot driver, RigidBody bus, float stopZ, float speed, string what) =>
        driver.DriveUntil(() => bus.IsKinematic, BusLane(stopZ + 12f), speed, what);
}
