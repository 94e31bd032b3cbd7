using System.Numerics;
using Content.Levels.Missions;
using Engine;
using Game.Missions;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Levels;

/// <summary>
/// "Levels/CarStuntlevel1" (vehicle 7): the skyway south of the runway, run from west to east. A
/// kicker throws the car over a gap onto a raised deck; the deck runs forty metres and drops back
/// to the ground down a ramp to the finish. Falling short of the deck, or off its sides, puts the
/// car back at the kicker (twice each); the driver bails out under a parachute after the finish.
///
/// The root (copied as "CarStuntlevel1(Clone)") carries the finish trigger and the track script
/// that puts the car at "Start". Children: "Start", "Respawn", the "Fail" zones (the gap, both
/// sides of the deck and the drop past the world's south edge), the kicker, the deck, the ramp down,
/// the gate.
/// </summary>
public static class CarStuntlevel1Template
{
    public const float TrackZ = -150f;
    public const float StartX = -72f;
    public const float KickerFoot = -45f, KickerLip = -30f, DeckStart = -18f, DeckEnd = 22f, RampFoot = 40f;
    public const float DeckHeight = 3.5f, DeckWidth = 8f;
    public const float FinishX = 55f;

    /// <summary>Heading of the track: east.</summary>
    public const float Heading = 90f;

    public static SceneObject Build()
    {
        var root = new SceneObject("CarStuntlevel1");
        var start = LevelKit.Spot(root, "Start", new Vector3(StartX, 0f, TrackZ), Heading);
        var respawn = LevelKit.Spot(root, "Respawn", new Vector3(StartX + 8f, 0f, TrackZ), Heading);

        StuntKit.FailZone<CarStunt>(root, new Vector3((KickerLip + DeckStart) * 0.5f, 0f, TrackZ), new Vector2(DeckStart - KickerLip, 30f), respawn);
        float side = DeckWidth * 0.5f + 3f;
        var deckCentre = (DeckStart + DeckEnd) * 0.5f;
        StuntKit.FailZone<CarStunt>(root, new Vector3(deckCentre, 0f, TrackZ - side), new Vector2(DeckEnd - DeckStart, 6f), respawn);
        StuntKit.FailZone<CarStunt>(root, new Vector3(deckCentre, 0f, TrackZ + side), new Vector2(DeckEnd - DeckStart, 6f), respawn);
        // Off the south edge of the world.
        StuntKit.FailZone<CarStunt>(root, new Vector3(0f, -12f, -180f), new Vector2(400f, 12f), respawn, height: 10f, paint: false);

        StuntKit.TrackPaint(root, new Vector3(StartX - 6f, 0f, TrackZ), new Vector3(KickerFoot, 0f, TrackZ), 9f);
        LevelKit.RampUp(root, "Kicker", new Vector3(KickerFoot, 0f, TrackZ), Heading, KickerLip - KickerFoot, DeckWidth, DeckHeight);
        LevelKit.SolidBlock(root, "Deck", new Vector3(deckCentre, DeckHeight * 0.5f, TrackZ),
            new Vector3(DeckEnd - DeckStart, DeckHeight, DeckWidth), LevelKit.Concrete);
        for (float x = DeckStart + 2f; x < DeckEnd; x += 4f)
        {
            Box(root, "Stripe", new Vector3(x, DeckHeight + 0.01f, TrackZ), new Vector3(1.5f, 0.02f, 0.3f), P.White);
            Column(root, "Pillar", new Vector3(x, -0.5f, TrackZ - DeckWidth * 0.5f - 0.3f), 0.2f, 1f, LevelKit.Concrete);
        }
        LevelKit.RampUp(root, "RampDown", new Vector3(RampFoot, 0f, TrackZ), -Heading, RampFoot - DeckEnd, DeckWidth, DeckHeight);
        StuntKit.TrackPaint(root, new Vector3(RampFoot, 0f, TrackZ), new Vector3(150f, 0f, TrackZ), 9f);
        StuntKit.StarAt(root, new Vector3(DeckStart + 10f, DeckHeight, TrackZ));
        StuntKit.StarAt(root, new Vector3(DeckStart + 25f, DeckHeight, TrackZ));

        StuntKit.Gate(root, new Vector3(FinishX, 0f, TrackZ), Heading, 12f);
        StuntKit.Finish<CarStunt>(root, new Vector3(FinishX, 0f, TrackZ), new Vector3(3f, 3f, 14f), start);
        return root;
    }
}
