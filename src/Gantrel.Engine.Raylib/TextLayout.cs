using System.Numerics;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Rendering;

/// <summary>
/// Where each line of a label goes, in font pixels with y growing downwards, relative to the label's
/// origin: the anchor names the point of the text block that sits at the origin, and each line is
/// aligned left, centred or right as the anchor's horizontal part says.
/// </summary>
internal static class TextLayout
{
    /// <returns>The top-left corner of each line.</returns>
    public static Vector2[] LineOrigins(TextAnchor anchor, IReadOnlyList<float> lineWidths, float lineHeight)
    {
        var blockHeight = lineWidths.Count * lineHeight;
        var top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => -blockHeight,
            _ => -blockHeight / 2,
        };
        var origins = new Vector2[lineWidths.Count];
        for (var i = 0; i < lineWidths.Count; i++)
        {
            var left = anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -lineWidths[i],
                _ => -lineWidths[i] / 2,
            };
            origins[i] = new Vector2(left, top + i * lineHeight);
        }
        return origins;
    }
}
