using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>The content of a window: what a <see cref="Window"/> frames, lays out and forwards input to.</summary>
public interface IWindowView
{
    /// <summary>The user clicked somewhere in the view.</summary>
    event EventHandler? Clicked;

    /// <summary>The view wants another pointer cursor.</summary>
    event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    /// <summary>The pointer hovers over the view.</summary>
    event EventHandler? Hovered;

    /// <summary>Load progress of the view's active content.</summary>
    event EventHandler<ProgressChangedEventArgs>? ProgressChanged;

    event EventHandler? WindowsCloserRequested;

    event EventHandler? WindowsFartherRequested;

    /// <summary>The user asked for all windows curved if they are flat, flat if they are curved. Views without the choice never ask.</summary>
    event EventHandler? CurvedWindowsToggleRequested
    {
        add { }
        remove { }
    }

    /// <summary>The smallest window height the view allows, in scene units.</summary>
    float MinHeight { get; }

    /// <summary>The smallest window width the view allows, in scene units.</summary>
    float MinWidth { get; }

    /// <summary>The window lost the focus.</summary>
    void Blur();

    /// <summary>The user asked to close the window; the view decides what closing means.</summary>
    void Close();

    /// <summary>The window became the active window.</summary>
    void Focus();

    void HandleControlEvent(ControlEvent controlEvent);

    /// <summary>A typed character or a key chord name for the active window.</summary>
    void HandleKeyboardInput(string input);

    /// <summary>The set of input devices or the active pointer type changed.</summary>
    void HandleInputDevicesChanged();

    /// <summary>Lays the content out for this size in scene units, from the top-left corner rightwards and down.</summary>
    void Resize(float width, float height);

    /// <summary>Puts the view's scene object under the given node.</summary>
    void SetParent(Transform parent);

    /// <summary>Sets the view's local position.</summary>
    void SetPosition(Vector3 position);
}
