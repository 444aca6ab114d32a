using System.Numerics;

namespace Gantrel.Windowing;


public class DraggedEventArgs : EventArgs
{
    public DraggedEventArgs(Vector3 positionDelta)
    {
        PositionDelta = positionDelta;
    }

    /// <summary>World-space movement of the pointer's hit point since the previous drag step.</summary>
    public Vector3 PositionDelta { get; }
}
