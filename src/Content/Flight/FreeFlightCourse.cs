using System.Numerics;
using Content.Gameplay;
using Engine;
using Engine.Physics;
using Game.Gameplay;
using static Content.Gameplay.Shapes;
using L = Content.Flight.FlightLook;

namespace Content.Flight;

/// <summary>
/// The free-flight course over the city, saved in world coordinates: "OtherObjects/1stVehicelsPlaces",
/// the air checkpoints, and "OtherObjects/2nsOpenEnvChecks", the rings. An air checkpoint is a
/// tall column of light over open ground at the city's edge, tagged "AirChecks", whose box fills
/// the column from 40 m up to 110 m (the helicopter cruises at about 72 m); its child 0 is where
/// the player is put down, its child 1 where the offered vehicle waits under the column. The
/// ground there is clear of lamp posts, trees and buildings for the cargo plane's 30 m wings, the
/// widest vehicle offered, and the light starts high above the tallest tail fin. A ring is a gold
/// hoop at cruise height, tagged "ring", with a box through its middle.
/// </summary>
public static class FreeFlightCourse
{
    public const string CheckpointsName = Levels.Missions.OtherObjectsFolder.CheckpointsName;
    public const string RingsName = Levels.Missions.OtherObjectsFolder.RingsName;

    /// <summary>The air checkpoints: the open ground they stand over, between the city and the airfield and north of the city.</summary>
    public static readonly IReadOnlyList<Vector3> Checkpoints =
    [
        new(198f, 0f, -32f),
        new(66f, 0f, 245f),
        new(264f, 0f, 245f),
    ];

    /// <summary>The rings: centre and heading (degrees about the vertical).</summary>
    public static readonly IReadOnlyList<(Vector3 Centre, float Yaw)> Rings =
    [
        (new(132f, 72f, 132f), 45f),
        (new(165f, 72f, 99f), 90f),
        (new(99f, 72f, 165f), 0f),
        (new(231f, 72f, 132f), 0f),
        (new(33f, 72f, 66f), 90f),
        (new(198f, 72f, 231f), 90f),
    ];

    public const float CheckBottom = 40f, CheckTop = 110f, CheckWidth = 16f;

    /// <summary>The column of light starts this high, above any vehicle waiting under it.</summary>
    public const float BeamBottom = 14f;

    /// <summary>The player is put down this far from the offered vehicle along each ground axis, clear of a plane's wing and tail.</summary>
    public const float PutDownOffset = 10f;

    public static SceneObject BuildCheckpoints()
    {
        var root = new SceneObject(CheckpointsName);
        for (int i = 0; i < Checkpoints.Count; i++)
        {
            var crossing = Checkpoints[i];
            var check = new SceneObject("AirCheck" + i, root)
            {
                Tag = HelicopterController.AirCheckTag,
                LocalPosition = crossing with { Y = (CheckBottom + CheckTop) * 0.5f },
            };
            var box = check.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(CheckWidth, CheckTop - CheckBottom, CheckWidth);

            float mid = check.LocalPosition.Y;
            // Child 0: where the player is put down, facing the offer; child 1: where the offered vehicle waits.
            Point(check, "PutDown", new Vector3(PutDownOffset, 0.05f - mid, PutDownOffset), new Vector3(0f, 225f, 0f));
            var offer = Point(check, "Offer", new Vector3(0f, 0.05f - mid, 0f), new Vector3(0f, 90f, 0f));
            Column(offer, "Glow", new Vector3(0f, 0.05f, 0f), 7f, 0.1f, L.OfferGlow);

            float beamMiddle = (BeamBottom + CheckTop) * 0.5f - mid, beamLength = CheckTop - BeamBottom;
            Column(check, "Beam", new Vector3(0f, beamMiddle, 0f), 3f, beamLength, L.Beacon);
            Column(check, "Core", new Vector3(0f, beamMiddle, 0f), 0.6f, beamLength, L.BeaconCore);
            Ring(check, "Halo", new Vector3(0f, 72f - mid, 0f), 12f, L.BeaconCore);
        }
        return root;
    }

    public static SceneObject BuildRings()
    {
        var root = new SceneObject(RingsName);
        for (int i = 0; i < Rings.Count; i++)
        {
            var (centre, yaw) = Rings[i];
            var ring = Point(root, "Ring" + i, centre, new Vector3(0f, yaw, 0f));
            ring.Tag = HelicopterController.RingTag;
            var box = ring.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(9f, 9f, 3f);
            Ring(ring, "Hoop", Vector3.Zero, 11f, L.RingGlow, new Vector3(90f, 0f, 0f));
        }
        return root;
    }
}
