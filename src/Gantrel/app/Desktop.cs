namespace Gantrel.App;

using Gantrel.Core;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Shared;
using Gantrel.Voice;
using Gantrel.Windowing;

/// <summary>
/// The root of the application's scene. When it starts it builds the system services, waits for the
/// microphone permission answer where one is needed, builds the browser and starts it; afterwards it
/// puts the browser's window views into windows and passes pause and resume on.
/// </summary>
public class Desktop : EnhancedComponent
{
    private SystemDependencies? _systemDeps;
    private WindowManager? _windowManager;
    private WebBrowserApp? _webBrowserApp;
    private WebBrowserDatabase? _database;

    /// <summary>What the system stage built; none before the component started.</summary>
    internal SystemDependencies? SystemDependencies => _systemDeps;

    /// <summary>The browser application; none until the application stage has run.</summary>
    internal WebBrowserApp? WebBrowserApp => _webBrowserApp;

    /// <summary>Scheme and host of the web search engine; set before the component starts.</summary>
    public string WebSearchUrlPrefix { get; set; } = AppConfig.DEFAULT_WEB_SEARCH_URL_PREFIX;

    protected override void Start()
    {
        _windowManager = GetChild<WindowManager>();
        _systemDeps = SystemDependencyBuilder.BuildDependencies(_windowManager);
        var recognizer = _systemDeps.SpeechRecognizer;
        if (recognizer.GetStatus() == SpeechRecognizerStatus.InsufficientPermissions)
        {
            // Granted or not, the browser starts when the answer comes.
            recognizer.RequestPermission(BuildAppDepsAndStartApp);
            return;
        }
        BuildAppDepsAndStartApp();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Before the browser exists (the permission dialog may cover the app) there is nothing to pause.
        if (_webBrowserApp == null)
        {
            return;
        }
        if (paused)
        {
            _webBrowserApp.HandleAppPaused();
        }
        else
        {
            _webBrowserApp.HandleAppResumed();
        }
    }

    // The scene goes when the program ends: the history file is closed with it.
    protected override void OnDestroy() => _database?.Close();

    private void BuildAppDepsAndStartApp()
    {
        var systemDeps = _systemDeps ?? throw new InvalidOperationException("The system services are not built yet.");
        var appDeps = AppDependencyBuilder.BuildDependencies(systemDeps, Application.IsDevelopmentBuild, WebSearchUrlPrefix);
        _webBrowserApp = appDeps.WebBrowserApp;
        _database = appDeps.Database;
        _webBrowserApp.NewWindowRequested += WebBrowserApp_NewWindowRequested;
        _webBrowserApp.CloseWindowRequested += WebBrowserApp_CloseWindowRequested;
        systemDeps.SystemService.Messages.SetWebBrowserApp(_webBrowserApp);
        _webBrowserApp.Start();
    }

    private void WebBrowserApp_NewWindowRequested(object? sender, EventArgs<IWindowView> e) =>
        _windowManager!.AddWindowForView(e.Value);

    private void WebBrowserApp_CloseWindowRequested(object? sender, EventArgs<IWindowView> e)
    {
        try
        {
            _windowManager!.RemoveWindowForView(e.Value);
        }
        catch (LastWindowException)
        {
            // The user is never left without a window: the last one gets a new tab instead.
            _webBrowserApp!.CloseWindowFailed(e.Value);
        }
    }
}
