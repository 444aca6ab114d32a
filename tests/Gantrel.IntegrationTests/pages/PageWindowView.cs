using System.Numerics;

namespace Gantrel.IntegrationTests.Pages;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// Window content that is one tab's page and nothing else: a quad filling the window with the tab's
/// viewport texture, the tab sized to the window as a browser window sizes its viewport.
/// </summary>
internal sealed class PageWindowView : Component, IWindowView
{
    private Renderer _quad = null!;

    public event EventHandler? Clicked { add { } remove { } }

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged { add { } remove { } }

    public event EventHandler? Hovered { add { } remove { } }

    public event EventHandler<ProgressChangedEventArgs>? ProgressChanged { add { } remove { } }

    public event EventHandler? WindowsCloserRequested { add { } remove { } }

    public event EventHandler? WindowsFartherRequested { add { } remove { } }

    public float MinHeight => 0.33f;

    public float MinWidth => 0.4f;

    public ViewportTexture PageTexture { get; private set; } = null!;

    public WebBrowserTab? Tab { get; set; }

    public float Width { get; private set; } = 1f;

    public float Height { get; private set; } = 1f;

    public static PageWindowView Create()
    {
        var root = new SceneObject("PageWindowView");
        var view = root.AddComponent<PageWindowView>();
        var quad = new SceneObject("PageQuad", root.Transform);
        view._quad = quad.AddComponent<Renderer>();
        var texture = quad.AddComponent<ViewportTextureView>();
        texture.Init();
        view.PageTexture = texture.ViewportTexture;
        return view;
    }

    /// <summary>A point of the page, as fractions of its width (rightwards) and height (downwards), in the scene.</summary>
    public Vector3 PagePoint(float across, float down) => Transform.TransformPoint(new Vector3(across * Width, -down * Height, 0));

    public void Resize(float width, float height)
    {
        Width = width;
        Height = height;
        // From the top-left corner rightwards and down, just behind the frame's handles.
        _quad.Transform.LocalPosition = new Vector3(width / 2, -height / 2, 0.001f);
        _quad.Transform.LocalScale = new Vector3(width, height, 1);
        Tab?.Resize(width, height);
    }

    public void SetParent(Transform parent) => Transform.SetParent(parent);

    public void SetPosition(Vector3 position) => Transform.LocalPosition = position;

    public void Blur()
    {
    }

    public void Close()
    {
    }

    public void Focus()
    {
    }

    public void HandleControlEvent(ControlEvent controlEvent)
    {
    }

    public void HandleKeyboardInput(string input) => Tab?.HandleKeyboardInput(input);

    public void HandleInputDevicesChanged()
    {
    }
}
