namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>The zoom factors a web view steps through, the same stops a desktop browser offers.</summary>
internal static class ZoomSteps
{
    public static readonly IReadOnlyList<double> Factors = new[]
    {
        0.25, 0.33, 0.5, 0.67, 0.75, 0.8, 0.9, 1.0, 1.1, 1.25, 1.5, 1.75, 2.0, 2.5, 3.0, 4.0, 5.0,
    };

    public static readonly int DefaultIndex = 7;

    public static int In(int index) => Math.Min(Factors.Count - 1, index + 1);

    public static int Out(int index) => Math.Max(0, index - 1);

    /// <summary>The factor of the step as a whole percentage, as the user is shown it.</summary>
    public static int Percent(int index) => (int)Math.Round(Factors[index] * 100);
}
