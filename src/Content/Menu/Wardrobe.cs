using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Content.Menu;

/// <summary>
/// The four materials the character is dressed in, the outfit, the cap, the glasses and the bag:
/// one set for the whole run, shared by the character on show in the main menu and the walking
/// character in the city. The menu's swatches swap their textures in place, so the character in
/// the city wears what was picked until the game is closed. Nothing is saved: the next run starts
/// in the first choice of each. Each engine runtime (one run of the game) has its own set, made
/// on first use.
/// </summary>
public sealed class Wardrobe
{
    private static readonly ConditionalWeakTable<EngineRuntime, Wardrobe> PerRuntime = new();

    private Wardrobe()
    {
        Outfit = Textured("Outfit", MenuTextures.Outfits[0]);
        Cap = Textured("Cap", MenuTextures.Caps[0]);
        Glasses = Textured("Glasses", MenuTextures.Glasses[0]);
        Bag = Textured("Bag", MenuTextures.Bags[0]);
    }

    /// <summary>The wardrobe of this run.</summary>
    public static Wardrobe Of(EngineRuntime runtime) =>
        PerRuntime.GetValue(runtime ?? throw new ArgumentNullException(nameof(runtime)), static _ => new Wardrobe());

    public Material Outfit { get; }
    public Material Cap { get; }
    public Material Glasses { get; }
    public Material Bag { get; }

    /// <summary>A white material showing <paramref name="texture"/> as it is.</summary>
    private static Material Textured(string name, string texture) => new(name, ColorRgba.White, texture);
}
