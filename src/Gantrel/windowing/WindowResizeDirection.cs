namespace Gantrel.Windowing;


/// <summary>
/// The edge or corner of a window being dragged to resize it. There is no top edge: the title bar
/// moves the window instead.
/// </summary>
public enum WindowResizeDirection
{
    Right = 0,
    Left = 1,
    Bottom = 2,
    BottomRight = 3,
    TopRight = 4,
    BottomLeft = 5,
    TopLeft = 6,
}
