/*
 * Holds the measurements and body builders behind every city vehicle as plain data, made once when
 * the class is first initialised. Each factory method fills one VehicleDesign: numbers for hull,
 * door, seat and wheels are fixed at that moment, while its BuildBody lambda only runs when a
 * caller hands it an object to build under. The lambda draws the shell but not the door panel, and
 * on road vehicles not the wheels either, since those are described by the Door and Wheels values.
 * The aircraft give no Wheels, so the list stays empty and their landing gear is drawn as part of
 * the body. Hull, door and body parts are separate numbers in one shared space, so resizing a
 * vehicle means changing them together.
 */
using System.Numerics;
using Content.Gameplay;
using Engine;
using Engine.Rendering;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Vehicles;

/// <summary>
/// The ten vehicles of the city, one per mission, in vehicle-index order: the businessman's
/// limousine, the flying car, the tractor, the city bus, the cargo plane, the orange stunt car,
/// the jeep, the blue stunt car, the small craft plane and the jet.
/// </summary>
public static class VehicleDesigns
{
    /// <summary>
    /// A constant written by hand, not taken from the list below, so it has to change together with
    /// All when a vehicle is added or removed.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// The position in this list must equal the Index set inside each factory method: All[4] is the
    /// cargo plane, which sets Index = 4. Nothing here checks that, so reordering the calls without
    /// renumbering would make the two disagree. The factories run in the static initialiser, so an
    /// exception in one of them makes the whole class unusable, not just that vehicle.
    /// </summary>
    public static readonly IReadOnlyList<VehicleDesign> All =
    [
        BusinessCar(), FlyingCar(), Tractor(), Bus(), CargoPlane(), StuntCar(), Jeep(), StuntCar2(), CraftPlane(), Jet(),
    ];

    /// <summary>Four wheels at ±<paramref name="halfTrack"/> across and <paramref name="front"/>/<paramref name="rear"/> along.</summary>
    private static WheelSpot[] FourWheels(float halfTrack, float front, float rear, float diameter, float width,
        float rearDiameter = 0f, float rearHalfTrack = 0f, float rearWidth = 0f, bool frontDrive = false)
    {
        // A rear value of zero or less means "same as the front". The orange stunt car passes a
        // rear diameter of 0.74 and a rear width of 0.34 but no rear half track, so its rear
        // wheels keep the front's 0.86.
        float rd = rearDiameter > 0f ? rearDiameter : diameter;
        // Half the distance between the rear wheels' centres. The tractor sets 0.98 against 0.72
        // in front, which puts its wide rear tyres outside the cabin posts.
        float rt = rearHalfTrack > 0f ? rearHalfTrack : halfTrack;
        // Width grows evenly to both sides of the wheel's centre. At 0.86 across, the orange stunt
        // car's 0.34 wide rear tyres reach x = 1.03, just past its body side at 1.0, while the
        // 0.28 wide front ones end level with it.
        float rw = rearWidth > 0f ? rearWidth : width;
        // Each centre is lifted by half its own diameter, so every tyre touches the ground at y =
        // 0 even when the sizes differ: the tractor's front wheels (0.9) sit at 0.45 and its rear
        // ones (1.6) at 0.8. The front pair steers and is driven only on request; the rear pair
        // never steers and is always driven.
        return
        [
            new("WheelFL", new(-halfTrack, diameter / 2f, front), diameter, width, true, frontDrive),
            new("WheelFR", new(halfTrack, diameter / 2f, front), diameter, width, true, frontDrive),
            new("WheelRL", new(-rt, rd / 2f, rear), rd, rw, false, true),
            new("WheelRR", new(rt, rd / 2f, rear), rd, rw, false, true),
        ];
    }

    /// <summary>
    /// Adds a mirrored pair of head lamps at z = front and of tail lamps at z = rear, all at the
    /// same height. The caller passes z values close to the body's end faces. The tractor and the
    /// jeep don't use this and draw their own round front lamps.
    /// </summary>
    private static void Lamps(SceneObject b, float halfWidth, float y, float front, float rear, float size = 0.32f)
    {
        // The sign s puts one lamp of each pair on the left (-1) and one on the right (+1).
        foreach (float s in new[] { -1f, 1f })
        {
            // Size is the lamp's width and its height follows from it, while the depth stays at
            // 0.06. With the default 0.32 a head lamp is 0.16 high; on the limousine it is centred
            // at z = 2.56, so it runs from 2.53 to 2.59 and stands 0.04 out of the chassis, which
            // ends at 2.55.
            Box(b, "HeadLamp", new(s * halfWidth, y, front), new(size, size * 0.5f, 0.06f), P.HeadLamp);
            // Slightly flatter than the head lamp: 0.144 high at the default size.
            Box(b, "TailLamp", new(s * halfWidth, y, rear), new(size, size * 0.45f, 0.06f), P.TailLamp);
        }
    }

    // ------------------------------------------------------------------ 0
    private static VehicleDesign BusinessCar() => new()
    {
        Index = 0, Name = "BusinessCar", Role = VehicleRole.Car, Mass = 1700f,
        HullCentre = new(0, 0.9f, 0), HullSize = new(1.9f, 1.1f, 5.1f),
        DoorHinge = new(-0.97f, 0.62f, 0.75f), DoorSize = new(0.07f, 0.62f, 1.15f), DoorPaint = P.Black,
        Seat = new(-0.42f, 0.38f, -0.05f), Handle = new(-1.75f, 0f, 0.1f),
        Wheels = FourWheels(0.84f, 1.62f, -1.6f, 0.72f, 0.26f),
        BuildBody = b =>
        {
            // Box takes a centre and a full size, so this spans y 0.38 to 0.94 and has the same
            // width and length as HullSize. The door panel is not drawn here but painted through
            // DoorPaint, so a new body colour has to be set there as well.
            Box(b, "Chassis", new(0, 0.66f, 0), new(1.9f, 0.56f, 5.1f), P.Black);
            // Starts at y = 0.93, a centimetre inside the chassis top, so no gap shows between the
            // two. The trunk lid below uses the same height.
            Box(b, "Hood", new(0, 0.97f, 1.75f), new(1.84f, 0.08f, 1.5f), P.Black);
            Box(b, "Trunk", new(0, 0.97f, -2.0f), new(1.84f, 0.08f, 1.0f), P.Black);
            Box(b, "Cabin", new(0, 1.2f, -0.3f), new(1.72f, 0.5f, 2.5f), P.DarkGlass);
            Box(b, "Roof", new(0, 1.47f, -0.3f), new(1.68f, 0.06f, 2.3f), P.Black);
            Box(b, "Grille", new(0, 0.72f, 2.56f), new(1.1f, 0.3f, 0.04f), P.Chrome);
            // Centred at 0.96 and 0.02 thick, the strip begins exactly at the chassis side (0.95)
            // and stands out from it, so the two faces don't fight for the same depth.
            Box(b, "SideTrimL", new(-0.96f, 0.5f, 0), new(0.02f, 0.05f, 4.6f), P.Chrome);
            Box(b, "SideTrimR", new(0.96f, 0.5f, 0), new(0.02f, 0.05f, 4.6f), P.Chrome);
            Box(b, "Bumper", new(0, 0.45f, 2.57f), new(1.86f, 0.12f, 0.08f), P.Chrome);
            Box(b, "BumperRear", new(0, 0.45f, -2.57f), new(1.86f, 0.12f, 0.08f), P.Chrome);
            Ball(b, "Ornament", new(0, 1.05f, 2.45f), 0.08f, P.Chrome);
            Lamps(b, 0.7f, 0.82f, 2.56f, -2.56f);
        },
    };

    // ------------------------------------------------------------------ 1
    private static VehicleDesign FlyingCar() => new()
    {
        Index = 1, Name = "FlyingCar", Role = VehicleRole.FlyingCar, Mass = 1300f,
        HullCentre = new(0, 0.95f, 0), HullSize = new(2.0f, 1.3f, 4.4f),
        DoorHinge = new(-1.0f, 0.8f, 0.7f), DoorSize = new(0.07f, 0.55f, 1.2f), DoorPaint = P.Teal,
        Seat = new(-0.4f, 0.45f, 0f), Handle = new(-2.5f, 0f, 0.1f),
        Wheels = FourWheels(0.82f, 1.45f, -1.45f, 0.62f, 0.24f),
        BuildBody = b =>
        {
            Box(b, "Chassis", new(0, 0.72f, 0), new(2.0f, 0.5f, 4.4f), P.Teal);
            // Its top is at y = 1.675, and the rotor mast starts at 1.65, so the mast grows out of
            // the glass instead of floating over it.
            Ellipsoid(b, "Bubble", new(0, 1.2f, -0.1f), new(1.7f, 0.95f, 2.6f), P.Glass);
            Ellipsoid(b, "Nose", new(0, 0.78f, 2.1f), new(1.9f, 0.45f, 1.2f), P.Teal);
            Box(b, "Fin", new(0, 1.25f, -2.0f), new(0.1f, 0.7f, 0.7f), P.White);
            Column(b, "RotorMast", new(0, 1.8f, -0.1f), 0.12f, 0.3f, P.Graphite);
            Box(b, "RotorBlade", new(0, 1.96f, -0.1f), new(3.6f, 0.04f, 0.18f), P.Graphite);
            // Visits the four corners: the two signs give every combination of left or right with
            // front or back.
            foreach (float sx in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                {
                    // The hull box is only 2.0 wide, so these fans lie outside it. A duct 1.15
                    // across reaches out to x = 2.03, and the design's Handle is at x = -2.5,
                    // beyond the left-hand ducts; widen the fans and the standing place has to
                    // move too.
                    var fan = new Vector3(sx * 1.45f, 0.95f, sz * 1.55f);
                    Ring(b, "FanDuct", fan, 1.15f, P.White);
                    Column(b, "FanHub", fan, 0.22f, 0.16f, P.Graphite);
                    Box(b, "FanBlade", fan, new(0.95f, 0.03f, 0.12f), P.Graphite);
                    // Runs from 0.85 to 1.35 across, starting inside the chassis side (1.0) and
                    // ending at the hub, so it visibly carries the fan.
                    Box(b, "FanArm", new(sx * 1.1f, 0.9f, sz * 1.55f), new(0.5f, 0.08f, 0.14f), P.Teal);
                }
            Lamps(b, 0.75f, 0.8f, 2.2f, -2.2f, 0.26f);
        },
    };

    // ------------------------------------------------------------------ 2
    private static VehicleDesign Tractor() => new()
    {
        Index = 2, Name = "Tractor", Role = VehicleRole.Tractor, Mass = 3200f,
        HullCentre = new(0, 1.4f, 0.2f), HullSize = new(2.2f, 2.2f, 3.9f),
        DoorHinge = new(-0.78f, 1.45f, 0.15f), DoorSize = new(0.05f, 1.1f, 0.95f), DoorPaint = P.Glass,
        Seat = new(0f, 1.25f, -0.55f), Handle = new(-1.9f, 0f, -0.2f),
        Wheels = FourWheels(0.72f, 1.45f, -0.75f, 0.9f, 0.32f, rearDiameter: 1.6f, rearHalfTrack: 0.98f, rearWidth: 0.5f),
        BuildBody = b =>
        {
            // Reaches back to z = -1.3, where the hitch overlaps it by 0.05. From the hitch's rear
            // end (-1.75) to the hood's front (2.15) is exactly the hull's length of 3.9.
            Box(b, "Frame", new(0, 0.9f, 0.4f), new(0.9f, 0.4f, 3.4f), P.Graphite);
            Box(b, "Hood", new(0, 1.35f, 1.2f), new(1.0f, 0.85f, 1.9f), P.Green);
            Box(b, "Grille", new(0, 1.3f, 2.16f), new(0.9f, 0.7f, 0.04f), P.Graphite);
            Column(b, "Exhaust", new(0.35f, 2.25f, 1.6f), 0.1f, 1.0f, P.Black);
            Box(b, "CabinFloor", new(0, 1.2f, -0.55f), new(1.5f, 0.12f, 1.5f), P.Graphite);
            Box(b, "Roof", new(0, 2.75f, -0.45f), new(1.7f, 0.1f, 1.8f), P.Green);
            // Four posts at the cabin's corners, from y = 1.23 to 2.73, so they sink into both the
            // floor (top at 1.26) and the roof (underside at 2.70). Their z values match the
            // windscreen and the back window, which fill the space between them.
            foreach (float sx in new[] { -0.74f, 0.74f })
                foreach (float sz in new[] { 0.25f, -1.2f })
                    Box(b, "Post", new(sx, 1.98f, sz), new(0.07f, 1.5f, 0.07f), P.Black);
            Box(b, "Windscreen", new(0, 2.0f, 0.25f), new(1.42f, 1.3f, 0.03f), P.Glass);
            Box(b, "BackWindow", new(0, 2.0f, -1.2f), new(1.42f, 1.3f, 0.03f), P.Glass);
            Box(b, "Seat", new(0, 1.45f, -0.7f), new(0.5f, 0.4f, 0.45f), P.Seat);
            foreach (float sx in new[] { -1f, 1f })
            {
                // Follows the rear wheel given to FourWheels: same 0.98 across and -0.75 along,
                // with its underside at y = 1.64 just above the tyre's top at 1.6. A larger rear
                // diameter would push the tyre through it.
                Box(b, "Fender", new(sx * 0.98f, 1.68f, -0.75f), new(0.56f, 0.08f, 1.5f), P.Green);
                Ball(b, "FrontLamp", new(sx * 0.4f, 1.72f, 2.15f), 0.16f, P.HeadLamp);
            }
            Box(b, "Hitch", new(0, 0.7f, -1.5f), new(0.4f, 0.2f, 0.5f), P.Graphite);
        },
    };

    // ------------------------------------------------------------------ 3
    private static VehicleDesign Bus() => new()
    {
        Index = 3, Name = "Bus", Role = VehicleRole.Bus, Mass = 9000f,
        HullCentre = new(0, 1.75f, 0), HullSize = new(2.55f, 2.9f, 11.2f),
        DoorHinge = new(-1.29f, 1.55f, 5.15f), DoorSize = new(0.06f, 2.1f, 1.1f), DoorPaint = P.Glass,
        Seat = new(-0.65f, 0.8f, 4.5f), Handle = new(-2.2f, 0f, 4.4f),
        Wheels = FourWheels(1.08f, 3.7f, -3.4f, 1.0f, 0.36f),
        BuildBody = b =>
        {
            // The bus is stacked in bands: this one ends at y = 1.7, the windows run from 1.75 to
            // 2.75 and the upper band from there to 3.15.
            Box(b, "Lower", new(0, 1.05f, 0), new(2.55f, 1.3f, 11.2f), P.Yellow);
            // Two centimetres wider than the body, so the glass stands 0.01 out on each side. The
            // stripe uses the same trick with 2.58.
            Box(b, "Windows", new(0, 2.25f, -0.3f), new(2.57f, 1.0f, 10.2f), P.DarkGlass);
            Box(b, "Upper", new(0, 2.95f, 0), new(2.55f, 0.4f, 11.2f), P.White);
            Box(b, "Windscreen", new(0, 2.1f, 5.6f), new(2.3f, 1.5f, 0.04f), P.Glass);
            Box(b, "Sign", new(0, 2.95f, 5.61f), new(1.8f, 0.28f, 0.03f), P.Orange);
            Box(b, "Stripe", new(0, 1.55f, 0), new(2.58f, 0.16f, 11.0f), P.Red);
            Box(b, "BumperFront", new(0, 0.5f, 5.62f), new(2.5f, 0.2f, 0.1f), P.Graphite);
            Box(b, "BumperRear", new(0, 0.5f, -5.62f), new(2.5f, 0.2f, 0.1f), P.Graphite);
            // Rests on the upper band's top at 3.15 and rises to 3.45, above the hull box, which
            // ends at 3.2.
            Box(b, "RoofUnit", new(0, 3.3f, -2.5f), new(1.6f, 0.3f, 2.4f), P.Grey);
            // Six window pillars, 1.75 apart, from z = 4.0 back to -4.75, all within the window
            // band (4.8 to -5.4). Their x of 1.285 is half the window width, so they lie on the
            // right-hand glass surface; the door is on the left.
            for (int i = 0; i < 6; i++)
                Box(b, "Pillar", new(1.285f, 2.25f, 4.0f - i * 1.75f), new(0.02f, 1.0f, 0.12f), P.White);
            Lamps(b, 0.95f, 0.85f, 5.61f, -5.61f, 0.36f);
        },
    };

    // ------------------------------------------------------------------ 4
    private static VehicleDesign CargoPlane() => new()
    {
        Index = 4, Name = "CargoPlane", Role = VehicleRole.Aircraft, Mass = 30000f,
        HullCentre = new(0, 3.4f, 0), HullSize = new(4.0f, 4.2f, 23f),
        DoorHinge = new(-1.85f, 3.4f, 7.9f), DoorSize = new(0.08f, 1.7f, 0.95f), DoorPaint = P.SteelBlue,
        Seat = new(-0.6f, 3.5f, 9.2f), Handle = new(-3.1f, 0f, 7.4f),
        BuildBody = b =>
        {
            // ColumnZ lays a cylinder along z, here 3.8 across and 19 long, so it ends at z = ±9.5
            // and the nose and tail cone overlap its ends.
            ColumnZ(b, "Fuselage", new(0, 3.4f, 0), 3.8f, 19f, P.SteelBlue);
            Ellipsoid(b, "Nose", new(0, 3.3f, 9.6f), new(3.8f, 3.6f, 4.2f), P.SteelBlue);
            Box(b, "Cockpit", new(0, 4.5f, 10.2f), new(2.2f, 0.6f, 1.4f), P.DarkGlass, new Vector3(-20, 0, 0));
            Ellipsoid(b, "TailCone", new(0, 4.1f, -10.5f), new(3.0f, 2.4f, 5.0f), P.SteelBlue);
            // The negative pitch lowers the end towards the tail, so the ramp slopes down to the
            // rear.
            Box(b, "Ramp", new(0, 2.4f, -11.4f), new(2.6f, 0.15f, 3.0f), P.Graphite, new Vector3(-18, 0, 0));
            // Spans 30 while the hull box is 4.0 wide, so the wings, engines and propellers are
            // not covered by that box.
            Box(b, "Wing", new(0, 5.35f, 1.5f), new(30f, 0.35f, 4.2f), P.Grey);
            Box(b, "Stripe", new(0, 3.4f, 0), new(3.86f, 0.3f, 18.6f), P.Navy);
            // Two engines on each wing. Neighbours are 4.5 apart and a propeller is 3.2 long, so
            // the blades stay clear of each other and, with inner tips at 3.9, of the fuselage
            // side at 1.9.
            foreach (float x in new[] { -10f, -5.5f, 5.5f, 10f })
            {
                ColumnZ(b, "Engine", new(x, 4.7f, 2.9f), 1.2f, 2.8f, P.Grey);
                // An upright column turned 90 degrees about x so that it points along z like the
                // engine; the propeller is placed within its length.
                Column(b, "Spinner", new(x, 4.7f, 4.35f), 0.45f, 0.3f, P.Graphite, new Vector3(90, 0, 0));
                Box(b, "Propeller", new(x, 4.7f, 4.45f), new(3.2f, 0.22f, 0.05f), P.Black);
            }
            Box(b, "Fin", new(0, 7.8f, -10.6f), new(0.35f, 5.0f, 3.6f), P.Grey);
            // Sits at the very top of the fin, which ends at y = 10.3, so the two heights must
            // change together.
            Box(b, "Tailplane", new(0, 10.2f, -11.2f), new(10f, 0.25f, 2.4f), P.Grey);
            foreach (float sx in new[] { -1f, 1f })
            {
                // The wheels below are drawn parts, not WheelSpot entries. Each is centred at half
                // its diameter to stand on the ground: 0.55 for the 1.1 main wheels and 0.45 for
                // the 0.9 nose wheel.
                Box(b, "GearPod", new(sx * 2.0f, 1.4f, 0.5f), new(0.9f, 1.1f, 4f), P.SteelBlue);
                ColumnX(b, "MainWheel", new(sx * 2.05f, 0.55f, 1.4f), 1.1f, 0.5f, P.Tyre);
                ColumnX(b, "MainWheelRear", new(sx * 2.05f, 0.55f, -0.4f), 1.1f, 0.5f, P.Tyre);
            }
            Column(b, "NoseStrut", new(0, 1.0f, 8.6f), 0.2f, 1.6f, P.Graphite);
            ColumnX(b, "NoseWheel", new(0, 0.45f, 8.6f), 0.9f, 0.4f, P.Tyre);
        },
    };

    // ------------------------------------------------------------------ 5
    private static VehicleDesign StuntCar() => new()
    {
        Index = 5, Name = "StuntCar", Role = VehicleRole.StuntCar, Mass = 1250f,
        HullCentre = new(0, 0.72f, 0), HullSize = new(2.0f, 0.9f, 4.4f),
        DoorHinge = new(-1.01f, 0.55f, 0.55f), DoorSize = new(0.07f, 0.45f, 1.25f), DoorPaint = P.Orange,
        Seat = new(-0.4f, 0.25f, -0.3f), Handle = new(-1.8f, 0f, -0.1f),
        Wheels = FourWheels(0.86f, 1.45f, -1.4f, 0.68f, 0.28f, rearDiameter: 0.74f, rearWidth: 0.34f),
        BuildBody = b =>
        {
            Box(b, "Chassis", new(0, 0.55f, 0), new(2.0f, 0.48f, 4.4f), P.Orange);
            // The positive pitch dips the front edge, giving the car a wedge-shaped nose.
            Box(b, "Nose", new(0, 0.48f, 2.05f), new(1.9f, 0.3f, 0.5f), P.Orange, new Vector3(12, 0, 0));
            Box(b, "Cabin", new(0, 0.98f, -0.35f), new(1.6f, 0.4f, 1.9f), P.DarkGlass);
            // A thin plate lying exactly on the chassis top at y = 0.79. It runs on under the
            // cabin, which hides its middle, and the roof stripes at 1.19 carry the line over the
            // cabin's top.
            Box(b, "StripeL", new(-0.3f, 0.8f, 0.2f), new(0.22f, 0.02f, 4.0f), P.Black);
            Box(b, "StripeR", new(0.3f, 0.8f, 0.2f), new(0.22f, 0.02f, 4.0f), P.Black);
            Box(b, "RoofStripeL", new(-0.3f, 1.19f, -0.35f), new(0.22f, 0.02f, 1.9f), P.Black);
            Box(b, "RoofStripeR", new(0.3f, 1.19f, -0.35f), new(0.22f, 0.02f, 1.9f), P.Black);
            Box(b, "Spoiler", new(0, 1.25f, -2.0f), new(1.9f, 0.06f, 0.45f), P.Black);
            // Spans y 0.775 to 1.225, joining the chassis top (0.79) to the spoiler's underside
            // (1.22); raising the spoiler needs longer posts.
            Box(b, "SpoilerPostL", new(-0.6f, 1.0f, -2.0f), new(0.08f, 0.45f, 0.12f), P.Black);
            Box(b, "SpoilerPostR", new(0.6f, 1.0f, -2.0f), new(0.08f, 0.45f, 0.12f), P.Black);
            // Centred 0.005 beyond the body side at x = 1.0, so the plate shows on the paint
            // rather than vanishing into it.
            Box(b, "Number", new(1.005f, 0.58f, 0.2f), new(0.02f, 0.36f, 0.5f), P.White);
            Box(b, "NumberL", new(-1.005f, 0.58f, -0.6f), new(0.02f, 0.36f, 0.5f), P.White);
            Box(b, "Exhaust", new(0, 0.4f, -2.22f), new(0.5f, 0.12f, 0.1f), P.Chrome);
            Lamps(b, 0.72f, 0.66f, 2.21f, -2.21f, 0.3f);
        },
    };

    // ------------------------------------------------------------------ 6
    private static VehicleDesign Jeep() => new()
    {
        Index = 6, Name = "Jeep", Role = VehicleRole.Jeep, Mass = 1900f,
        HullCentre = new(0, 1.1f, 0), HullSize = new(1.95f, 1.3f, 4.1f),
        DoorHinge = new(-0.98f, 0.95f, 0.55f), DoorSize = new(0.06f, 0.62f, 0.9f), DoorPaint = P.Olive,
        Seat = new(-0.42f, 0.7f, -0.15f), Handle = new(-1.8f, 0f, 0.05f),
        Wheels = FourWheels(0.86f, 1.35f, -1.3f, 0.9f, 0.34f),
        BuildBody = b =>
        {
            Box(b, "Tub", new(0, 1.0f, 0), new(1.95f, 0.75f, 4.1f), P.Olive);
            Box(b, "Hood", new(0, 1.42f, 1.35f), new(1.7f, 0.12f, 1.4f), P.Olive);
            Box(b, "Grille", new(0, 1.1f, 2.06f), new(1.3f, 0.55f, 0.04f), P.Graphite);
            // Leans back by 12 degrees, which takes its top edge to about z = 0.49; the frame bar
            // above is therefore at 0.5 and not at the glass's own 0.55.
            Box(b, "Windscreen", new(0, 1.78f, 0.55f), new(1.75f, 0.6f, 0.04f), P.Glass, new Vector3(-12, 0, 0));
            Box(b, "ScreenFrame", new(0, 2.1f, 0.5f), new(1.8f, 0.06f, 0.08f), P.Black);
            // Joins the two uprights, whose tops end at its centre height of 2.15.
            Box(b, "RollBarTop", new(0, 2.15f, -0.9f), new(1.7f, 0.09f, 0.09f), P.Black);
            Box(b, "RollBarL", new(-0.82f, 1.7f, -0.9f), new(0.09f, 0.9f, 0.09f), P.Black);
            Box(b, "RollBarR", new(0.82f, 1.7f, -0.9f), new(0.09f, 0.9f, 0.09f), P.Black);
            Box(b, "SeatFront", new(-0.42f, 1.25f, -0.3f), new(0.55f, 0.5f, 0.5f), P.Seat);
            Box(b, "SeatPassenger", new(0.42f, 1.25f, -0.3f), new(0.55f, 0.5f, 0.5f), P.Seat);
            // A wheel lying along z, so its flat side faces backwards; it begins at the tub's rear
            // face, z = -2.05.
            ColumnZ(b, "SpareWheel", new(0, 1.2f, -2.2f), 0.86f, 0.3f, P.Tyre);
            Box(b, "BumperFront", new(0, 0.62f, 2.12f), new(2.0f, 0.18f, 0.14f), P.Black);
            foreach (float sx in new[] { -1f, 1f })
            {
                Box(b, "Fender", new(sx * 0.98f, 1.42f, 1.35f), new(0.32f, 0.08f, 1.2f), P.Olive);
                Ball(b, "Lamp", new(sx * 0.6f, 1.25f, 2.08f), 0.2f, P.HeadLamp);
            }
            // A flat square turned 45 degrees about y, so it appears as a diamond. It lies on the
            // hood's top at y = 1.48 and has to move with the hood.
            Box(b, "Star", new(0, 1.485f, 1.4f), new(0.5f, 0.01f, 0.5f), P.White, new Vector3(0, 45, 0));
        },
    };

    // ------------------------------------------------------------------ 7
    private static VehicleDesign StuntCar2() => new()
    {
        Index = 7, Name = "StuntCar2", Role = VehicleRole.StuntCar, Mass = 1450f,
        HullCentre = new(0, 0.9f, 0), HullSize = new(2.05f, 1.2f, 4.6f),
        DoorHinge = new(-1.03f, 0.72f, 0.6f), DoorSize = new(0.07f, 0.5f, 1.2f), DoorPaint = P.Blue,
        Seat = new(-0.42f, 0.45f, -0.2f), Handle = new(-1.85f, 0f, 0f),
        Wheels = FourWheels(0.9f, 1.55f, -1.5f, 0.78f, 0.3f, rearDiameter: 0.92f, rearWidth: 0.42f),
        BuildBody = b =>
        {
            Box(b, "Chassis", new(0, 0.78f, 0), new(2.05f, 0.6f, 4.6f), P.Blue);
            Box(b, "Cabin", new(0, 1.32f, -0.35f), new(1.7f, 0.5f, 2.0f), P.DarkGlass);
            Box(b, "Roof", new(0, 1.58f, -0.35f), new(1.66f, 0.05f, 1.8f), P.Blue);
            // Lies on the chassis top at y = 1.08. The scoop stands on the same surface and covers
            // part of both stripes.
            Box(b, "StripeL", new(-0.22f, 1.09f, 0.5f), new(0.18f, 0.02f, 3.6f), P.White);
            Box(b, "StripeR", new(0.22f, 1.09f, 0.5f), new(0.18f, 0.02f, 3.6f), P.White);
            Box(b, "RoofStripeL", new(-0.22f, 1.61f, -0.35f), new(0.18f, 0.02f, 1.8f), P.White);
            Box(b, "RoofStripeR", new(0.22f, 1.61f, -0.35f), new(0.18f, 0.02f, 1.8f), P.White);
            Box(b, "HoodScoop", new(0, 1.18f, 1.3f), new(0.7f, 0.2f, 0.9f), P.Black);
            // Four rails form a rectangle over the roof. The side rails are 2.0 long and centred
            // at z = -0.35, so they overlap the front rail (0.62) and the rear rail (-1.32) at the
            // corners.
            Box(b, "CageFront", new(0, 1.7f, 0.62f), new(1.74f, 0.07f, 0.07f), P.Yellow);
            Box(b, "CageRear", new(0, 1.7f, -1.32f), new(1.74f, 0.07f, 0.07f), P.Yellow);
            Box(b, "CageL", new(-0.86f, 1.7f, -0.35f), new(0.07f, 0.07f, 2.0f), P.Yellow);
            Box(b, "CageR", new(0.86f, 1.7f, -0.35f), new(0.07f, 0.07f, 2.0f), P.Yellow);
            // The pipes run outside the body: from x = 1.03 to 1.17, against a body and hull side
            // at 1.025.
            ColumnZ(b, "PipeL", new(-1.1f, 0.45f, 0.2f), 0.14f, 2.0f, P.Chrome);
            ColumnZ(b, "PipeR", new(1.1f, 0.45f, 0.2f), 0.14f, 2.0f, P.Chrome);
            Box(b, "Wing", new(0, 1.3f, -2.15f), new(2.0f, 0.05f, 0.35f), P.Yellow);
            Lamps(b, 0.75f, 0.9f, 2.31f, -2.31f, 0.3f);
        },
    };

    // ------------------------------------------------------------------ 8
    private static VehicleDesign CraftPlane() => new()
    {
        Index = 8, Name = "CraftPlane", Role = VehicleRole.Aircraft, Mass = 1100f,
        HullCentre = new(0, 1.45f, 0), HullSize = new(1.4f, 1.7f, 8.0f),
        DoorHinge = new(-0.66f, 1.45f, 1.2f), DoorSize = new(0.05f, 0.9f, 0.95f), DoorPaint = P.White,
        Seat = new(-0.25f, 1.05f, 0.6f), Handle = new(-1.7f, 0f, 0.6f),
        BuildBody = b =>
        {
            Box(b, "Fuselage", new(0, 1.45f, 0.6f), new(1.3f, 1.3f, 4.0f), P.White);
            Box(b, "Tail", new(0, 1.65f, -2.6f), new(0.7f, 0.7f, 2.8f), P.White);
            Box(b, "Cowl", new(0, 1.35f, 3.0f), new(1.1f, 1.0f, 0.9f), P.Red);
            Column(b, "Spinner", new(0, 1.35f, 3.55f), 0.32f, 0.3f, P.Red, new Vector3(90, 0, 0));
            // Tall rather than wide: its 2.0 length runs along y, so the lower tip is at y = 0.35
            // and stays above the ground. A longer blade or a lower nose uses up that room.
            Box(b, "Propeller", new(0, 1.35f, 3.65f), new(0.18f, 2.0f, 0.04f), P.Black);
            Box(b, "Windows", new(0, 1.8f, 1.2f), new(1.32f, 0.5f, 1.6f), P.Glass);
            // A high wing whose underside (2.09) sinks slightly into the fuselage top (2.10). Its
            // span of 11 goes far past the 1.4 wide hull box.
            Box(b, "Wing", new(0, 2.16f, 0.9f), new(11f, 0.14f, 1.5f), P.White);
            // A little thicker and deeper than the wing and ending at 5.55 instead of 5.5, so the
            // red tip wraps the wing's end and hides the white beneath.
            Box(b, "WingTipL", new(-5.3f, 2.17f, 0.9f), new(0.5f, 0.16f, 1.52f), P.Red);
            Box(b, "WingTipR", new(5.3f, 2.17f, 0.9f), new(0.5f, 0.16f, 1.52f), P.Red);
            Box(b, "StrutL", new(-1.6f, 1.55f, 0.9f), new(2.4f, 0.06f, 0.12f), P.Grey, new Vector3(0, 0, 28));
            Box(b, "StrutR", new(1.6f, 1.55f, 0.9f), new(2.4f, 0.06f, 0.12f), P.Grey, new Vector3(0, 0, -28));
            Box(b, "Stripe", new(0, 1.2f, 0), new(1.32f, 0.12f, 7.0f), P.Red);
            Box(b, "Fin", new(0, 2.5f, -3.6f), new(0.1f, 1.3f, 1.1f), P.Red);
            Box(b, "Stabiliser", new(0, 1.8f, -3.7f), new(3.4f, 0.08f, 0.9f), P.White);
            foreach (float sx in new[] { -1f, 1f })
            {
                // Multiplying the tilt by sx mirrors the leg, so left and right lean in opposite
                // directions.
                Box(b, "GearLeg", new(sx * 0.85f, 0.6f, 0.6f), new(0.06f, 0.9f, 0.12f), P.Grey, new Vector3(0, 0, sx * -20));
                ColumnX(b, "MainWheel", new(sx * 1.0f, 0.28f, 0.6f), 0.56f, 0.2f, P.Tyre);
            }
            Column(b, "NoseLeg", new(0, 0.6f, 2.7f), 0.08f, 0.7f, P.Grey);
            ColumnX(b, "NoseWheel", new(0, 0.24f, 2.7f), 0.48f, 0.18f, P.Tyre);
        },
    };

    // ------------------------------------------------------------------ 9
    private static VehicleDesign Jet() => new()
    {
        Index = 9, Name = "Jet", Role = VehicleRole.Aircraft, Mass = 12000f,
        HullCentre = new(0, 1.9f, 0), HullSize = new(2.2f, 2.0f, 15.5f),
        DoorHinge = new(0.42f, 2.75f, 3.4f), DoorSize = new(0.84f, 0.06f, 2.2f), DoorPaint = P.Glass, FlipDoor = true,
        Seat = new(0f, 2.1f, 3.4f), Handle = new(-2.4f, 0f, 3.2f),
        BuildBody = b =>
        {
            ColumnZ(b, "Fuselage", new(0, 1.9f, 0), 1.7f, 13f, P.Grey);
            Ellipsoid(b, "Nose", new(0, 1.9f, 7.2f), new(1.5f, 1.4f, 3.2f), P.Grey);
            Column(b, "Probe", new(0, 1.9f, 9.0f), 0.08f, 0.9f, P.Graphite, new Vector3(90, 0, 0));
            // Only the frame is drawn here. The glass is the design's flip door: hinged at x =
            // 0.42 and 0.84 wide across -x, it covers -0.42 to 0.42 above the seat, which shares
            // this z of 3.4.
            Ellipsoid(b, "CanopyFrame", new(0, 2.5f, 3.4f), new(0.95f, 0.8f, 2.6f), P.Graphite);
            // Left and right wings use opposite yaw angles to mirror their sweep, as do the
            // tailplanes, and the fins do the same with roll. Change both signs and sizes of a
            // pair together to keep the jet symmetrical.
            Box(b, "WingL", new(-3.2f, 1.65f, -1.2f), new(5.2f, 0.16f, 4.2f), P.Grey, new Vector3(0, -18, 0));
            Box(b, "WingR", new(3.2f, 1.65f, -1.2f), new(5.2f, 0.16f, 4.2f), P.Grey, new Vector3(0, 18, 0));
            Box(b, "TailL", new(-1.9f, 1.75f, -5.7f), new(2.6f, 0.12f, 1.8f), P.Grey, new Vector3(0, -15, 0));
            Box(b, "TailR", new(1.9f, 1.75f, -5.7f), new(2.6f, 0.12f, 1.8f), P.Grey, new Vector3(0, 15, 0));
            Box(b, "FinL", new(-0.8f, 3.2f, -5.4f), new(0.12f, 2.2f, 2.0f), P.SteelBlue, new Vector3(0, 0, -12));
            Box(b, "FinR", new(0.8f, 3.2f, -5.4f), new(0.12f, 2.2f, 2.0f), P.SteelBlue, new Vector3(0, 0, 12));
            Box(b, "IntakeL", new(-1.0f, 1.6f, 1.2f), new(0.6f, 0.9f, 2.6f), P.Graphite);
            Box(b, "IntakeR", new(1.0f, 1.6f, 1.2f), new(0.6f, 0.9f, 2.6f), P.Graphite);
            // Starts inside the fuselage, which ends at z = -6.5, and sticks out to -7.15.
            ColumnZ(b, "NozzleL", new(-0.45f, 1.8f, -6.7f), 0.75f, 0.9f, P.Black);
            ColumnZ(b, "NozzleR", new(0.45f, 1.8f, -6.7f), 0.75f, 0.9f, P.Black);
            // Floats half a centimetre above the wing's top face at y = 1.73, so the marking isn't
            // lost in the wing surface.
            Box(b, "Roundel", new(-4.2f, 1.74f, -1.4f), new(0.8f, 0.01f, 0.8f), P.Red);
            Box(b, "RoundelR", new(4.2f, 1.74f, -1.4f), new(0.8f, 0.01f, 0.8f), P.Red);
            foreach (float sx in new[] { -1f, 1f })
            {
                Column(b, "MainLeg", new(sx * 1.3f, 0.75f, -1.0f), 0.12f, 1.1f, P.Graphite);
                ColumnX(b, "MainWheel", new(sx * 1.3f, 0.35f, -1.0f), 0.7f, 0.26f, P.Tyre);
            }
            Column(b, "NoseLeg", new(0, 0.75f, 5.0f), 0.1f, 1.1f, P.Graphite);
            ColumnX(b, "NoseWheel", new(0, 0.3f, 5.0f), 0.6f, 0.22f, P.Tyre);
        },
    };
}
