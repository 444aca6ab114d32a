/*
 * Stands in for real window content in the windowing tests. Calls from the window end up in lists
 * that a test reads afterwards, and the Raise methods fire the view's events synchronously, so
 * that an exception from a handler reaches the test. Root carries the content, and Resize fits the
 * child panel with the collider to the requested size, which is what pointer rays hit.
 */
using System.Numerics;

namespace Gantrel.Tests.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Windowing;

/// <summary>
/// Window content that records what the window asks of it and raises its events on request. Its flat
/// panel covers the content area, so the pointer can be aimed at it.
/// </summary>
internal sealed class FakeWindowView : IWindowView
{
    private readonly SceneObject _panel;

    public FakeWindowView(string name, float minWidth = 0.4f, float minHeight = 0.33f)
    {
        Name = name;
        MinWidth = minWidth;
        MinHeight = minHeight;
        Root = new SceneObject(name);
        _panel = new SceneObject(name + "Panel", Root.Transform);
        // A unit square with no depth, so the panel's local scale is its size in the root's units.
        _panel.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
    }

    public event EventHandler? Clicked;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler? Hovered;

    public event EventHandler<ProgressChangedEventArgs>? ProgressChanged;

    public event EventHandler? WindowsCloserRequested;

    public event EventHandler? WindowsFartherRequested;

    public string Name { get; }

    public SceneObject Root { get; }

    public float MinHeight { get; }

    public float MinWidth { get; }

    /// <summary>
    /// Shared by Blur, Close, Focus and HandleInputDevicesChanged, so the order between these calls
    /// can be checked. Sizes, keyboard input and control events have lists of their own and do not
    /// appear here.
    /// </summary>
    public List<string> Calls { get; } = new();

    public List<(float Width, float Height)> Sizes { get; } = new();

    public List<string> KeyboardInputs { get; } = new();

    public List<ControlEvent> ControlEvents { get; } = new();

    public void Blur() => Calls.Add("Blur");

    public void Close() => Calls.Add("Close");

    public void Focus() => Calls.Add("Focus");

    public void HandleControlEvent(ControlEvent controlEvent) => ControlEvents.Add(controlEvent);

    public void HandleKeyboardInput(string input) => KeyboardInputs.Add(input);

    public void HandleInputDevicesChanged() => Calls.Add("HandleInputDevicesChanged");

    public void Resize(float width, float height)
    {
        Sizes.Add((width, height));
        // The root is the content's top-left corner while the collider is centred on its panel, so
        // the panel moves half a size right and down. A size of 1.75 × 1.25 puts it at (0.875,
        // -0.625).
        _panel.Transform.LocalPosition = new Vector3(width / 2, -height / 2, 0);
        _panel.Transform.LocalScale = new Vector3(width, height, 1);
    }

    public void SetParent(Transform parent) => Root.Transform.SetParent(parent);

    public void SetPosition(Vector3 position) => Root.Transform.LocalPosition = position;

    public void RaiseClicked() => Clicked?.Invoke(this, EventArgs.Empty);

    public void RaiseHovered() => Hovered?.Invoke(this, EventArgs.Empty);

    public void RaiseCursorTypeChanged(CursorType cursorType) =>
        CursorTypeChanged?.Invoke(this, new EventArgs<CursorType>(cursorType));

    public void RaiseProgressChanged(ProgressChangeType type, float progress) =>
        ProgressChanged?.Invoke(this, new ProgressChangedEventArgs(type, progress));

    public void RaiseWindowsCloserRequested() => WindowsCloserRequested?.Invoke(this, EventArgs.Empty);

    public void RaiseWindowsFartherRequested() => WindowsFartherRequested?.Invoke(this, EventArgs.Empty);

    /// <summary>
    /// Makes a failed assertion name the view.
    /// </summary>
    public override string ToString() => Name;
}
