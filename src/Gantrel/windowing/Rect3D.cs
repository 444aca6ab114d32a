using System.Numerics;

namespace Gantrel.Windowing;


/// <summary>A snapshot of the world positions of a window's four corners.</summary>
public class Rect3D
{
    public Vector3 TopLeft;
    public Vector3 TopRight;
    public Vector3 BottomRight;
    public Vector3 BottomLeft;

    public Vector3 Top => Vector3.Lerp(TopLeft, TopRight, 0.5f);

    public Vector3 Right => Vector3.Lerp(TopRight, BottomRight, 0.5f);

    public Vector3 Bottom => Vector3.Lerp(BottomLeft, BottomRight, 0.5f);

    public Vector3 Left => Vector3.Lerp(TopLeft, BottomLeft, 0.5f);
}
