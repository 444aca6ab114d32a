namespace Gantrel.App;

using Gantrel.Browser;
using Gantrel.Core;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// The browser application: creates browser window views with fresh ids and asks its owner to put
/// them into windows or take them out, stops and restarts every page's frames when the app is
/// paused and resumed, and shows messages and voice input in the active window.
/// </summary>
public class WebBrowserApp : IMessageDisplay
{
    public const string NO_BROWSER_WINDOW_MESSAGE =
        "Message couldn't be displayed, because the active window is not a web browser window";

    private readonly SystemService _systemService;
    private readonly WebBrowserWindowViewFactory _viewFactory;

    public WebBrowserApp(SystemService systemService, WebBrowserWindowViewFactory viewFactory)
    {
        _systemService = systemService ?? throw new ArgumentNullException(nameof(systemService));
        _viewFactory = viewFactory ?? throw new ArgumentNullException(nameof(viewFactory));
        _systemService.Voice.VoiceRecognitionStarted += VoiceService_VoiceRecognitionStarted;
    }

    /// <summary>A new view, already initialised with its first tab, needs a window.</summary>
    public event EventHandler<EventArgs<IWindowView>>? NewWindowRequested;

    /// <summary>A view's last tab was closed: its window should go.</summary>
    public event EventHandler<EventArgs<IWindowView>>? CloseWindowRequested;

    /// <summary>Creates the first window view and requests a window for it.</summary>
    public void Start() => CreateViewAndRequestWindow();

    /// <summary>The view's window could not be closed because it is the last one: the view opens a new tab instead.</summary>
    public void CloseWindowFailed(IWindowView windowView)
    {
        ArgumentNullException.ThrowIfNull(windowView);
        ((WebBrowserWindowView)windowView).OpenNewTab();
    }

    public void HandleAppPaused() => WebViewFactory.GloballyDisableViewUpdates();

    public void HandleAppResumed() => WebViewFactory.GloballyEnableViewUpdates();

    /// <summary>Opens the HTML message in a message tab of the active browser window.</summary>
    public void DisplayMessage(string message)
    {
        var view = ActiveBrowserWindowView() ?? throw new InvalidOperationException(NO_BROWSER_WINDOW_MESSAGE);
        view.DisplayMessage(message);
    }

    protected virtual void OnNewWindowRequested(EventArgs<IWindowView> e) => NewWindowRequested?.Invoke(this, e);

    protected virtual void OnCloseWindowRequested(EventArgs<IWindowView> e) => CloseWindowRequested?.Invoke(this, e);

    private void CreateViewAndRequestWindow() => OpenWindow(null);

    /// <summary>A new view in a window of its own; <paramref name="openFirstTabs"/> opens its tabs in place of a home tab.</summary>
    internal WebBrowserWindowView OpenWindow(Action<WebBrowserTabManager>? openFirstTabs)
    {
        var view = _viewFactory.CreateInstance(Guid.NewGuid().ToString(), openFirstTabs);
        view.CloseWindowRequested += WindowView_CloseWindowRequested;
        view.NewWindowRequested += WindowView_NewWindowRequested;
        OnNewWindowRequested(new EventArgs<IWindowView>(view));
        return view;
    }

    private WebBrowserWindowView? ActiveBrowserWindowView() =>
        _systemService.WindowManager.ActiveWindow?.View as WebBrowserWindowView;

    private void WindowView_CloseWindowRequested(object? sender, EventArgs e) =>
        OnCloseWindowRequested(new EventArgs<IWindowView>((IWindowView)sender!));

    private void WindowView_NewWindowRequested(object? sender, EventArgs e) => CreateViewAndRequestWindow();

    // Dictated text goes where the user is typing: the page's text field, or else the address bar.
    private void VoiceService_VoiceRecognitionStarted(object? sender, EventArgs e) =>
        ActiveBrowserWindowView()?.FocusAddressBarIfActiveElementIsNotTextInput();
}
