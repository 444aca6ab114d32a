using System.Numerics;

namespace Gantrel.Browser;

using Gantrel.Chrome;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;
using Gantrel.WebView;

/// <summary>
/// Tells the renderer which part of the chrome's quad the tab's page hides while the page lies in front
/// of it with pixels to show, so that only the chrome's bars are drawn there and not the viewport beneath
/// the page as well; the whole chrome is drawn while it covers the page or the page has shown nothing yet.
/// </summary>
public sealed class ChromeUnderPage : EnhancedComponent
{
    private WebBrowserChrome? _chrome;
    private WebBrowserViewport? _viewport;
    private Renderer? _chromeQuad;

    protected override void LateUpdate()
    {
        _chrome ??= GetComponentInChildren<WebBrowserChrome>();
        _viewport ??= GetComponentInChildren<WebBrowserViewport>();
        if (_chrome == null || _viewport == null || _chrome.WebView == null || !_viewport.IsInitialized)
        {
            return;
        }
        _chromeQuad ??= GetChild<Renderer>(_chrome, WebBrowserChrome.VIEW_NAME);
        _chromeQuad.Material.SetVector(Material.CoveredRectProperty, CoveredPart(
            _viewport.PageRect, _chrome.Transform.LocalScale, !_viewport.IsCovered && HasPixels(_viewport.ViewportTexture)));
    }

    /// <summary>The page's rectangle in fractions of the chrome of the given scale, or zero when the page does not hide it.</summary>
    public static Vector4 CoveredPart(Rect page, Vector3 chromeScale, bool pageShown)
    {
        if (!pageShown || chromeScale.X <= 0 || chromeScale.Y <= 0 || page.Width <= 0 || page.Height <= 0)
        {
            return Vector4.Zero;
        }
        return new Vector4(page.X / chromeScale.X, page.Y / chromeScale.Y, page.Width / chromeScale.X, page.Height / chromeScale.Y);
    }

    private static bool HasPixels(ViewportTexture texture) =>
        EngineHost.HasCurrent && EngineHost.Current.Textures.Current(texture.Texture.NativeHandle) != null;
}
