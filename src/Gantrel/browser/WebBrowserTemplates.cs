using System.Numerics;

namespace Gantrel.Browser;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.WebView;

/// <summary>
/// The scene template "WebBrowser/WebBrowserWindowView": the view's root with the chrome and the
/// viewport. Everything runs right and down from the content's top-left corner and away from the
/// viewer along +z; the tab's page lies in front of the chrome page, which shows around it, and the
/// video layer lies between the two, seen through the hole the page cuts for its video.
/// </summary>
public static class WebBrowserTemplates
{
    public const string VIEWPORT_NAME = "WebBrowserViewport";

    /// <summary>The page quad's depth; the chrome lies farther back.</summary>
    public const float VIEWPORT_DEPTH = 0.0005f;

    /// <summary>How far behind the page the video layer lies; it stays in front of the chrome.</summary>
    public const float VIDEO_LAYER_DEPTH = 0.0008f;

    /// <summary>Registers the window view's template and the chrome's with the running engine's resources.</summary>
    public static void Register() => Register(Resources.Current);

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        BrowserChromeTemplates.Register(resources);
        resources.RegisterTemplate(WebBrowserWindowView.TemplateFilePath, BuildWindowView);
    }

    private static void BuildWindowView(SceneObject root)
    {
        var chrome = new SceneObject(BrowserChromeTemplates.CHROME_NAME, root.Transform);
        BrowserChromeTemplates.Build(chrome);
        BuildViewport(new SceneObject(VIEWPORT_NAME, root.Transform));
        root.AddComponent<WebBrowserWindowView>();
        root.AddComponent<ChromeUnderPage>();
    }

    private static void BuildViewport(SceneObject viewport)
    {
        // The positioner is moved and scaled to the viewport rectangle; its children span (0, 0) to (1, −1).
        var positioner = new SceneObject(WebBrowserViewport.VIEWPORT_RECT_POSITIONER_NAME, viewport.Transform);
        positioner.Transform.LocalPosition = new Vector3(0, 0, VIEWPORT_DEPTH);
        positioner.Transform.LocalScale = new Vector3(0, 0, 1);
        AddQuad(positioner.Transform, WebBrowserViewport.VIEW_NAME, 0);

        // The video rectangle is in fractions of the viewport, so its positioner hangs in the page's.
        var videoPositioner = new SceneObject(WebBrowserViewport.VIDEO_RECT_POSITIONER_NAME, positioner.Transform);
        videoPositioner.Transform.LocalPosition = new Vector3(0, 0, VIDEO_LAYER_DEPTH);
        AddQuad(videoPositioner.Transform, WebBrowserViewport.VIDEO_LAYER_NAME, 0);

        viewport.AddComponent<WebBrowserViewport>();
    }

    private static void AddQuad(Transform parent, string name, float depth)
    {
        var quad = new SceneObject(name, parent);
        quad.Transform.LocalPosition = new Vector3(0.5f, -0.5f, depth);
        quad.AddComponent<Renderer>().Mesh = MeshShape.Quad;
        quad.AddComponent<ViewportTextureView>();
    }
}
