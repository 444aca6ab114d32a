using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Engine.Core;

/// <summary>
/// Moving a window on a flat screen: in the plane parallel to the screen at the window's depth. A plane
/// parallel to the screen is drawn at a scale set by its depth alone, so the window keeps its size on
/// screen wherever it goes, and a drag back brings it exactly where it was. (Slid over a sphere around
/// the viewer instead, a window moved sideways comes nearer and grows.)
/// </summary>
internal static class ViewPlaneDrag
{
    /// <summary>The window's new centre: moved by the delta less its part along the view.</summary>
    public static Vector3 Move(Vector3 centre, Vector3 delta, Transform head)
    {
        var forward = head.Forward;
        return centre + delta - Vector3.Dot(delta, forward) * forward;
    }
}
