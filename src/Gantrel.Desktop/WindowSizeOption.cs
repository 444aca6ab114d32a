/*
 * Splits the text at "x" or "X" and accepts it only as exactly two sides in range, so "1280",
 * "1280x800x2" and "100x800" all throw.
 */
using System.Globalization;

namespace Gantrel.Desktop;

/// <summary>The value of --window-size: a width and a height in pixels, written "1280x800".</summary>
internal static class WindowSizeOption
{
    public const int MIN_SIDE = 200;
    public const int MAX_SIDE = 16384;

    public static (int Width, int Height) Parse(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 && TryParseSide(parts[0], out var width) && TryParseSide(parts[1], out var height))
        {
            return (width, height);
        }
        throw new ArgumentException(
            $"The option --window-size needs a width and a height in pixels, such as 1280x800, each from {MIN_SIDE} to {MAX_SIDE}; \"{value}\" is not one.");
    }

    /// <summary>
    /// NumberStyles.None allows digits alone, so "+800", "-800" and " 800" fail, and a number too
    /// big for an int gives false instead of throwing.
    /// </summary>
    private static bool TryParseSide(string text, out int side) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side is >= MIN_SIDE and <= MAX_SIDE;
}
