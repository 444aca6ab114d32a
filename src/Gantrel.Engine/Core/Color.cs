/*
 * Holds an immutable colour and converts it to and from a Vector4 and from HTML hex codes.
 * ParseHtml wraps TryParseHtml and turns its false into a FormatException, so the accepted forms
 * are decided in one place.
 */
using System.Globalization;

namespace Gantrel.Engine.Core;

/// <summary>A colour as four floats in 0..1. Arithmetic is per component and not clamped.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f gives 0.5 in all four components.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    public System.Numerics.Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtml(string? code, out Color color)
    {
        // A failed parse leaves this value, whose alpha is 0, not the constructor's default of 1.
        color = default;
        if (string.IsNullOrEmpty(code) || code[0] != '#')
        {
            return false;
        }
        var hex = code[1..];
        if (hex.Length == 3)
        {
            // Doubles each digit, so "F80" becomes "FF8800" and then gets its alpha below.
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }
        if (hex.Length == 6)
        {
            hex += "FF";
        }
        if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        // Red sits in the top byte: FF8800FF gives R 1, G 136/255 (about 0.533), B 0, A 1.
        color = new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    public static Color ParseHtml(string code) =>
        TryParseHtml(code, out var color) ? color : throw new FormatException($"Not an HTML colour code: \"{code}\".");
}
