using System.Globalization;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A colour with red, green, blue and alpha from 0 to 1 (linear, not premultiplied).</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1f, 1f, 1f);
    public static readonly ColorRgba Black = new(0f, 0f, 0f);
    public static readonly ColorRgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly ColorRgba Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly ColorRgba Red = new(1f, 0f, 0f);
    public static readonly ColorRgba Green = new(0f, 1f, 0f);
    public static readonly ColorRgba Blue = new(0f, 0f, 1f);
    public static readonly ColorRgba Yellow = new(1f, 0.92f, 0.016f);

    /// <summary>A colour from 0-255 channel values.</summary>
    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Vector4 ToVector4() => new(R, G, B, A);
    public Vector3 ToVector3() => new(R, G, B);
    public static ColorRgba FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The channel as a byte, rounded and clamped to 0..255.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public ColorRgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel-wise product, the way a tint colours what it covers.</summary>
    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static ColorRgba operator *(ColorRgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The same colour for the UI, which has a colour type of its own.</summary>
    public static implicit operator UI.UiColor(ColorRgba c) => new(c.R, c.G, c.B, c.A);

    public static implicit operator ColorRgba(UI.UiColor c) => new(c.R, c.G, c.B, c.A);

    public override string ToString() => ColorUtil.ToHtml(this);
}

/// <summary>Colour conversions for content and game code.</summary>
public static class ColorUtil
{
    /// <summary>
    /// Reads an HTML colour: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hex digits in either case;
    /// alpha defaults to opaque). Anything else, including null, returns false and leaves
    /// <paramref name="color"/> at its default so the caller can keep what it had.
    /// </summary>
    public static bool TryParseHtml(string? text, out ColorRgba color)
    {
        color = default;
        if (text is null || text.Length < 4 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        foreach (char ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;

        switch (hex.Length)
        {
            case 3:
            case 4:
            {
                Span<byte> c = stackalloc byte[4] { 255, 255, 255, 255 };
                for (int i = 0; i < hex.Length; i++)
                {
                    int v = HexValue(hex[i]);
                    c[i] = (byte)(v * 17); // "F" means 0xFF
                }
                color = ColorRgba.FromBytes(c[0], c[1], c[2], c[3]);
                return true;
            }
            case 6:
            case 8:
            {
                uint v = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                color = ColorRgba.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>"#RRGGBB" for an opaque colour, "#RRGGBBAA" otherwise.</summary>
    public static string ToHtml(ColorRgba c)
    {
        byte a = ColorRgba.ToByte(c.A);
        string rgb = $"#{ColorRgba.ToByte(c.R):X2}{ColorRgba.ToByte(c.G):X2}{ColorRgba.ToByte(c.B):X2}";
        return a == 255 ? rgb : rgb + a.ToString("X2", CultureInfo.InvariantCulture);
    }

    private static int HexValue(char ch) => ch <= '9' ? ch - '0' : (ch | 0x20) - 'a' + 10;
}
