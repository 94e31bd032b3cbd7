using System.Numerics;
using Content.City;
using Content.Flight;
using Content.Levels.Missions;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.Missions;
using Game.Platform.Minimap;
using static Content.Gameplay.Shapes;
using L = Content.Flight.FlightLook;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// "Levels/Helicar_level1" (vehicle 1): the flying car picks a passenger up on the meadow beyond the
/// city's north street, takes off from a pad further along it, and flies her to the roof of the tower that
/// stands north of the city, which no road reaches. Over the roof the landing column brings the
/// car down, it turns back into a car, and it drives to the drop-off on the roof; the way out
/// marker there ends the mission.
///
/// Children: 0 "StreetPickUp", 1 "TakeOffPad", 2 "LandingColumn" (the three the minimap highlights),
/// 3 "RoofDropOff" (shown once the passenger is aboard), 4 "NextPick" (shown after the drop-off),
/// 5 "Start", then the hold points, the passenger, the tower and the street dressing. The landing
/// pad comes after the take-off pad, so it is the pad that starts last.
/// </summary>
public static class HelicarLevel1Template
{
    public const string Objective = "Pick up the passenger north of the city, take off from the pad and fly her to the roof of the tower.";
    public const string DropObjective = "Right on time! Drive to the marker on the roof to finish.";

    /// <summary>The meadow between the north street and the tower, out of the traffic's way: the car drives east along it.</summary>
    public const float LaneZ = 214f;

    public static readonly Vector3 Start = new(20f, 0f, LaneZ);
    public static readonly Vector3 PickUp = new(60f, 0f, LaneZ);
    public static readonly Vector3 PickUpHold = new(56.5f, 0f, LaneZ);
    public static readonly Vector3 TakeOff = new(100f, 0f, LaneZ);

    public static readonly Vector3 TowerFoot = new(150f, 0f, 256f);
    public static readonly Vector3 TowerSize = new(40f, 24f, 40f);
    public static float Roof => TowerSize.Y;

    public static readonly Vector3 DropOff = new(150f, 24f, 268f);
    public static readonly Vector3 DropOffHold = new(150f, 24f, 265.5f);
    public static readonly Vector3 NextPick = new(150f, 24f, 242f);

    /// <summary>The landing column over the roof: from just above it up past the flying car's cruising height.</summary>
    public const float ColumnBottom = 27f, ColumnTop = 75f, ColumnWidth = 18f;

    private static readonly Material Coat = new("PassengerCoat", ColorRgba.FromBytes(170, 40, 120));
    private static readonly Material Tower = new("TowerWalls", ColorRgba.FromBytes(120, 132, 150));
    private static readonly Material RoofTop = new("TowerRoof", ColorRgba.FromBytes(70, 74, 82));

    public static SceneObject Build()
    {
        var root = new SceneObject("Helicar_level1");

        var pickUp = PassengerRide.Stop(root, "StreetPickUp", PickUp, 90f);
        Pad(root, "TakeOffPad", TakeOff, pick: true);
        LandingColumn(root);
        var dropOff = PassengerRide.Stop(root, "RoofDropOff", DropOff, 0f);
        dropOff.SetActive(false);

        var nextPick = LevelKit.MarkedPlace(root, PickPassenger.NextPickName, NextPick);
        LevelKit.Trigger(nextPick, "Untagged", new Vector3(6f, 3f, 4f));
        nextPick.AddComponent<PickPassenger>();
        nextPick.SetActive(false);

        var start = LevelKit.Spot(root, "Start", Start, 90f);
        var pickUpHold = LevelKit.Spot(root, "PickUpHold", PickUpHold, 90f);
        var dropOffHold = LevelKit.Spot(root, "DropOffHold", DropOffHold, 0f);

        // She waits where the car's way in begins when it stands at the hold point.
        var passenger = People.Person(root, "Passenger", new Vector3(PickUpHold.X + 0.1f, 0f, PickUpHold.Z + 3.4f), 180f, Coat, P.Navy);
        var arriving = People.Person(root, "PassengerArriving", new Vector3(DropOffHold.X - 1.4f, Roof, DropOffHold.Z + 0.1f), 270f, Coat, P.Navy,
            startsByItself: false);
        arriving.SetActive(false);

        PassengerRide.Wire(pickUp, dropOff, nextPick, passenger, arriving, pickUpHold, dropOffHold, DropObjective);

        TowerBlock(root);
        root.AddComponent(new HeliCar { Position = [start], ChangePosition = true, objective = Objective });
        return root;
    }

    /// <summary>A take-off pad on the street: a painted square with its box.</summary>
    private static SceneObject Pad(SceneObject root, string name, Vector3 at, bool pick)
    {
        var pad = LevelKit.Spot(root, name, at, 90f);
        Box(pad, "Square", new Vector3(0f, 0.02f, 0f), new Vector3(7f, 0.02f, 7f), L.PadDeck);
        Box(pad, "H", new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.02f, 3.4f), L.PadPaint);
        Ring(pad, "Glow", new Vector3(0f, 0.05f, 0f), 7.5f, L.PadLight);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 3f, 6f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        pad.AddComponent(new Fly { pick = pick });
        pad.AddComponent(new MinimapMarker());
        return pad;
    }

    /// <summary>The landing pad over the tower: a tall column of light whose box brings the flying car down onto the roof.</summary>
    private static SceneObject LandingColumn(SceneObject root)
    {
        float mid = (ColumnBottom + ColumnTop) * 0.5f;
        var column = LevelKit.Spot(root, "LandingColumn", TowerFoot with { Y = mid });
        var box = column.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(ColumnWidth, ColumnTop - ColumnBottom, ColumnWidth);
        column.AddComponent(new Fly { pick = false });
        column.AddComponent(new MinimapMarker());
        Column(column, "Beam", Vector3.Zero, 3f, ColumnTop - ColumnBottom, L.Beacon);
        Ring(column, "Halo", new Vector3(0f, 40f - mid, 0f), ColumnWidth, L.BeaconCore);
        return column;
    }

    /// <summary>The tower: solid walls up to a flat roof the car can drive on, with a helipad mark and a parapet light at each corner.</summary>
    private static void TowerBlock(SceneObject root)
    {
        var tower = LevelKit.Spot(root, "Tower", TowerFoot);
        var walls = Box(tower, "Walls", new Vector3(0f, TowerSize.Y * 0.5f, 0f), TowerSize, Tower);
        walls.Layer = CityLayers.Buildings;
        walls.AddComponent<BoxCollider>();
        Box(tower, "Roof", new Vector3(0f, TowerSize.Y + 0.01f, 0f), new Vector3(TowerSize.X - 0.4f, 0.02f, TowerSize.Z - 0.4f), RoofTop);
        Ring(tower, "PadCircle", new Vector3(0f, TowerSize.Y + 0.03f, 0f), 12f, L.PadPaint);
        Box(tower, "PadH", new Vector3(0f, TowerSize.Y + 0.04f, 0f), new Vector3(1f, 0.02f, 6f), L.PadPaint);
        for (float y = 4f; y < TowerSize.Y - 2f; y += 4f)
            Box(tower, "Windows", new Vector3(0f, y, 0f), new Vector3(TowerSize.X + 0.08f, 1.4f, TowerSize.Z + 0.08f), P.DarkGlass);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Ball(tower, "Light", new Vector3(x * (TowerSize.X * 0.5f - 0.6f), TowerSize.Y + 0.4f, z * (TowerSize.Z * 0.5f - 0.6f)), 0.5f, L.PadLight);
    }
}
