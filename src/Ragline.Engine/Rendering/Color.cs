/*
 * Holds colours in two forms, float channels for arithmetic and bytes for storage and hex text,
 * with implicit conversions joining them. Going to bytes rounds and clamps, so precision is lost
 * there, while float channels are not clamped on construction or multiplication.
 */
using System.Globalization;
using System.Numerics;

namespace Ragline.Engine.Rendering;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color cyan = new(0, 1, 1);
    public static readonly Color magenta = new(1, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps t from extrapolating: 1.5 gives y, -1 gives x.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public Vector4 ToVector4() => new(r, g, b, a);
}

/// <summary>An RGBA colour with 8-bit channels.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static implicit operator Color32(Color c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    /// <summary>
    /// Midpoints round to the even number, so 0.5 becomes 127.5, then 128. The clamp comes before
    /// the byte cast, which would otherwise wrap 256 to 0.
    /// </summary>
    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Color32 WithAlpha(byte alpha) => this with { a = alpha };

    /// <summary>Parses "RRGGBB" or "RRGGBBAA" (no '#'); false when malformed.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color32 c)
    {
        c = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        // The length check comes first because this parse also accepts shorter text; the specifier
        // refuses signs, spaces and "0x".
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha: FF8000 becomes FF8000FF, matching the eight-digit
        // layout unpacked below.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        c = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public string ToHex() => $"{r:X2}{g:X2}{b:X2}{a:X2}";
}
