namespace Gantrel.Tests.Support;

using Gantrel.Engine.Core;

public static class ColorAssert
{
    public static void Equal(Color expected, Color actual, float tolerance = 1e-4f)
    {
        var close = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(close, $"Expected colour {expected}, got {actual}.");
    }
}
