using System.Numerics;
using Content.Flight;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using static Content.Gameplay.Shapes;
using L = Content.Flight.FlightLook;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// "Levels/CargoLevel" (vehicle 4): the cargo plane starts at the west end of the runway and
/// taxis (or flies a circuit and lands) to the parking stand at its east end. Parked, it hands
/// over to the spare vehicle waiting behind the cargo jet on the grass south of the stand: the
/// player drives it to the jet's tail, where the gate opens, and on into the hold; the gate
/// closes and the jet flies it away, which ends the mission.
///
/// Children: 0 "Start" (places the plane, types the objective; holds the jet's animator),
/// 1 "ParkingStand" (the "PlanPark" trigger), 2 "CargoJet" (the animated jet, with "Drop" at its
/// tail and "Land" in its hold).
/// </summary>
public static class CargoLevelTemplate
{
    public const string Objective = "Taxi the cargo plane along the runway to the parking stand at the far end, then drive the jeep into the waiting cargo jet.";
    public const string ParkTag = "PlanPark";

    public static readonly Vector3 StartPoint = new(-40f, 0.05f, -118f);
    public const float Heading = 90f;
    public static readonly Vector3 Stand = new(240f, 0.05f, -118f);

    /// <summary>The cargo jet on the grass south of the stand, nose east; its tail gate faces the spare vehicle.</summary>
    public static readonly Vector3 JetCentre = new(262f, 0f, -150f);
    public static readonly Vector3 DropPoint = new(244f, 0f, -150f);
    public static readonly Vector3 HoldPoint = new(258f, 0f, -150f);

    public const float GateSeconds = 1.5f, FlyAwaySeconds = 8f;

    public static SceneObject Build()
    {
        var root = new SceneObject("CargoLevel");
        var start = Point(root, "Start", StartPoint);
        ParkingStand(root);
        CargoJet(root, out var animator);
        var point = Point(start, "StartPoint", Vector3.Zero);
        start.AddComponent(new Game.Missions.PlanLevel
        {
            Position = [point], objective = Objective, ChangePosition = true, ShowMsg = true, AddFectore = Heading, Anima = animator,
        });
        return root;
    }

    private static void ParkingStand(SceneObject root)
    {
        var stand = Point(root, "ParkingStand", Stand);
        stand.Tag = ParkTag;
        var box = stand.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(24f, 4f, 20f);
        box.Center = new Vector3(0f, 2f, 0f);
        Box(stand, "Paint", new Vector3(0f, 0.02f, 0f), new Vector3(24f, 0.02f, 20f), L.PadLight);
        Box(stand, "Inner", new Vector3(0f, 0.03f, 0f), new Vector3(22f, 0.02f, 18f), P.Runway);
        Box(stand, "Line", new Vector3(0f, 0.04f, 0f), new Vector3(20f, 0.02f, 0.4f), L.PadLight);
        foreach (float z in new[] { -10.5f, 10.5f })
            Column(stand, "Cone", new Vector3(12f, 0.4f, z), 0.5f, 0.8f, L.WindSock);
    }

    /// <summary>The cargo jet: fuselage, wings and tail, a tail gate on its hinge, "Drop" behind the gate and "Land" in the hold.</summary>
    private static void CargoJet(SceneObject root, out Animator animator)
    {
        var jet = Point(root, "CargoJet", JetCentre, new Vector3(0f, 90f, 0f));
        ColumnZ(jet, "Fuselage", new Vector3(0f, 3f, 1f), 5.2f, 22f, L.CargoHull);
        Ellipsoid(jet, "Nose", new Vector3(0f, 3f, 12f), new Vector3(5.2f, 5f, 5f), L.CargoHull);
        Box(jet, "Cockpit", new Vector3(0f, 4.6f, 12.6f), new Vector3(2.6f, 0.7f, 1.4f), P.DarkGlass, new Vector3(-20f, 0f, 0f));
        Box(jet, "Wing", new Vector3(0f, 5f, 2f), new Vector3(34f, 0.4f, 5f), P.Grey);
        foreach (float x in new[] { -9f, 9f })
            ColumnZ(jet, "Engine", new Vector3(x, 3.8f, 3f), 1.8f, 4f, P.Grey);
        Box(jet, "Fin", new Vector3(0f, 8f, -9f), new Vector3(0.4f, 6f, 4f), L.CargoHull);
        Box(jet, "Tailplane", new Vector3(0f, 10.6f, -9.6f), new Vector3(11f, 0.3f, 2.6f), P.Grey);

        var hinge = Point(jet, "GateHinge", new Vector3(0f, 5.4f, -10f));
        Box(hinge, "Gate", new Vector3(0f, -2.6f, 0f), new Vector3(4.6f, 5.2f, 0.2f), L.Ramp);

        var drop = Point(jet, "Drop", Rotate(DropPoint - JetCentre));
        var dropBox = drop.AddComponent<BoxCollider>();
        drop.Tag = Game.Missions.jetpark.DropTag;
        dropBox.IsTrigger = true;
        dropBox.Size = new Vector3(6f, 3f, 3f);
        dropBox.Center = new Vector3(0f, 1.5f, 0f);
        Ring(drop, "Marker", new Vector3(0f, 0.05f, 0f), 4f, L.PadLight);

        var hold = Point(jet, "Land", Rotate(HoldPoint - JetCentre));
        hold.Tag = Game.Missions.jetpark.LandTag;
        var holdBox = hold.AddComponent<BoxCollider>();
        holdBox.IsTrigger = true;
        holdBox.Size = new Vector3(3f, 3f, 3f);
        holdBox.Center = new Vector3(0f, 1.5f, 0f);

        animator = new Animator { Controller = JetAnimator(JetCentre) };
        jet.AddComponent(animator);
    }

    /// <summary>A world offset from the jet's centre in the jet's own frame (nose east).</summary>
    private static Vector3 Rotate(Vector3 worldOffset) => Vector3.Transform(worldOffset, Quaternion.Conjugate(Rotations.FromEuler(0f, 90f, 0f)));

    /// <summary>The jet's animator: the gate swings up ("gateopen"), down again ("Back"), and the jet flies off east ("fly").</summary>
    private static AnimatorController JetAnimator(Vector3 home)
    {
        var c = new AnimatorController("CargoJet");
        c.AddBool(Game.Missions.PlanLevel.GateOpen);
        c.AddBool(Game.Missions.PlanLevel.GateBack);
        c.AddBool(Game.Missions.PlanLevel.PlaneFly);
        c.AddState("Closed", 1f, loop: true, new StatePose((a, _) => Gate(a, 0f)));
        c.AddState("Opening", GateSeconds, loop: false, new StatePose((a, t) => Gate(a, t)));
        c.AddState("Closing", GateSeconds, loop: false, new StatePose((a, t) => Gate(a, 1f - t)));
        c.AddState("FlyingAway", FlyAwaySeconds, loop: false, new StatePose((a, t) =>
        {
            // Rolling out, then climbing away to the east.
            float run = 380f * t * t;
            a.Owner.LocalPosition = home + new Vector3(run, MathF.Max(0f, run - 120f) * 0.35f, 0f);
        }));
        c.DefaultState = "Closed";
        c.AddTransition("Closed", "Opening").WhenTrue(Game.Missions.PlanLevel.GateOpen);
        c.AddTransition("Opening", "Closing").WhenTrue(Game.Missions.PlanLevel.GateBack);
        c.AddTransition("Closing", "FlyingAway").WhenTrue(Game.Missions.PlanLevel.PlaneFly);
        return c;
    }

    private static void Gate(Animator a, float open)
    {
        var hinge = a.Owner.FindChild("GateHinge");
        if (hinge != null) hinge.LocalRotation = Rotations.FromEuler(100f * Math.Clamp(open, 0f, 1f), 0f, 0f);
    }
}
