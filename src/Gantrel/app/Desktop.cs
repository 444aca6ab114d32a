namespace Gantrel.App;

using Gantrel.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Session;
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

    /// <summary>Whether the open windows and tabs are kept in the data folder's session file as they change; set before the component starts.</summary>
    public bool KeepSession { get; set; }

    /// <summary>Whether the kept session is opened again at start (with <see cref="KeepSession"/>); set before the component starts.</summary>
    public bool RestoreSession { get; set; } = true;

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
        if (KeepSession)
        {
            StartWithSession(_webBrowserApp, _windowManager!);
        }
        else
        {
            _webBrowserApp.Start();
        }
        if (appDeps.History is { } history)
        {
            TellWhenHistoryIsNotKept(history, systemDeps.SystemService.Messages);
        }
    }

    /// <summary>The user hears once, in the window, that the visits are not being kept, and why.</summary>
    private static void TellWhenHistoryIsNotKept(HistoryManager history, MessageService messages)
    {
        if (history.NotKeptReason is { } reason)
        {
            messages.DisplayNotice(HistoryNotice.AtStart(reason));
        }
        // Failed writes are heard of on the history's writer thread; the notice is the frame thread's.
        history.KeepingFailed += (_, e) => MainThread.Post(() => messages.DisplayNotice(HistoryNotice.WriteFailed(e.Value)));
    }

    private void StartWithSession(WebBrowserApp app, WindowManager windowManager)
    {
        var file = new SessionFile(Application.PersistentDataPath);
        var session = RestoreSession ? file.Read() : null;
        if (session != null)
        {
            try
            {
                SessionRestorer.Restore(session, app.OpenWindow, windowManager);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException)
            {
                Log.Error($"The saved session could not be opened again: {e.Message}");
                session = null;
            }
        }
        if (session == null && windowManager.ActiveWindow == null)
        {
            app.Start();
        }
        SceneObject.AddComponent<SessionKeeper>().Init(windowManager, file, session);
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
