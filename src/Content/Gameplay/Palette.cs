/*
 * Holds the gameplay content's colours as ready-made materials, created once when the class is
 * first initialised and then shared by reference. The builders of models take a field from here
 * and pass it to the shape helpers, which put it on the mesh renderer, as the parachute does for
 * its canopy and lines. Because pieces share the instance, changing a material's properties at run
 * time would recolour everything that uses it; readonly protects only the reference. A piece that
 * must change colour alone needs a material of its own.
 */
using Engine.Rendering;

namespace Content.Gameplay;

/// <summary>The shared materials of the gameplay content: one per colour, used by every piece of that colour.</summary>
public static class Palette
{
    /// <summary>
    /// Channels are bytes from 0 to 255, and leaving out the alpha gives 255, fully opaque.
    /// </summary>
    private static Material M(string name, byte r, byte g, byte b, byte a = 255) => new(name, ColorRgba.FromBytes(r, g, b, a));

    // ---- vehicles
    public static readonly Material Tyre = M("Tyre", 26, 26, 28);
    public static readonly Material Rim = M("Rim", 180, 184, 190);
    public static readonly Material Chrome = M("Chrome", 214, 218, 224);
    /// <summary>
    /// No alpha is passed, so both kinds of glass are opaque dark colours and nothing inside a
    /// vehicle shows through them.
    /// </summary>
    public static readonly Material Glass = M("Glass", 52, 72, 92);
    public static readonly Material DarkGlass = M("DarkGlass", 24, 30, 40);
    public static readonly Material HeadLamp = M("HeadLamp", 255, 240, 180);
    public static readonly Material TailLamp = M("TailLamp", 200, 28, 24);
    public static readonly Material Seat = M("Seat", 70, 52, 42);
    /// <summary>
    /// Slightly above pure black; the parachute uses it for the lines and for both colours of the
    /// hanging figure.
    /// </summary>
    public static readonly Material Black = M("Black", 18, 18, 22);
    public static readonly Material Graphite = M("Graphite", 58, 60, 66);
    public static readonly Material White = M("White", 236, 238, 240);
    public static readonly Material Grey = M("Grey", 150, 154, 160);
    public static readonly Material SteelBlue = M("SteelBlue", 110, 126, 142);
    public static readonly Material Red = M("Red", 206, 36, 36);
    public static readonly Material Orange = M("Orange", 242, 120, 20);
    public static readonly Material Yellow = M("Yellow", 246, 196, 28);
    public static readonly Material Green = M("Green", 46, 140, 60);
    public static readonly Material Olive = M("Olive", 96, 108, 56);
    public static readonly Material Teal = M("Teal", 22, 170, 172);
    public static readonly Material Purple = M("Purple", 120, 48, 170);
    public static readonly Material Blue = M("Blue", 36, 84, 200);
    public static readonly Material Navy = M("Navy", 26, 36, 70);
    public static readonly Material Sand = M("Sand", 206, 186, 140);

    // ---- city and ground
    public static readonly Material Grass = M("Grass", 92, 150, 70);
    public static readonly Material ParkGrass = M("ParkGrass", 104, 168, 78);
    public static readonly Material Asphalt = M("Asphalt", 56, 58, 64);
    /// <summary>
    /// Each channel is 14 above Asphalt, just enough to tell the runway from a road.
    /// </summary>
    public static readonly Material Runway = M("Runway", 70, 72, 78);
    public static readonly Material Paint = M("Paint", 236, 236, 220);
    public static readonly Material Pavement = M("Pavement", 168, 166, 158);
    public static readonly Material Water = M("Water", 52, 112, 168);
    public static readonly Material Trunk = M("Trunk", 104, 74, 48);
    public static readonly Material Leaves = M("Leaves", 60, 132, 58);
    public static readonly Material DarkLeaves = M("DarkLeaves", 44, 104, 50);
    public static readonly Material LampPost = M("LampPost", 64, 68, 74);
    public static readonly Material LampGlow = M("LampGlow", 255, 232, 170);
    public static readonly Material Soil = M("Soil", 120, 90, 60);

    // ---- people
    public static readonly Material Skin = M("Skin", 222, 172, 132);
    public static readonly Material Hair = M("Hair", 40, 28, 20);
    public static readonly Material Shirt = M("Shirt", 42, 110, 190);
    public static readonly Material Trousers = M("Trousers", 40, 44, 60);
    public static readonly Material Shoe = M("Shoe", 30, 24, 20);
    public static readonly Material CapCloth = M("CapCloth", 200, 40, 40);
    public static readonly Material BagCloth = M("BagCloth", 140, 96, 52);
    /// <summary>
    /// Separate from Orange, so the parachute can be recoloured without touching the vehicles.
    /// </summary>
    public static readonly Material Canopy = M("Canopy", 240, 110, 40);

    // ---- markers
    public static readonly Material Marker = M("Marker", 255, 210, 40, 170);
    /// <summary>
    /// The marker colours are the ones that pass an alpha: 170 of 255 is about two thirds opaque.
    /// Keep the two alphas equal if markers and targets should look equally solid.
    /// </summary>
    public static readonly Material Target = M("Target", 60, 220, 120, 170);
}
