using System.Numerics;
using static Raylib_cs.Raylib;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Where the mouse is before the window has seen it move. Raylib starts from the window's centre until
/// its first motion event, so the pointer would be drawn there; the X server is asked once instead, at
/// the first reading, when the window stands where it opened. Raylib's own position counts from its
/// first change on. The real pointer is never moved. A window that moved or changed size under a still
/// mouse (switched to the whole display and back) starts a new one.
/// </summary>
internal sealed class StartPointer(Vector2 raylibStart)
{
    private Vector2? _asked;
    private bool _askedOnce;
    private bool _moved;

    /// <summary>The position to use for what Raylib reports now.</summary>
    public Vector2 Position(Vector2 raylib)
    {
        if (_moved || raylib != raylibStart)
        {
            _moved = true;
            return raylib;
        }
        if (!_askedOnce)
        {
            _askedOnce = true;
            if (X11Screen.PointerPosition(Environment.GetEnvironmentVariable("DISPLAY")) is { } screen)
            {
                _asked = screen - GetWindowPosition();
            }
        }
        return _asked ?? raylib;
    }
}
