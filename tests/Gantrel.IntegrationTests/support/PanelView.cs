/*
 * Provides window content that needs no browser: a panel and a caption under one root object,
 * driven by the window through IWindowView and by the pointer through the handler methods. Create
 * builds the objects and fills the private fields that Resize and PanelColor rely on. Resize,
 * Focus and Blur then lay the content out and rewrite the caption. A click raises Clicked and
 * starts a timer, and Update advances that timer each frame and reports it through ProgressChanged
 * until the load finishes.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Windowing;

/// <summary>
/// Window content for the window tests: a coloured panel with a caption. Clicking it activates its window and plays a pretend page load on the title
/// bar's progress strip; its close request goes to whoever created it.
/// </summary>
public sealed class PanelView : Component, IWindowView, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerHoverHandler
{
    private const float LOAD_SECONDS = 1.5f;

    private Renderer? _panel;
    private TextLabel? _caption;
    private Action<PanelView>? _closeRequested;
    /// <summary>
    /// Seconds since the pretend load began; any negative value means that no load is running, so
    /// zero already counts as running.
    /// </summary>
    private float _loadElapsed = -1;

    public event EventHandler? Clicked;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler? Hovered;

    public event EventHandler<ProgressChangedEventArgs>? ProgressChanged;

    public event EventHandler? WindowsCloserRequested;

    public event EventHandler? WindowsFartherRequested;

    public float MinHeight => 0.33f;

    public float MinWidth => 0.4f;

    public bool HasFocus { get; private set; }

    /// <summary>
    /// Needs a view made by Create: on a bare component the panel is null and this throws, as
    /// Resize does.
    /// </summary>
    public Color PanelColor => _panel!.Material.Color;

    /// <summary>A panel in a scene object of its own; <paramref name="closeRequested"/> decides what closing does.</summary>
    public static PanelView Create(string name, Color color, Action<PanelView> closeRequested)
    {
        var root = new SceneObject(name);
        var view = root.AddComponent<PanelView>();
        view._closeRequested = closeRequested;

        var panel = new SceneObject(name + "Panel", root.Transform);
        view._panel = panel.AddComponent<Renderer>();
        view._panel.Material = new Material(name) { Color = color };
        // Flat and one unit wide and high, so the scale that Resize gives the panel also sizes the
        // area that takes the pointer.
        panel.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);

        // The caption is a sibling of the panel, not its child; otherwise the panel's scale would
        // stretch the text.
        var caption = new SceneObject(name + "Caption", root.Transform);
        view._caption = caption.AddComponent<TextLabel>();
        // Stands only until the first Resize, Focus or Blur, which replaces it with the name,
        // state and help lines.
        view._caption.Text = name;
        view._caption.CharacterSize = 0.028f;
        view._caption.FontSize = 10;
        view._caption.Color = new Color(0.1f, 0.1f, 0.12f, 1f);
        view._caption.Anchor = TextAnchor.UpperLeft;
        view._caption.SortingOrder = 1;
        return view;
    }

    public void Blur()
    {
        HasFocus = false;
        UpdateCaption();
    }

    /// <summary>
    /// Only passes the request on: the view neither hides nor destroys itself, so the creator may
    /// refuse, and without a callback nothing happens.
    /// </summary>
    public void Close() => _closeRequested?.Invoke(this);

    public void Focus()
    {
        HasFocus = true;
        UpdateCaption();
    }

    public void HandleControlEvent(ControlEvent controlEvent) => Log.Info($"{Name}: control event {controlEvent.Type}");

    public void HandleKeyboardInput(string input) => Log.Info($"{Name}: typed \"{input}\"");

    public void HandleInputDevicesChanged() => Log.Info($"{Name}: input devices are now {string.Join(", ", InputManager.ConnectedInputDevices)}");

    public void Resize(float width, float height)
    {
        // The content frame runs right and down from the top-left corner, and away from the viewer along
        // +z: the panel sits just behind the frame's handles.
        _panel!.Transform.LocalPosition = new Vector3(width / 2, -height / 2, 0.001f);
        // The panel is placed by its centre, hence the halves above: a size of 0.8 by 0.6 puts it
        // at (0.4, -0.3), reaching from the top-left corner at (0, 0) to (0.8, -0.6).
        _panel.Transform.LocalScale = new Vector3(width, height, 1);
        _caption!.Transform.LocalPosition = new Vector3(0.04f, -0.04f, 0);
        UpdateCaption();
    }

    public void SetParent(Transform parent) => Transform.SetParent(parent);

    public void SetPosition(Vector3 position) => Transform.LocalPosition = position;

    /// <summary>Reports a load to the window as a page would.</summary>
    public void ReportProgress(ProgressChangeType type, float progress) =>
        ProgressChanged?.Invoke(this, new ProgressChangedEventArgs(type, progress));

    public void RequestWindowsCloser() => WindowsCloserRequested?.Invoke(this, EventArgs.Empty);

    public void RequestWindowsFarther() => WindowsFartherRequested?.Invoke(this, EventArgs.Empty);

    public void OnPointerClick(PointerEventData eventData)
    {
        Clicked?.Invoke(this, EventArgs.Empty);
        // A click during a load still raises Clicked but doesn't restart the load, so each Started
        // is followed by one Finished before the next Started.
        if (_loadElapsed < 0)
        {
            _loadElapsed = 0;
            ReportProgress(ProgressChangeType.Started, 0);
        }
    }

    public void OnPointerEnter(PointerEventData eventData) =>
        CursorTypeChanged?.Invoke(this, new EventArgs<CursorType>(CursorType.Pointer));

    public void OnPointerExit(PointerEventData eventData) =>
        CursorTypeChanged?.Invoke(this, new EventArgs<CursorType>(CursorType.Default));

    public void OnPointerHover(PointerEventData eventData) => Hovered?.Invoke(this, EventArgs.Empty);

    protected internal override void Update()
    {
        if (_loadElapsed < 0)
        {
            return;
        }
        _loadElapsed += Time.DeltaTime;
        if (_loadElapsed >= LOAD_SECONDS)
        {
            // Set back to idle before the report, so a listener that reacts to Finished with a new
            // click can start another load.
            _loadElapsed = -1;
            ReportProgress(ProgressChangeType.Finished, 1);
        }
        else
        {
            // Stays below 1 because the branch above takes the end of the load: 0.75 seconds in,
            // it reports 0.5.
            ReportProgress(ProgressChangeType.Updated, _loadElapsed / LOAD_SECONDS);
        }
    }

    private void UpdateCaption()
    {
        // Without a caption, Focus and Blur still record the focus and only the text is skipped.
        if (_caption == null)
        {
            return;
        }
        var state = HasFocus ? "active" : "inactive";
        _caption.Text = $"{Name} ({state})\n" +
                        "Title bar: move. Edges and corners: resize.\n" +
                        "Click: play a page load.\n" +
                        "Ctrl+Shift+= / Ctrl+Shift+-: all closer / farther.";
    }
}
