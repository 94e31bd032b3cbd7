using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Missions;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// "Levels/Businesmanlvl" (vehicle 0): a businessman waits outside the hotel on the south side of
/// the second east-west street; the limousine starts at the west end of that street, picks him up
/// at the hotel (he walks from the kerb into the back seat), drives on east and turns left at the
/// fourth crossing to the bank, where he gets out and walks off. A last marker up the street
/// brings the player back to free roaming. His forgotten briefcase lies on the road on the way.
///
/// Children: 0 "NextPick" (shown after the drop-off; the minimap's second target), 1 "HotelPickUp"
/// (the pick-up trigger), 2 "BankDropOff" (the drop-off trigger, shown once he is aboard),
/// 3 "Briefcase" (a marker to collect), 4 "Start", then the hold points, the people and the
/// street dressing.
/// </summary>
public static class BusinesmanlvlTemplate
{
    public const string Objective = "Pick up the businessman waiting outside the hotel and drive him to the bank.";
    public const string DropObjective = "He's on time for his meeting! Drive on to the marker to finish.";

    public const float EastLaneZ = 66f - 2.5f;
    public const float NorthLaneX = 198f + 2.5f;

    public static readonly Vector3 Start = new(15f, 0f, EastLaneZ);
    public static readonly Vector3 PickUp = new(101f, 0f, EastLaneZ);
    public static readonly Vector3 PickUpHold = new(97.5f, 0f, EastLaneZ);
    public static readonly Vector3 DropOff = new(NorthLaneX, 0f, 104f);
    public static readonly Vector3 DropOffHold = new(NorthLaneX, 0f, 100.45f);
    public static readonly Vector3 NextPick = new(NorthLaneX, 0f, 125f);
    public static readonly Vector3 Briefcase = new(42f, 0f, EastLaneZ);

    private static readonly Material Suit = new("Suit", ColorRgba.FromBytes(40, 44, 58));
    private static readonly Material Awning = new("Awning", ColorRgba.FromBytes(150, 20, 40));
    private static readonly Material Gold = new("Gold", ColorRgba.FromBytes(220, 180, 60));
    private static readonly Material Marble = new("Marble", ColorRgba.FromBytes(230, 228, 220));

    public static SceneObject Build()
    {
        var root = new SceneObject("Businesmanlvl");

        var nextPick = LevelKit.MarkedPlace(root, PickPassenger.NextPickName, NextPick);
        LevelKit.Trigger(nextPick, "Untagged", new Vector3(6f, 3f, 4f));
        nextPick.AddComponent<PickPassenger>();
        nextPick.SetActive(false);

        var pickUp = PassengerRide.Stop(root, "HotelPickUp", PickUp, 90f);
        var dropOff = PassengerRide.Stop(root, "BankDropOff", DropOff, 0f);
        dropOff.SetActive(false);

        // A collectable: its face is the golden ball drawn by the trigger's own renderer.
        var briefcase = LevelKit.Spot(root, "Briefcase", Briefcase + new Vector3(0f, 0.8f, 0f));
        LevelKit.Trigger(briefcase, "PickUp", new Vector3(3f, 2f, 3f));
        briefcase.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere, Material = Gold });
        briefcase.AddComponent(new Game.Platform.Minimap.MinimapMarker());

        var start = LevelKit.Spot(root, "Start", Start, 90f);
        var pickUpHold = LevelKit.Spot(root, "PickUpHold", PickUpHold, 90f);
        var dropOffHold = LevelKit.Spot(root, "DropOffHold", DropOffHold, 0f);

        // He waits on the sidewalk where the car's way in begins when it stands at the hold point.
        var businessman = People.Person(root, "Businessman", new Vector3(PickUpHold.X - 0.7f, 0.15f, PickUpHold.Z - 3.4f), 0f, Suit, Suit);
        Box(businessman.FindChild("Model")!, "Briefcase", new Vector3(0.32f, 0.55f, 0.05f), new Vector3(0.1f, 0.32f, 0.42f), P.BagCloth);
        var arriving = People.Person(root, "BusinessmanArriving", new Vector3(DropOffHold.X + 1.3f, 0f, DropOffHold.Z - 0.7f), 90f, Suit, Suit,
            startsByItself: false);
        arriving.SetActive(false);

        PassengerRide.Wire(pickUp, dropOff, nextPick, businessman, arriving, pickUpHold, dropOffHold, DropObjective);

        Hotel(root);
        Bank(root);

        root.AddComponent(new Businesmanlvl { Position = [start], ChangePosition = true, objective = Objective });
        return root;
    }

    private static void Hotel(SceneObject root)
    {
        var hotel = Point(root, "Hotel", new Vector3(PickUp.X, 0f, 58f));
        Box(hotel, "Awning", new Vector3(0f, 3.2f, -0.3f), new Vector3(6f, 0.15f, 3f), Awning);
        foreach (float x in new[] { -2.8f, 2.8f })
            Column(hotel, "Post", new Vector3(x, 1.6f, 1f), 0.12f, 3.2f, Gold);
        Box(hotel, "Carpet", new Vector3(0f, 0.16f, -0.5f), new Vector3(2f, 0.02f, 3f), Awning);
        Box(hotel, "Sign", new Vector3(0f, 4.2f, -1.6f), new Vector3(4f, 1f, 0.1f), Gold);
    }

    private static void Bank(SceneObject root)
    {
        var bank = Point(root, "Bank", new Vector3(206f, 0f, DropOff.Z - 4f));
        Box(bank, "Steps", new Vector3(0f, 0.25f, 0f), new Vector3(1.5f, 0.2f, 8f), Marble);
        for (int i = 0; i < 4; i++)
            Column(bank, "Pillar", new Vector3(0.2f, 2.4f, -3f + i * 2f), 0.5f, 4.4f, Marble);
        Box(bank, "Lintel", new Vector3(0.2f, 4.8f, 0f), new Vector3(1.2f, 0.5f, 8.4f), Marble);
        Box(bank, "Sign", new Vector3(-0.45f, 4.8f, 0f), new Vector3(0.05f, 0.35f, 3f), Gold);
    }
}
