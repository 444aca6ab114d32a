namespace Gantrel;

/// <summary>How the window manager turns a window it puts on the guide.</summary>
public enum WindowFacing
{
    /// <summary>
    /// Its forward axis points at the viewer's head: in a headset the user turns the head to look at
    /// a window, and sees it straight on.
    /// </summary>
    ViewerPosition = 0,

    /// <summary>
    /// Parallel to the camera's image plane and upright with the camera: on a flat screen the view
    /// does not turn to the window, and a plane turned to the eye far from the middle of a wide view
    /// is drawn stretched and skewed, while one parallel to the screen is only scaled by its depth.
    /// </summary>
    ImagePlane = 1,
}
