using System.Numerics;

namespace Gantrel.Engine.Raylib;

using Gantrel.Engine.Input;

/// <summary>
/// Turns pointer input into engine mouse events. Presses count only while the pointer is over the
/// window; a release always ends a press that was counted, so a drag that leaves the window still ends.
/// </summary>
internal sealed class MouseEvents
{
    /// <summary>Engine mouse buttons: 0 left, 1 right, 2 middle, 3 back, 4 forward.</summary>
    public const int ButtonCount = 5;

    private readonly bool[] _held = new bool[ButtonCount];
    private Vector2? _position;

    /// <summary>The engine button of an X11 pointer button (1 left, 2 middle, 3 right, 8 back, 9 forward), or −1.</summary>
    public static int ButtonOfX11(int x11Button) => x11Button switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        8 => 3,
        9 => 4,
        _ => -1,
    };

    /// <summary>The wheel step of an X11 wheel button (4 up, 5 down, 6 and 7 sideways), or zero.</summary>
    public static Vector2 WheelOfX11(int x11Button) => x11Button switch
    {
        4 => new Vector2(0, 1),
        5 => new Vector2(0, -1),
        6 => new Vector2(1, 0),
        7 => new Vector2(-1, 0),
        _ => Vector2.Zero,
    };

    public void Moved(Vector2 position, InputState input)
    {
        if (_position != position)
        {
            _position = position;
            input.Enqueue(InputEvent.MouseMoved(position));
        }
    }

    public void Pressed(int button, bool pointerOverWindow, InputState input)
    {
        if (button is < 0 or >= ButtonCount || !pointerOverWindow || _held[button])
        {
            return;
        }
        _held[button] = true;
        input.Enqueue(InputEvent.MouseDown(button));
    }

    public void Released(int button, InputState input)
    {
        if (button is < 0 or >= ButtonCount || !_held[button])
        {
            return;
        }
        _held[button] = false;
        input.Enqueue(InputEvent.MouseUp(button));
    }

    public void Wheeled(Vector2 delta, bool pointerOverWindow, InputState input)
    {
        if (delta != Vector2.Zero && pointerOverWindow)
        {
            input.Enqueue(InputEvent.MouseWheeled(delta));
        }
    }
}
