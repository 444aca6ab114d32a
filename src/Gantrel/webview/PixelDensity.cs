namespace Gantrel.WebView;

/// <summary>
/// How many texture pixels a page is drawn with per page pixel. A window at its usual distance shows its
/// page at about one screen pixel per page pixel; brought nearer it is drawn larger, and a page still
/// drawn at one pixel per page pixel would be stretched and blurred. The page keeps its layout whatever
/// its density: only its pictures grow.
/// </summary>
public static class PixelDensity
{
    /// <summary>The densest a page is drawn: a picture four times the page's pixels takes the browser tens of milliseconds.</summary>
    public const float MAX = 2f;

    /// <summary>Densities go in steps, so that a window moving slowly does not redraw its page at every frame.</summary>
    public const float STEP = 0.25f;

    // Drawn this little above a step still counts as the step: rounding of the projection is no reason to redraw.
    private const float RISE_TOLERANCE = 0.02f;

    /// <summary>
    /// The density for a page drawn at <paramref name="drawnScale"/> screen pixels per page pixel, coming from
    /// <paramref name="current"/>: the step at or above the scale, from 1 to <paramref name="limit"/>.
    /// A larger scale raises it at once; a smaller one lowers it once the step beneath is enough.
    /// </summary>
    public static float Choose(float current, float drawnScale, float limit)
    {
        var ceiling = Math.Clamp(limit, 1f, MAX);
        if (!float.IsFinite(drawnScale) || drawnScale <= 0)
        {
            return Math.Clamp(current, 1f, ceiling);
        }
        var wanted = Math.Clamp(MathF.Ceiling((drawnScale - RISE_TOLERANCE) / STEP) * STEP, 1f, ceiling);
        if (wanted >= current)
        {
            return wanted;
        }
        // Lowered only once the step beneath would have been chosen on the way up, with a little to
        // spare: a window resting on a boundary does not swap densities at every frame.
        return drawnScale <= current - STEP + RISE_TOLERANCE / 2 ? wanted : Math.Min(current, ceiling);
    }

    /// <summary>The highest density at which a page of the size fits in the largest texture the machine draws.</summary>
    public static float Limit(int pageWidth, int pageHeight, int maxTextureSize)
    {
        var largest = Math.Max(1, Math.Max(pageWidth, pageHeight));
        var fits = MathF.Floor(maxTextureSize / (float)largest / STEP) * STEP;
        return Math.Clamp(fits, 1f, MAX);
    }
}
