namespace Engine.UI;

/// <summary>Shapes the drawing backend makes itself for a generated sprite.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Ring, Triangle }

/// <summary>A part of a texture in texture pixels, x right and y down from its top-left corner.</summary>
public readonly record struct SpriteRegion(int X, int Y, int Width, int Height);

/// <summary>
/// A picture for UI images: either a texture file (a path relative to the content folder, with an
/// optional part of it) or a picture the drawing backend generates from a shape and a colour.
/// A sprite is an asset: copies of objects share it.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string? texturePath, SpriteRegion? region, SpriteShape shape, UiColor color)
    {
        Name = name;
        TexturePath = texturePath;
        Region = region;
        Shape = shape;
        Color = color;
    }

    public string Name { get; }

    /// <summary>Texture file relative to the content folder, or null for a generated sprite.</summary>
    public string? TexturePath { get; }

    /// <summary>The part of the texture to show; null for all of it.</summary>
    public SpriteRegion? Region { get; }

    /// <summary>For a generated sprite, what to draw.</summary>
    public SpriteShape Shape { get; }

    /// <summary>For a generated sprite, its colour (multiplied by the image colour when drawn).</summary>
    public UiColor Color { get; }

    public bool IsGenerated => TexturePath == null;

    public static Sprite FromTexture(string name, string texturePath, SpriteRegion? region = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(texturePath);
        return new Sprite(name, texturePath.Replace('\\', '/'), region, SpriteShape.Rectangle, UiColor.White);
    }

    public static Sprite Generated(string name, UiColor color, SpriteShape shape = SpriteShape.Rectangle) =>
        new(name, null, null, shape, color);

    public override string ToString() => Name;
}
