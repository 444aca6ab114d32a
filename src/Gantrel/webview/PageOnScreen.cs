using System.Numerics;

namespace Gantrel.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;

/// <summary>How large a page quad is drawn on screen, in screen pixels per page pixel.</summary>
public static class PageOnScreen
{
    /// <summary>
    /// Screen pixels per page pixel across the middle of a page whose quad spans (0, 0) to (1, −1) in
    /// <paramref name="page"/>'s space, seen by the camera in a view of the given size: the larger of the
    /// scales across and down, so that a page seen at a slant is still drawn sharp along its longer side.
    /// 0 when the page is partly behind the camera or has no size.
    /// </summary>
    public static float Scale(Camera camera, Transform page, float pageWidthPx, float pageHeightPx, int viewWidth, int viewHeight)
    {
        if (pageWidthPx < 1 || pageHeightPx < 1 || viewWidth < 1 || viewHeight < 1)
        {
            return 0;
        }
        var left = camera.WorldToScreenPoint(page.TransformPoint(new Vector3(0, -0.5f, 0)), viewWidth, viewHeight);
        var right = camera.WorldToScreenPoint(page.TransformPoint(new Vector3(1, -0.5f, 0)), viewWidth, viewHeight);
        var top = camera.WorldToScreenPoint(page.TransformPoint(new Vector3(0.5f, 0, 0)), viewWidth, viewHeight);
        var bottom = camera.WorldToScreenPoint(page.TransformPoint(new Vector3(0.5f, -1, 0)), viewWidth, viewHeight);
        var near = camera.NearClip;
        if (left.Z <= near || right.Z <= near || top.Z <= near || bottom.Z <= near)
        {
            return 0;
        }
        var across = Vector2.Distance(new Vector2(left.X, left.Y), new Vector2(right.X, right.Y)) / pageWidthPx;
        var down = Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y)) / pageHeightPx;
        return MathF.Max(across, down);
    }
}
