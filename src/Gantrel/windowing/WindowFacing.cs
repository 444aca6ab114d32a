namespace Gantrel.Windowing;

using Gantrel.Engine.Core;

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

/// <summary>Turning a panel (a window, the keyboard) to the viewer the way a <see cref="WindowFacing"/> says.</summary>
public static class WindowFacingExtensions
{
    public static void TurnToViewer(this WindowFacing facing, Transform panel, Transform head)
    {
        if (facing == WindowFacing.ImagePlane)
        {
            // Forward back along the view, as pointing at the viewer gives straight ahead; no roll.
            panel.Rotation = MathUtil.LookRotation(-head.Forward, head.Up);
        }
        else
        {
            panel.LookAt(head.Position);
        }
    }
}
