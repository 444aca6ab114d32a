/*
 * Passes one set of shared services to the window views it builds, so windows made by the same
 * factory work with the same history manager, configuration and tab factory instances. Both
 * creation overloads take one path: instantiate a bare view, hand it the first-tabs callback if
 * there is one, then initialise it. A caller receives the view only once Init has returned.
 */
namespace Gantrel.Browser;

using Gantrel.Core;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.Tabs;

/// <summary>Creates browser window views, each initialised with the shared services and its first tab.</summary>
public class WebBrowserWindowViewFactory
{
    private readonly AnalyticsTracker _analytics;
    private readonly AppConfig _appConfig;
    private readonly HistoryManager _historyManager;
    private readonly WebBrowserKeyCommandManager _keyCommandManager;
    private readonly SystemService _systemService;
    private readonly WebBrowserTabFactory _tabFactory;
    private readonly ViewportUi _viewportUi;

    /// <summary>
    /// Throws on the first null argument, so a constructed factory holds all seven services and
    /// CreateInstance can pass them on unchecked.
    /// </summary>
    public WebBrowserWindowViewFactory(
        AnalyticsTracker analytics,
        AppConfig appConfig,
        HistoryManager historyManager,
        WebBrowserKeyCommandManager keyCommandManager,
        SystemService systemService,
        WebBrowserTabFactory tabFactory,
        ViewportUi viewportUi)
    {
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
        _historyManager = historyManager ?? throw new ArgumentNullException(nameof(historyManager));
        _keyCommandManager = keyCommandManager ?? throw new ArgumentNullException(nameof(keyCommandManager));
        _systemService = systemService ?? throw new ArgumentNullException(nameof(systemService));
        _tabFactory = tabFactory ?? throw new ArgumentNullException(nameof(tabFactory));
        _viewportUi = viewportUi ?? throw new ArgumentNullException(nameof(viewportUi));
    }

    /// <summary>
    /// The null callback skips OpenFirstTabsWith, so the view starts with a new home tab.
    /// </summary>
    public WebBrowserWindowView CreateInstance(string id) => CreateInstance(id, null);

    /// <param name="openFirstTabs">opens the view's first tabs in place of a new home tab (a restored session)</param>
    internal WebBrowserWindowView CreateInstance(string id, Action<WebBrowserTabManager>? openFirstTabs)
    {
        var view = WebBrowserWindowView.Instantiate();
        if (openFirstTabs != null)
        {
            // Comes before Init so that the view already holds the callback while it initialises;
            // keep this order.
            view.OpenFirstTabsWith(openFirstTabs);
        }
        view.Init(id, _analytics, _appConfig, _historyManager, _keyCommandManager, _systemService, _tabFactory, _viewportUi);
        return view;
    }
}
