/*
 * Builds a chrome and a page under one scene object and joins them by events. Create makes both,
 * then subscribes, so nothing raised during Chrome.Init reaches the view. From then on the chrome
 * drives the page: its viewport rectangle places and sizes the page quad, its obstructed flag
 * hides or shows it, and its viewport clicks and hovers go to the page. Focus, keyboard text and
 * resizing enter through the chrome, and OnDestroy disposes the page.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// Window content made of a chrome and one page, wired as a browser window wires them: the page's
/// quad lies just in front of the chrome at the viewport rectangle, so the page shows through it,
/// and is hidden while the chrome page draws over the viewport (the open menu).
/// </summary>
internal sealed class ChromeWindowView : Component, IWindowView
{
    /// <summary>Nearer to the viewer (smaller +z) than the chrome, behind the window's handles.</summary>
    public const float PAGE_DEPTH = 0.001f;

    private ViewportTextureView _pageView = null!;

    /// <summary>
    /// Raised when the address bar input gains focus; a click in the viewport goes to Page.Click
    /// instead.
    /// </summary>
    public event EventHandler? Clicked;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler? Hovered;

    public event EventHandler<ProgressChangedEventArgs>? ProgressChanged;

    public event EventHandler? WindowsCloserRequested;

    public event EventHandler? WindowsFartherRequested;

    public float MinHeight => 0.33f;

    public float MinWidth => 0.4f;

    public WebBrowserChrome Chrome { get; private set; } = null!;

    public IWebView Page { get; private set; } = null!;

    public Transform PageQuad => _pageView.Transform;

    /// <summary>
    /// Reads the Renderer that Create adds to the quad's object, so that component must stay there.
    /// </summary>
    public bool PageHidden => !_pageView.GetComponent<Renderer>()!.Enabled;

    /// <summary>
    /// The view must be built here: its chrome, page and quad are null until this method has
    /// assigned them.
    /// </summary>
    public static ChromeWindowView Create(ChromeServices services)
    {
        var root = new SceneObject("ChromeWindowView");
        var view = root.AddComponent<ChromeWindowView>();
        view.Chrome = BrowserChromeTemplates.Instantiate(root.Transform);
        view.Chrome.Init(1, 1, services.AppConfig, services.SystemService, services.ViewportUi);

        var quad = new SceneObject("PageView", root.Transform);
        quad.AddComponent<Renderer>();
        view._pageView = quad.AddComponent<ViewportTextureView>();
        view._pageView.Init();
        view.Page = WebViewFactory.GetInstance();
        // The 1 by 1 size holds until the chrome reports a viewport rectangle that is not empty.
        view.Page.Init(view._pageView.ViewportTexture, 1, 1);

        view.Chrome.ViewportRectChanged += view.Chrome_ViewportRectChanged;
        view.Chrome.ViewportObstructedChanged += view.Chrome_ViewportObstructedChanged;
        view.Chrome.ViewportClicked += (_, e) => view.Page.Click(e.Value);
        view.Chrome.ViewportHovered += (_, e) => view.Page.MovePointer(e.Value);
        // The end of a hover is passed on as one more pointer move, to (-1, -1).
        view.Chrome.ViewportHoverEnded += (_, _) => view.Page.MovePointer(new Vector2(-1, -1));
        view.Chrome.Hovered += (_, _) => view.Hovered?.Invoke(view, EventArgs.Empty);
        view.Chrome.AddressBarInputFocused += (_, _) => view.Clicked?.Invoke(view, EventArgs.Empty);
        view.Chrome.CursorTypeChanged += (_, e) => view.CursorTypeChanged?.Invoke(view, e);
        view.Page.LoadProgressChanged += (_, e) => view.ProgressChanged?.Invoke(view, e);
        return view;
    }

    public void Blur() => Chrome.Blur();

    /// <summary>
    /// Does nothing; the page is released in OnDestroy.
    /// </summary>
    public void Close()
    {
    }

    public void Focus() => Chrome.Focus();

    public void HandleControlEvent(ControlEvent controlEvent)
    {
    }

    public void HandleKeyboardInput(string input) => Chrome.HandleKeyboardInput(input);

    public void HandleInputDevicesChanged()
    {
    }

    /// <summary>
    /// Sizes the chrome alone; the page gets its own size in Chrome_ViewportRectChanged.
    /// </summary>
    public void Resize(float width, float height) => Chrome.Resize(width, height);

    public void SetParent(Transform parent) => Transform.SetParent(parent);

    public void SetPosition(Vector3 position) => Transform.LocalPosition = position;

    public void RequestWindowsCloser() => WindowsCloserRequested?.Invoke(this, EventArgs.Empty);

    public void RequestWindowsFarther() => WindowsFartherRequested?.Invoke(this, EventArgs.Empty);

    protected internal override void OnDestroy()
    {
        Page.Dispose();
    }

    private void Chrome_ViewportRectChanged(object? sender, EventArgs<Rect> e)
    {
        var rect = e.Value;
        // The rectangle is given by a corner with y growing downward, the quad by its centre with
        // y growing upward. A rectangle at (0.1, 0.2), 0.6 wide and 0.4 high, puts the centre at
        // (0.4, -0.4).
        PageQuad.LocalPosition = new Vector3(rect.X + rect.Width / 2, -(rect.Y + rect.Height / 2), PAGE_DEPTH);
        PageQuad.LocalScale = new Vector3(rect.Width, rect.Height, 1);
        // An empty rectangle still moves and scales the quad, but the page keeps its last size.
        if (rect.Width > 0 && rect.Height > 0)
        {
            Page.Resize(rect.Width, rect.Height);
        }
    }

    private void Chrome_ViewportObstructedChanged(object? sender, EventArgs<bool> e)
    {
        if (e.Value)
        {
            EnhancedComponent.Hide(_pageView.SceneObject);
        }
        else
        {
            EnhancedComponent.Show(_pageView.SceneObject);
        }
    }
}
