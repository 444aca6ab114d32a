using Gantrel.Engine;
using Raylib_cs;

namespace Gantrel.Desktop.Demo;

/// <summary>
/// The pointer the input manager starts with, shown as the desktop's own mouse cursor in the shape the
/// scene asks for. It stands in for the gaze pointer of the headset emulation until that exists.
/// </summary>
internal sealed class DemoCursor : Component, IGazePointerInput
{
    public void Init()
    {
    }

    public void Activate()
    {
    }

    public void Deactivate()
    {
    }

    public void SetCursor(CursorType cursorType)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        Raylib.SetMouseCursor(cursorType switch
        {
            CursorType.Pointer => MouseCursor.PointingHand,
            CursorType.Move => MouseCursor.ResizeAll,
            CursorType.EwResize => MouseCursor.ResizeEw,
            CursorType.NsResize => MouseCursor.ResizeNs,
            CursorType.NwseResize => MouseCursor.ResizeNwse,
            CursorType.NeswResize => MouseCursor.ResizeNesw,
            _ => MouseCursor.Default,
        });
    }
}
