/*
 * Keeps the five services shared by the tabs it makes and combines them, on each call, with the
 * window id, tab id, textures and size that the caller supplies, so a tab manager can open tabs
 * without holding those services itself.
 */
namespace Gantrel.Tabs;

using Gantrel.Core;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.WebView;

/// <summary>Makes tabs with the services every tab needs; one factory serves all windows.</summary>
public class WebBrowserTabFactory
{
    private readonly AppConfig _appConfig;
    private readonly HistoryManager _historyManager;
    private readonly Platform _platform;
    private readonly WebBrowserKeyCommandManager _keyCommandManager;
    private readonly ViewportUi _viewportUi;

    public WebBrowserTabFactory(
        AppConfig appConfig,
        HistoryManager historyManager,
        Platform platform,
        WebBrowserKeyCommandManager keyCommandManager,
        ViewportUi viewportUi)
    {
        // A missing service fails here, at construction, rather than later when the first tab is
        // opened.
        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
        _historyManager = historyManager ?? throw new ArgumentNullException(nameof(historyManager));
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _keyCommandManager = keyCommandManager ?? throw new ArgumentNullException(nameof(keyCommandManager));
        _viewportUi = viewportUi ?? throw new ArgumentNullException(nameof(viewportUi));
    }

    /// <summary>
    /// Each call makes a new tab and keeps no reference to it; the tab manager that asked
    /// subscribes to its events and disposes it.
    /// </summary>
    public virtual WebBrowserTab CreateInstance(
        string windowId, string id, ViewportTexture viewportTexture, ViewportTexture videoLayerTexture, float width, float height) =>
        new(windowId, id, viewportTexture, videoLayerTexture, width, height,
            _appConfig, _historyManager, _keyCommandManager, _platform, _viewportUi);
}
