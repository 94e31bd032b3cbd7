using Engine.UI;

namespace Content.Menu;

/// <summary>
/// The pictures of the main menu, as paths below the game's content folder: the choices for each of
/// the character's four materials, in the order of their swatch buttons, and the rating star.
/// </summary>
public static class MenuTextures
{
    private const string Folder = "Menu/Textures/";

    public static readonly string[] Outfits = [Folder + "outfit_denim.png", Folder + "outfit_check.png", Folder + "outfit_camo.png"];
    public static readonly string[] Caps = [Folder + "cap_red.png", Folder + "cap_yellow.png", Folder + "cap_navy.png"];
    public static readonly string[] Glasses = [Folder + "glasses_black.png", Folder + "glasses_gold.png", Folder + "glasses_blue.png"];
    public static readonly string[] Bags = [Folder + "bag_leather.png", Folder + "bag_orange.png", Folder + "bag_grey.png"];

    /// <summary>A white five-pointed star on a clear ground, tinted by its image.</summary>
    public static readonly Sprite Star = Sprite.FromTexture("Star", Folder + "star.png");

    /// <summary>A swatch showing one of the texture choices.</summary>
    public static Sprite Swatch(string texturePath) => Sprite.FromTexture(Path.GetFileNameWithoutExtension(texturePath), texturePath);
}
