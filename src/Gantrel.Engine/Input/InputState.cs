using System.Collections.Concurrent;
using System.Numerics;
using System.Text;

namespace Gantrel.Engine.Input;

using Gantrel.Engine.Scheduling;

/// <summary>
/// Key and mouse state of one frame, built from the queued input events. A key pressed and released
/// within one frame is held for that frame and released in the next; so is a key released in a frame
/// after another key went down in it.
/// </summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<InputEvent> _pending = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly List<KeyCode> _deferredKeyUps = new();
    private readonly bool[] _mouseHeld = new bool[8];
    private readonly bool[] _mouseDown = new bool[8];
    private readonly bool[] _mouseUp = new bool[8];
    private readonly List<int> _deferredMouseUps = new();
    private readonly StringBuilder _typed = new();
    private readonly List<KeyCode> _typedKeys = new();
    private readonly WakeSignal? _wake;
    private long _pressesQueued;

    public InputState()
    {
    }

    internal InputState(WakeSignal wake)
    {
        _wake = wake;
    }

    public string InputString { get; private set; } = "";

    /// <summary>
    /// For each character of <see cref="InputString"/>, the physical key that typed it: on a layout
    /// other than US the character and the key's name differ ("z" on the key of the US "y").
    /// <see cref="KeyCode.None"/> where the backend could not tell.
    /// </summary>
    public IReadOnlyList<KeyCode> InputStringKeys => _typedKeys;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Queues an event; safe from any thread.</summary>
    public void Enqueue(InputEvent inputEvent)
    {
        _pending.Enqueue(inputEvent);
        if (inputEvent.Kind is not (InputEventKind.MouseMove or InputEventKind.MouseWheel))
        {
            Interlocked.Increment(ref _pressesQueued);
        }
        _wake?.Set();
    }

    /// <summary>
    /// How many key, character and button events were queued so far: a frame loop waiting for the
    /// next frame's time starts that frame at once when this grows, while pointer motion waits for it.
    /// </summary>
    internal long PressesQueued => Interlocked.Read(ref _pressesQueued);

    /// <summary>Events are queued that the next frame applies.</summary>
    public bool HasPending => !_pending.IsEmpty;

    /// <summary>A key or button pressed and released in the last frame still has its release to come.</summary>
    public bool HasDeferredReleases => _deferredKeyUps.Count > 0 || _deferredMouseUps.Count > 0;

    public bool GetKey(KeyCode key) => _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    public bool AnyKeyHeld => _held.Count > 0;

    public bool AnyMouseButtonHeld => Array.IndexOf(_mouseHeld, true) >= 0;

    public bool GetMouseButton(int button) => button is >= 0 and < 8 && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 8 && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 8 && _mouseUp[button];

    /// <returns>How many queued events were applied.</returns>
    internal int BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _typed.Clear();
        _typedKeys.Clear();
        MouseScrollDelta = Vector2.Zero;

        foreach (var key in _deferredKeyUps)
        {
            if (_held.Remove(key))
            {
                _up.Add(key);
            }
        }
        _deferredKeyUps.Clear();
        foreach (var button in _deferredMouseUps)
        {
            if (_mouseHeld[button])
            {
                _mouseHeld[button] = false;
                _mouseUp[button] = true;
            }
        }
        _deferredMouseUps.Clear();

        var applied = 0;
        while (_pending.TryDequeue(out var e))
        {
            Apply(e);
            applied++;
        }
        InputString = _typed.Length == 0 ? "" : _typed.ToString();
        return applied;
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (_held.Add(e.Key))
                {
                    _down.Add(e.Key);
                }
                _deferredKeyUps.Remove(e.Key);
                break;
            case InputEventKind.KeyUp:
                // Pressed in this very frame, or released after another key went down in it (the Ctrl of
                // a quick Ctrl+W): keep it held so that the frame sees it, and the chord.
                if (_down.Count > 0)
                {
                    if (!_deferredKeyUps.Contains(e.Key))
                    {
                        _deferredKeyUps.Add(e.Key);
                    }
                }
                else if (_held.Remove(e.Key))
                {
                    _up.Add(e.Key);
                }
                break;
            case InputEventKind.Character:
                _typed.Append(e.Character);
                _typedKeys.Add(e.Key);
                break;
            case InputEventKind.MouseButtonDown when e.MouseButton is >= 0 and < 8:
                if (!_mouseHeld[e.MouseButton])
                {
                    _mouseHeld[e.MouseButton] = true;
                    _mouseDown[e.MouseButton] = true;
                }
                _deferredMouseUps.Remove(e.MouseButton);
                break;
            case InputEventKind.MouseButtonUp when e.MouseButton is >= 0 and < 8:
                if (_mouseDown[e.MouseButton])
                {
                    if (!_deferredMouseUps.Contains(e.MouseButton))
                    {
                        _deferredMouseUps.Add(e.MouseButton);
                    }
                }
                else if (_mouseHeld[e.MouseButton])
                {
                    _mouseHeld[e.MouseButton] = false;
                    _mouseUp[e.MouseButton] = true;
                }
                break;
            case InputEventKind.MouseMove:
                MousePosition = e.Position;
                break;
            case InputEventKind.MouseWheel:
                MouseScrollDelta += e.Wheel;
                break;
        }
    }
}
