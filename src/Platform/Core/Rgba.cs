/*
 * Holds an immutable colour as four floats, with channel-wise arithmetic, hex parsing and a
 * culture-independent text form; nothing here clamps the channels themselves, so products may
 * leave 0 to 1.
 */
using System.Globalization;

namespace Arcstar.Platform.Core;

/// <summary>A colour with four float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1, 1, 1);
    public static Rgba Black => new(0, 0, 0);
    public static Rgba Clear => new(0, 0, 0, 0);
    public static Rgba Red => new(1, 0, 0);
    public static Rgba Green => new(0, 1, 0);
    public static Rgba Blue => new(0, 0, 1);
    public static Rgba Yellow => new(1, 0.92f, 0.016f);
    public static Rgba Gray => new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Clamping keeps the blend between the two colours: t = 1.5 gives the same result as t =
        // 1.
        t = MathX.Clamp01(t);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Rgba operator *(Rgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Rgba colour)
    {
        colour = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits carry no alpha, so they move up one byte and an opaque FF fills the low one:
        // "#FF8000" parses to 0xFF8000 and becomes 0xFF8000FF, which splits into R 1, G 128/255, B
        // 0, A 1.
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Rgba({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
