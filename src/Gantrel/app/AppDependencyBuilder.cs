namespace Gantrel.App;

using Gantrel.Browser;
using Gantrel.Core;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Keyboards;
using Gantrel.Tabs;

/// <summary>The second stage of start-up: everything the browser needs, and the browser application itself.</summary>
public static class AppDependencyBuilder
{
    /// <param name="systemDeps">the result of the system stage</param>
    /// <param name="isDevEnvironment">whether this is a development build</param>
    /// <param name="webSearchUrlPrefix">scheme and host of the web search engine</param>
    public static AppDependencies BuildDependencies(
        SystemDependencies systemDeps,
        bool isDevEnvironment,
        string webSearchUrlPrefix = AppConfig.DEFAULT_WEB_SEARCH_URL_PREFIX)
    {
        ArgumentNullException.ThrowIfNull(systemDeps);
        var appConfig = new AppConfig(isDevEnvironment, webSearchUrlPrefix);

        var onScreenKeyboardFactory = new OnScreenKeyboardInputFactory(appConfig, systemDeps.SystemService);
        InputManager.Init(onScreenKeyboardFactory, ControllerPointerFactory.GetInstance, KeyboardInputFactory.GetInstance);

        var viewportUi = new ViewportUi(appConfig);

        var database = new WebBrowserDatabase();
        database.Init();
        var storage = new HistoryEventStorage(database);
        storage.Init();
        var historyManager = new HistoryManager(storage);

        var keyCommandManager = new WebBrowserKeyCommandManager();
        var tabFactory = new WebBrowserTabFactory(appConfig, historyManager, systemDeps.Platform, keyCommandManager, viewportUi);
        var viewFactory = new WebBrowserWindowViewFactory(
            systemDeps.AnalyticsTracker, appConfig, historyManager, keyCommandManager, systemDeps.SystemService, tabFactory, viewportUi);
        return new AppDependencies(new WebBrowserApp(systemDeps.SystemService, viewFactory), database) { History = historyManager };
    }
}
