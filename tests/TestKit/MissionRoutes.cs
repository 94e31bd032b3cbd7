using System.Numerics;
using Engine.Physics;
using Content.Levels;
using Content.Levels.Missions;
using Engine;
using Engine.Hosting;
using Game.Platform.Aircraft;
using Bus = Content.Levels.BusLevelTemplate;
using Businessman = Content.Levels.BusinesmanlvlTemplate;
using MegaTrack = Content.Levels.MegaStuntlvlTemplate;
using SkyTrack = Content.Levels.CarStuntlevel1Template;
using Tractor = Content.Levels.TractorLevelTemplate;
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
    /// <summary>
    /// Drives the bus up its lane until a stop holds it, aiming at a point 15 m ahead on the lane's
    /// middle, so that a bus pushed off the middle (by the traffic at a crossing, say) comes back to
    /// it before the lamp posts at the kerb.
    /// </summary>
    public static void BusToStop(this Autopilot driver, RigidBody bus, float stopZ, float speed, string what) =>
        driver.DriveUntil(() => bus.IsKinematic, () => BusLane(MathF.Min(bus.Owner.Position.Z + 15f, stopZ + 12f)), speed, what);

    private static Vector3 FieldRow(float x, int row) => new(x, 0f, Tractor.FirstCell.Z + row * FarmField.CellSize.Y);

    /// <summary>The tractor sows the field row by row, turning at each end, until <paramref name="done"/> holds; then it stops.</summary>
    public static void TractorSowing(this Autopilot driver, Func<bool> done)
    {
        float east = Tractor.FirstCell.X + Tractor.Columns * FarmField.CellSize.X + 6f;
        float west = Tractor.FirstCell.X - 16f;
        driver.DriveAlong([
            new(FieldRow(east, 0), 7f), new(FieldRow(east + 6f, 0) + new Vector3(0f, 0f, 5f), 3f), new(FieldRow(east - 4f, 1), 3f),
            new(FieldRow(west, 1), 7f), new(FieldRow(west - 6f, 1) + new Vector3(0f, 0f, 5f), 3f), new(FieldRow(west + 4f, 2), 3f),
        ]);
        driver.DriveUntil(done, FieldRow(east, 2), 6f, "the field to be done");
        driver.Stop();
    }

    /// <summary>Flat out down the mega stunt track, over both jumps, until <paramref name="done"/> holds.</summary>
    public static void MegaStuntRun(this Autopilot driver, Func<bool> done) =>
        driver.DriveUntil(done, new Vector3(MegaTrack.TrackX, 0f, -150f), 32f, "the finish gate");

    /// <summary>Along the skyway stunt track, until <paramref name="done"/> holds.</summary>
    public static void SkyStuntRun(this Autopilot driver, Func<bool> done) =>
        driver.DriveUntil(done, new Vector3(SkyTrack.FinishX + 40f, 0f, SkyTrack.TrackZ), 28f, "the finish gate");

    /// <summary>The businessman's car past his briefcase to the hotel, until the pick-up holds it.</summary>
    public static void BusinessmanToHotel(this Autopilot driver, RigidBody car)
    {
        driver.DriveAlong([new(Businessman.Briefcase, 10f, 2f)]);
        driver.DriveUntil(() => car.IsKinematic, Businessman.PickUp, 8f, "the hotel pick-up");
    }

    /// <summary>From the hotel round to the bank, until the drop-off holds the car.</summary>
    public static void BusinessmanToBank(this Autopilot driver, RigidBody car)
    {
        driver.DriveAlong([new(new Vector3(175f, 0f, Businessman.EastLaneZ), 12f), new(new Vector3(193f, 0f, Businessman.EastLaneZ), 6f), new(new Vector3(Businessman.NorthLaneX, 0f, 74f), 6f)]);
        driver.DriveUntil(() => car.IsKinematic, Businessman.DropOff, 8f, "the bank drop-off");
    }

    /// <summary>Into the next-pick trigger that hands the player back to free roaming, until <paramref name="done"/> holds.</summary>
    public static void BusinessmanToNextPick(this Autopilot driver, Func<bool> done) =>
        driver.DriveUntil(done, Businessman.NextPick, 8f, "the way back to free roaming");

    /// <summary>The keys of the aircraft's own controls beside the arrows.</summary>
    public static readonly PilotKeys AircraftKeys = new()
    {
        ThrottleUp = AircraftFlightController.ThrottleUpKey,
        ThrottleDown = AircraftFlightController.ThrottleDownKey,
    };

    /// <summary>Where the craft plane (8) or the jet (9) stands at its level's start, the middle of its hoop, and how fast it turns.</summary>
    public static (Vector3 Start, Vector3 Target, float RotateSpeed) HoopCourse(int index) => index == 8
        ? (CraftLevelTemplate.StartPoint, CraftLevelTemplate.TargetCentre, 19f)
        : (JetLevelTemplate.StartPoint, JetLevelTemplate.TargetCentre, 33f);

    /// <summary>Takes the aircraft off and flies it through its level's hoop, until <paramref name="done"/> holds.</summary>
    public static void FlyThroughHoop(this HeadlessHost host, int index, Func<SceneObject> aircraft, Func<bool> done)
    {
        var (_, target, rotateSpeed) = HoopCourse(index);
        new FlightAutopilot(host, AircraftKeys).FlyAircraftTo(aircraft, target, rotateSpeed, done, "the aircraft to reach the hoop");
    }

    /// <summary>Taxis the cargo plane to its parking stand, until <paramref name="parked"/> holds (the spare vehicle is handed over).</summary>
    public static void CargoTaxiToStand(this HeadlessHost host, Func<SceneObject> plane, Func<bool> parked) =>
        new FlightAutopilot(host, AircraftKeys).TaxiTo(plane, CargoLevelTemplate.Stand, 14f, parked, "the plane to reach the parking stand");

    /// <summary>Drives the spare vehicle to the cargo jet's tail, until its drop marker goes (the gate opens).</summary>
    public static void CargoToTail(this Autopilot driver, SceneObject level)
    {
        var drop = level.Find("CargoJet/Drop");
        driver.DriveUntil(() => !drop.ActiveSelf, CargoLevelTemplate.DropPoint, 4f, "the jeep to reach the jet's tail");
    }

    /// <summary>Drives the spare vehicle up into the jet's hold, until its marker goes.</summary>
    public static void CargoIntoHold(this Autopilot driver, SceneObject level)
    {
        var hold = level.Find("CargoJet/Land");
        driver.DriveUntil(() => !hold.ActiveSelf, CargoLevelTemplate.HoldPoint, 3f, "the jeep to drive into the hold");
    }

    /// <summary>The flying car along the street to its passenger, until the pick-up trigger goes.</summary>
    public static void FlyingCarToPickUp(this Autopilot driver, SceneObject level)
    {
        var pickUp = level.Find("StreetPickUp").GetComponent<BoxCollider>()!;
        driver.DriveUntil(() => !pickUp.Enabled, HelicarLevel1Template.PickUp, 6f, "the car to reach the pick-up");
    }

    /// <summary>The flying car onto its take-off pad, until <paramref name="lifting"/> holds (the flying controls come up).</summary>
    public static void FlyingCarToTakeOff(this Autopilot driver, Func<bool> lifting) =>
        driver.DriveUntil(lifting, HelicarLevel1Template.TakeOff, 6f, "the car to reach the take-off pad");

    /// <summary>Flies the lifted car at the tower, until the landing column over the roof takes it.</summary>
    public static void FlyingCarToTower(this HeadlessHost host, Func<SceneObject> car, SceneObject level)
    {
        var column = level.Find("LandingColumn").GetComponent<BoxCollider>()!;
        new FlightAutopilot(host).FlyHelicopterTowards(car, HelicarLevel1Template.TowerFoot, () => !column.Enabled, "the helicopter to reach the landing column");
    }

    /// <summary>On the roof, into the drop-off, until its trigger goes.</summary>
    public static void FlyingCarToDropOff(this Autopilot driver, SceneObject level)
    {
        var dropOff = level.Find("RoofDropOff").GetComponent<BoxCollider>()!;
        driver.DriveUntil(() => !dropOff.Enabled, HelicarLevel1Template.DropOff, 4f, "the car to reach the roof drop-off");
    }

    /// <summary>On to the way-out marker, until <paramref name="done"/> holds.</summary>
    public static void FlyingCarToWayOut(this Autopilot driver, Func<bool> done) =>
        driver.DriveUntil(done, HelicarLevel1Template.NextPick, 4f, "the car to reach the way out");
}
