using System.Numerics;

namespace Gantrel.Engine.Input;

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    Character,
    MouseButtonDown,
    MouseButtonUp,
    MouseMove,
    MouseWheel,
}

/// <summary>
/// One raw input event as a backend saw it. Backends queue these as they arrive; the engine drains
/// the queue at the start of each frame, so that a press and release inside one frame still count.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    KeyCode Key = KeyCode.None,
    char Character = '\0',
    int MouseButton = 0,
    Vector2 Position = default,
    Vector2 Wheel = default)
{
    public static InputEvent Down(KeyCode key) => new(InputEventKind.KeyDown, key);

    public static InputEvent Up(KeyCode key) => new(InputEventKind.KeyUp, key);

    /// <summary>A typed character; <paramref name="key"/> is the physical key that typed it, where the backend knows it.</summary>
    public static InputEvent Typed(char c, KeyCode key = KeyCode.None) => new(InputEventKind.Character, key, c);

    public static InputEvent MouseDown(int button) => new(InputEventKind.MouseButtonDown, MouseButton: button);

    public static InputEvent MouseUp(int button) => new(InputEventKind.MouseButtonUp, MouseButton: button);

    public static InputEvent MouseMoved(Vector2 position) => new(InputEventKind.MouseMove, Position: position);

    public static InputEvent MouseWheeled(Vector2 delta) => new(InputEventKind.MouseWheel, Wheel: delta);
}
