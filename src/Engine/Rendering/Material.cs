namespace Engine.Rendering;

/// <summary>
/// How a surface looks (an asset, shared by every renderer that uses it): a base colour, an
/// optional texture file and named colour parameters (such as the sky's "_Tint"). Changing a
/// shared material changes every renderer that uses it; <see cref="Clone"/> makes one of its own.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, ColorRgba> _colors = new(StringComparer.Ordinal);

    public Material(string name = "Material", ColorRgba? color = null, string? texturePath = null)
    {
        Name = name;
        Color = color ?? ColorRgba.White;
        TexturePath = texturePath;
    }

    public string Name { get; set; }

    /// <summary>The base colour; it multiplies the texture. Alpha below 1 draws the surface see-through.</summary>
    public ColorRgba Color { get; set; }

    /// <summary>An image file drawn on the surface (relative to the content folder), or null for plain colour. A missing file is logged by the backend and drawn plain.</summary>
    public string? TexturePath { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public void SetColor(string name, ColorRgba value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
    }

    public bool TryGetColor(string name, out ColorRgba value) => _colors.TryGetValue(name, out value);

    /// <summary>The named colour, or <paramref name="fallback"/> when the material has none by that name.</summary>
    public ColorRgba GetColor(string name, ColorRgba fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public IReadOnlyDictionary<string, ColorRgba> Colors => _colors;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Color, TexturePath);
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }

    public override string ToString() => $"Material '{Name}' {Color}";
}

/// <summary>An off-screen picture a camera or the minimap draws into (the backend owns the pixels).</summary>
public sealed class RenderTarget
{
    public RenderTarget(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render target '{name}' must be 1 to 8192 pixels each way; asked for {width} x {height}.");
        Name = name; Width = width; Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"RenderTarget '{Name}' {Width}x{Height}";
}
