namespace Gantrel.Desktop;

/// <summary>
/// The scene camera's vertical field of view on a flat screen. Pages are laid out at a fixed number of
/// pixels per scene unit; the view is chosen so that a window at its default distance is drawn at about
/// one screen pixel per page pixel on a display of <see cref="REFERENCE_DISPLAY_LINES"/> lines, where
/// text is as legible as in a desktop browser. The angle stays the same whatever the window's size, so
/// the scene is never stretched: a smaller window shows the same view smaller.
/// </summary>
internal static class ViewFieldOfView
{
    public const int REFERENCE_DISPLAY_LINES = 1080;

    /// <summary>The vertical angle, in degrees, at which a plane facing the camera at the distance is drawn at the given screen pixels per scene unit.</summary>
    public static float Degrees(float screenPixelsPerSceneUnit, float distance, int viewLines = REFERENCE_DISPLAY_LINES)
    {
        if (screenPixelsPerSceneUnit <= 0 || distance <= 0 || viewLines <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(screenPixelsPerSceneUnit), "The scale, the distance and the lines must be positive.");
        }
        // Half the view's height spans tan(fov / 2) × distance scene units.
        var halfHeightInUnits = viewLines / 2f / screenPixelsPerSceneUnit;
        return 2f * MathF.Atan(halfHeightInUnits / distance) * 180f / MathF.PI;
    }

    /// <summary>Screen pixels per scene unit for a plane facing the camera at the distance, in a view of the given lines.</summary>
    public static float ScreenPixelsPerSceneUnit(float fieldOfViewDegrees, float distance, int viewLines)
    {
        var tanHalf = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return viewLines / 2f / (tanHalf * distance);
    }
}
