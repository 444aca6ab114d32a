using System.Numerics;

namespace Gantrel.Browser;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// Shows the active tab's page in a window: the page quad, placed where the chrome leaves room for it, and
/// behind it the video layer, on which the page's playing video shows through a hole cut into the page.
/// </summary>
public class WebBrowserViewport : EnhancedComponent
{
    public const string VIEWPORT_RECT_POSITIONER_NAME = "WebBrowserViewportPositioner";
    public const string VIEW_NAME = "WebBrowserViewportView";
    public const string VIDEO_RECT_POSITIONER_NAME = "VideoRectPositioner";
    public const string VIDEO_LAYER_NAME = "VideoLayer";

    /// <summary>Where the page lies while the chrome covers it: behind the chrome page.</summary>
    public const float COVERED_DEPTH = BrowserChromeTemplates.CHROME_DEPTH + 0.001f;

    private Transform? _viewportRectPositioner;
    private ViewportTextureView? _view;
    private Transform? _videoRectPositioner;
    private ViewportTextureView? _videoLayer;

    public ViewportTexture ViewportTexture => View.ViewportTexture;

    /// <summary>Frame pixels per page pixel that the page should be drawn with, as large as the window is drawn.</summary>
    public float Density { get; private set; } = 1f;

    /// <summary>Raised when <see cref="Density"/> changed, after a frame in which the window was drawn larger or smaller.</summary>
    public event EventHandler<EventArgs<float>>? DensityChanged;

    public ViewportTexture VideoLayerTexture => VideoLayer.ViewportTexture;

    public bool IsInitialized => _view != null;

    /// <summary>Where the page quad lies, in scene units from the window view's top-left corner, y downwards.</summary>
    public Rect PageRect
    {
        get
        {
            var positioner = _viewportRectPositioner ?? throw NotInitialised();
            var (position, scale) = (positioner.LocalPosition, positioner.LocalScale);
            return new Rect(position.X, -position.Y, scale.X, scale.Y);
        }
    }

    /// <summary>Whether the page lies behind the chrome page (<see cref="SetCovered"/>).</summary>
    public bool IsCovered => (_viewportRectPositioner ?? throw NotInitialised()).LocalPosition.Z != WebBrowserTemplates.VIEWPORT_DEPTH;

    private ViewportTextureView View => _view ?? throw NotInitialised();

    private ViewportTextureView VideoLayer => _videoLayer ?? throw NotInitialised();

    public void Init()
    {
        if (_view != null)
        {
            throw new InvalidOperationException("The viewport is already initialised.");
        }
        _viewportRectPositioner = GetChild<Transform>(VIEWPORT_RECT_POSITIONER_NAME);
        var view = GetChild<ViewportTextureView>(VIEW_NAME);
        view.Init();
        _videoRectPositioner = GetChild<Transform>(VIDEO_RECT_POSITIONER_NAME);
        var videoLayer = GetChild<ViewportTextureView>(VIDEO_LAYER_NAME);
        videoLayer.Init();
        _view = view;
        _videoLayer = videoLayer;
        SetVideoRect(new Rect(0, 0, 0, 0));
    }

    /// <summary>Places the page quad: a rectangle in scene units in the window view's plane, y downwards.</summary>
    public void SetRect(Rect rect)
    {
        var positioner = _viewportRectPositioner ?? throw NotInitialised();
        Place(positioner, rect);
    }

    /// <summary>
    /// Puts the page behind the chrome page while the chrome shows something of its own over the viewport
    /// (its menu), so that it is seen whole; back in front when it is gone.
    /// </summary>
    public void SetCovered(bool covered)
    {
        var positioner = _viewportRectPositioner ?? throw NotInitialised();
        var position = positioner.LocalPosition;
        positioner.LocalPosition = new Vector3(position.X, position.Y, covered ? COVERED_DEPTH : WebBrowserTemplates.VIEWPORT_DEPTH);
    }

    /// <summary>Shows the page's video: a rectangle in fractions of the viewport, y downwards; empty hides it.</summary>
    public void SetVideoRect(Rect videoRect)
    {
        var positioner = _videoRectPositioner ?? throw NotInitialised();
        View.SetCutoutRect(videoRect);
        Place(positioner, videoRect);
        VideoLayer.SetCropRect(VisiblePartOfVideo(videoRect));
    }

    /// <summary>
    /// The part of the video inside the viewport, in the video's own unit coordinates; the empty rectangle
    /// (no crop) when all of it is visible, and also for an empty video rectangle.
    /// </summary>
    public static Rect VisiblePartOfVideo(Rect videoRect)
    {
        var (x, y, w, h) = (videoRect.X, videoRect.Y, videoRect.Width, videoRect.Height);
        if (w == 0 || h == 0)
        {
            // No video: the layer is scaled to nothing, and dividing by its size would only give NaN.
            return new Rect(0, 0, 0, 0);
        }
        var xMin = MathF.Max(0, -x / w);
        var yMin = MathF.Max(0, -y / h);
        var xMax = MathF.Min(1, (1 - x) / w);
        var yMax = MathF.Min(1, (1 - y) / h);
        var visible = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        return visible == new Rect(0, 0, 1, 1) ? new Rect(0, 0, 0, 0) : visible;
    }

    protected override void LateUpdate()
    {
        if (_viewportRectPositioner is not { } page || Camera.Main is not { } camera)
        {
            return;
        }
        var engine = EngineHost.Current;
        var (viewWidth, viewHeight) = engine.ViewSize;
        var scale = page.LocalScale;
        var pageWidth = scale.X * AndroidTextureCreator.NUMBER_OF_PIXELS_PER_SCENE_UNIT;
        var pageHeight = scale.Y * AndroidTextureCreator.NUMBER_OF_PIXELS_PER_SCENE_UNIT;
        var drawn = PageOnScreen.Scale(camera, page, pageWidth, pageHeight, viewWidth, viewHeight);
        var limit = PixelDensity.Limit((int)MathF.Ceiling(pageWidth), (int)MathF.Ceiling(pageHeight), engine.MaxTextureSize);
        var density = PixelDensity.Choose(Density, drawn, limit);
        if (density != Density)
        {
            Density = density;
            DensityChanged?.Invoke(this, new EventArgs<float>(density));
        }
    }

    private static void Place(Transform positioner, Rect rect)
    {
        var position = positioner.LocalPosition;
        var scale = positioner.LocalScale;
        positioner.LocalPosition = new Vector3(rect.X, -rect.Y, position.Z);
        positioner.LocalScale = new Vector3(rect.Width, rect.Height, scale.Z);
    }

    private static InvalidOperationException NotInitialised() =>
        new("The viewport is not initialised; call Init first.");
}
