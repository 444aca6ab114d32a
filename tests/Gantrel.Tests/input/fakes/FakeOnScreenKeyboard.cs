/*
 * Keeps the visibility of an on-screen keyboard, logs each request under a configurable name and
 * raises the events a real one would. The name lets two keyboards share one log and still be told
 * apart.
 */
using System.Numerics;

namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Input;
using Gantrel.Shared;

/// <summary>Behaves like the web keyboard: visibility events only on a change.</summary>
internal sealed class FakeOnScreenKeyboard : IOnScreenKeyboardInput
{
    private readonly CallLog _log;
    private readonly string _name;

    public FakeOnScreenKeyboard(CallLog log, string name = "osk", bool isVisible = false)
    {
        _log = log;
        _name = name;
        IsVisible = isVisible;
    }

    public event EventHandler<EventArgs<string>>? InputReceived;

    public event EventHandler<EventArgs<bool>>? VisibilityChanged;

    public bool IsVisible { get; private set; }

    public List<Vector3> Positions { get; } = new();

    /// <summary>
    /// Lets a test check that a keyboard no longer in use has been fully unsubscribed from.
    /// </summary>
    public bool HasSubscribers => InputReceived != null || VisibilityChanged != null;

    public void Hide()
    {
        // Logged before the state changes, so the request precedes whatever handlers log, and it
        // is logged even when the keyboard is already hidden.
        _log.Add($"{_name}.Hide");
        SetVisible(false);
    }

    public void Show()
    {
        _log.Add($"{_name}.Show");
        SetVisible(true);
    }

    public void ToggleVisibility()
    {
        _log.Add($"{_name}.ToggleVisibility");
        SetVisible(!IsVisible);
    }

    public void SetPosition(Vector3 position) => Positions.Add(position);

    public void Type(string input) => InputReceived?.Invoke(this, new EventArgs<string>(input));

    private void SetVisible(bool visible)
    {
        if (visible == IsVisible)
        {
            return;
        }
        IsVisible = visible;
        VisibilityChanged?.Invoke(this, new EventArgs<bool>(visible));
    }
}
