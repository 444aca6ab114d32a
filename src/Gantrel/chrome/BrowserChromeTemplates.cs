using System.Numerics;

namespace Gantrel.Chrome;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.WebView;

/// <summary>
/// The scene layout of a chrome: a scene object "WebBrowserChrome" with the chrome's quad
/// ("BrowserChromeView") and the pointer layer over it ("BrowserChromePointerLayer"). The chrome's
/// own object is scaled to the window content size; its children span (0, 0) to (1, −1) of it, so
/// that its local space runs right and down from the content's top-left corner.
/// </summary>
public static class BrowserChromeTemplates
{
    public const string TemplateFilePath = "WebBrowser/WebBrowserChrome";
    public const string CHROME_NAME = "WebBrowserChrome";

    /// <summary>
    /// How far behind the content plane the chrome lies (+z is away from the viewer): whatever must show
    /// over it, the tab's page at the viewport rectangle above all, lies at a smaller depth.
    /// </summary>
    public const float CHROME_DEPTH = 0.002f;

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(TemplateFilePath, Build);
    }

    /// <summary>Builds a chrome under <paramref name="parent"/> and returns its component, not yet initialised.</summary>
    public static WebBrowserChrome Instantiate(Transform? parent) => Instantiate<WebBrowserChrome>(parent);

    /// <summary>As <see cref="Instantiate(Transform?)"/> with a chrome of a derived type.</summary>
    public static TChrome Instantiate<TChrome>(Transform? parent) where TChrome : WebBrowserChrome, new()
    {
        var root = new SceneObject(CHROME_NAME, parent);
        Build<TChrome>(root);
        return root.GetComponent<TChrome>()!;
    }

    /// <summary>Turns <paramref name="root"/> into a chrome: its two children and the chrome component.</summary>
    public static void Build(SceneObject root) => Build<WebBrowserChrome>(root);

    private static void Build<TChrome>(SceneObject root) where TChrome : WebBrowserChrome, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        var centre = new Vector3(0.5f, -0.5f, CHROME_DEPTH);

        var view = new SceneObject(WebBrowserChrome.VIEW_NAME, root.Transform);
        view.Transform.LocalPosition = centre;
        view.AddComponent<Renderer>().Mesh = MeshShape.Quad;
        view.AddComponent<ViewportTextureView>();

        var layer = new SceneObject(WebBrowserChrome.POINTER_LAYER_NAME, root.Transform);
        layer.Transform.LocalPosition = centre;
        layer.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
        layer.AddComponent<BrowserChromePointerLayer>();

        root.AddComponent<TChrome>();
    }
}
