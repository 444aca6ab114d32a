namespace Gantrel.Windowing;


public class ResizeRequestedEventArgs : EventArgs
{
    public ResizeRequestedEventArgs(WindowResizeDirection direction, float width, float height)
    {
        Direction = direction;
        Width = width;
        Height = height;
    }

    public WindowResizeDirection Direction { get; }

    /// <summary>Requested change of the width in scene units (positive grows), not a size.</summary>
    public float Width { get; }

    /// <summary>Requested change of the height in scene units (positive grows), not a size.</summary>
    public float Height { get; }
}
