/*
 * Holds one shared Material per colour, created once when the class is first used and handed by
 * reference to the builders of the aircraft, pads and course, so changing an entry recolours every
 * object built with it.
 */
using Engine.Rendering;

namespace Content.Flight;

/// <summary>The materials of the flight content: the helicopter's livery, the night beacons, rings and pads.</summary>
internal static class FlightLook
{
    /// <summary>
    /// Leaving out the last byte gives alpha 255; Canopy, for example, passes 200 and the fainter
    /// Beacon 90.
    /// </summary>
    private static Material M(string name, byte r, byte g, byte b, byte a = 255) => new(name, ColorRgba.FromBytes(r, g, b, a));

    public static readonly Material Livery = M("HeliLivery", 228, 62, 44);
    public static readonly Material Stripe = M("HeliStripe", 250, 250, 250);
    public static readonly Material Canopy = M("HeliCanopy", 80, 150, 200, 200);
    public static readonly Material Rotor = M("RotorBlade", 34, 36, 40);
    public static readonly Material Skid = M("Skid", 90, 94, 100);
    public static readonly Material PadPaint = M("PadPaint", 250, 250, 250);
    public static readonly Material PadDeck = M("PadDeck", 46, 50, 58);
    /// <summary>
    /// Also colours the cargo plane's wheel chocks, not just the lamps at the helipad corners.
    /// </summary>
    public static readonly Material PadLight = M("PadLight", 255, 200, 40);
    /// <summary>
    /// Shared by the air checkpoints' beams and the airfield pad's landing column.
    /// </summary>
    public static readonly Material Beacon = M("CheckBeacon", 60, 220, 255, 90);
    public static readonly Material BeaconCore = M("CheckBeaconCore", 140, 240, 255);
    public static readonly Material OfferGlow = M("OfferGlow", 90, 255, 140, 140);
    public static readonly Material RingGlow = M("RingGlow", 255, 210, 40);
    /// <summary>
    /// Also used for the cones beside the parked cargo plane.
    /// </summary>
    public static readonly Material WindSock = M("WindSock", 255, 110, 20);
    public static readonly Material Sea = M("SeaSurface", 40, 96, 150, 120);
    public static readonly Material TargetGlow = M("TargetGlow", 255, 80, 200, 150);
    public static readonly Material CargoHull = M("CargoHull", 120, 128, 108);
    public static readonly Material Ramp = M("CargoRamp", 90, 96, 84);
}
