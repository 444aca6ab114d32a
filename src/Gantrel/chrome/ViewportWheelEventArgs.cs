using System.Numerics;

namespace Gantrel.Chrome;

/// <summary>A wheel turned over the viewport: where (fractions of the viewport, y downwards) and by how many CSS pixels (positive y down).</summary>
public sealed class ViewportWheelEventArgs(Vector2 point, Vector2 pixels) : EventArgs
{
    public Vector2 Point { get; } = point;

    public Vector2 Pixels { get; } = pixels;
}
