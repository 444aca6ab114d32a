/*
 * Checks where TextLayout.LineOrigins puts each line of a text block for nine anchors.
 */
using System.Numerics;

namespace Gantrel.Tests.Raylib;

using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;

public sealed class TextLayoutTests
{
    // Two lines, 100 and 40 font pixels wide, 10 high; y grows downwards.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0, 0, 10)]
    [InlineData(TextAnchor.UpperCenter, -50, 0, -20, 10)]
    [InlineData(TextAnchor.UpperRight, -100, 0, -40, 10)]
    [InlineData(TextAnchor.MiddleLeft, 0, -10, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, -50, -10, -20, 0)]
    [InlineData(TextAnchor.MiddleRight, -100, -10, -40, 0)]
    [InlineData(TextAnchor.LowerLeft, 0, -20, 0, -10)]
    [InlineData(TextAnchor.LowerCenter, -50, -20, -20, -10)]
    [InlineData(TextAnchor.LowerRight, -100, -20, -40, -10)]
    public void TheAnchorPointOfTheBlockSitsAtTheOriginAndEachLineIsAligned(
        TextAnchor anchor, float x0, float y0, float x1, float y1)
    {
        // For MiddleRight, two lines of 10 make a block 20 high, so they start at y -10 and 0.
        // Each x is minus that line's own width, -100 and -40, not the width of the block.
        var origins = TextLayout.LineOrigins(anchor, [100f, 40f], 10f);

        Assert.Equal([new Vector2(x0, y0), new Vector2(x1, y1)], origins);
    }
}
