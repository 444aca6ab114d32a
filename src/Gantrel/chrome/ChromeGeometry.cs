using System.Numerics;

namespace Gantrel.Chrome;

using Gantrel.Engine.Core;

/// <summary>The arithmetic between the chrome's surface and its viewport rectangle.</summary>
internal static class ChromeGeometry
{
    /// <summary>
    /// A point in scene units from the chrome's top-left corner as fractions of the viewport, or null
    /// when it lies outside it. The right and bottom edges belong to the chrome, not the viewport.
    /// </summary>
    public static Vector2? ToViewportPoint(Vector2 unitPoint, Rect viewport)
    {
        var inside = viewport.X <= unitPoint.X && unitPoint.X < viewport.X + viewport.Width
            && viewport.Y <= unitPoint.Y && unitPoint.Y < viewport.Y + viewport.Height;
        if (!inside)
        {
            return null;
        }
        return new Vector2(Fraction(unitPoint.X - viewport.X, viewport.Width), Fraction(unitPoint.Y - viewport.Y, viewport.Height));
    }

    private static float Fraction(float offset, float length) => length == 0 ? 0 : Math.Clamp(offset / length, 0, 1);
}
