using System.Numerics;

namespace Gantrel.Engine.Input;

using Gantrel.Engine.Core;

/// <summary>Keyboard and mouse state of the current frame.</summary>
public static class Input
{
    private static InputState State => EngineHost.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool AnyKeyHeld => State.AnyKeyHeld;

    /// <summary>Characters typed in this frame: "\b" for backspace, "\n" for Return.</summary>
    public static string InputString => State.InputString;

    /// <summary>The physical key that typed each character of <see cref="InputString"/>, <see cref="KeyCode.None"/> where unknown.</summary>
    public static IReadOnlyList<KeyCode> InputStringKeys => State.InputStringKeys;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Mouse position in window pixels, origin at the top left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;
}
