/*
 * Joins the chrome, the viewport and the tab manager by events: what the chrome raises becomes
 * calls on the tab manager, and what the tab manager raises becomes calls on the chrome or the
 * viewport. Instantiate comes first, then OpenFirstTabsWith if saved tabs are to be opened, then
 * Init, which builds the parts in an order they depend on. Keyboard focus is left to _focus, the
 * menu to _menu and typed text to _addressBar. Keys enter at HandleKeyboardInput and pass the
 * page's prompt, the context menu and the shortcuts before reaching the focused child. Wishes that
 * concern the window itself leave as events for its owner.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Gantrel.Browser;

using Gantrel.Chrome;
using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// The content of one browser window: the chrome, the viewport that shows the active tab's page and
/// the tab manager, wired together. Chrome requests become tab operations, tab state is shown in
/// the chrome, and the keyboard focus moves between the chrome and the tabs.
/// </summary>
public partial class WebBrowserWindowView : EnhancedComponent, IWindowView
{
    public const string TemplateFilePath = "WebBrowser/WebBrowserWindowView";

    /// <summary>
    /// Showing this closes nothing: only a click on its link sends the termination message through
    /// the script bridge. HandleControlEvent shows it when there is no page to go back to.
    /// </summary>
    public const string QUIT_APP_MESSAGE =
        "<h2 style=\"text-align: center;\">Quit app?</h2><div><a href=\"#\" onclick=\"_HalvaneBridge.sendMessage({ type: 'APP_TERMINATION_REQUESTED' })\">Click here</a> to close the app.</div>";

    public const string UNRECOGNIZED_OPTION_MESSAGE = "Unrecognized menu dropdown option selected: ";

    public const string KEYWORD_FAILED_MESSAGE = "An error occurred while executing the action for the keyword with regex {0}: {1}";

    /// <summary>How long the home page of a window's only tab waits before the address bar takes the focus.</summary>
    public const float HOME_PAGE_FOCUS_DELAY_SECONDS = 1.0f;

    /// <summary>
    /// The same Regex instance as in AddressBarUrl, so the two cannot drift apart.
    /// </summary>
    public static readonly Regex VALID_VIEWPORT_URL_REGEX = AddressBarUrl.VALID_VIEWPORT_URL_REGEX;

    /// <summary>
    /// Init gives this starting size to the chrome and the tab manager alike; later sizes come
    /// through Resize and the viewport rectangle the chrome reports.
    /// </summary>
    public readonly float INITIAL_WIDTH = 1.0f;
    public readonly float INITIAL_HEIGHT = 1.0f;

    private string? _id;
    /// <summary>
    /// Set on Init's last line, so an Init that threw on the way does not count as done.
    /// </summary>
    private bool _initialized;
    // Set before Init by a restored session: opens the saved tabs instead of a new home tab.
    private Action<WebBrowserTabManager>? _openFirstTabs;
    /// <summary>
    /// What Init was given, null until then. Code that runs only after Init reads these with !,
    /// while members open to outside callers go through RequireInit.
    /// </summary>
    private AnalyticsTracker? _analytics;
    private AppConfig? _appConfig;
    private HistoryManager? _historyManager;
    private WebBrowserKeyCommandManager? _keyCommandManager;
    private SystemService? _systemService;
    private ViewportUi? _viewportUi;

    private WebBrowserChrome? _browserChrome;
    private WebBrowserViewport? _viewport;
    /// <summary>
    /// Still null while the chrome is being set up, which is why some chrome handlers check for it.
    /// </summary>
    private WebBrowserTabManager? _tabManager;
    private WindowViewFocus? _focus;
    private WindowViewMenu? _menu;
    private AddressBarSubmission? _addressBar;

    /// <summary>
    /// Raised for a press or click in the viewport and also when the address bar takes the focus.
    /// </summary>
    public event EventHandler? Clicked;

    public event EventHandler? Hovered;

    /// <summary>
    /// Fed by the chrome and by the tab manager, and set back to the default cursor when the
    /// pointer leaves the viewport.
    /// </summary>
    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    /// <summary>The active tab's load progress: subscribing subscribes to the tab manager's event.</summary>
    public event EventHandler<ProgressChangedEventArgs>? ProgressChanged
    {
        // Subscribing needs the tab manager, so it throws before Init. Unsubscribing before Init
        // is quietly ignored, as nothing can have been subscribed by then.
        add => RequireInit(_tabManager).LoadProgressChanged += value;
        remove
        {
            if (_tabManager != null)
            {
                _tabManager.LoadProgressChanged -= value;
            }
        }
    }

    /// <summary>
    /// Raised by the menu, the shortcut and the context menu's "Open in new window". The last of
    /// these looks for the new window as soon as the event returns, so a handler has to open and
    /// activate it before returning, not later.
    /// </summary>
    public event EventHandler? NewWindowRequested;

    /// <summary>The last tab was closed.</summary>
    public event EventHandler? CloseWindowRequested;

    /// <summary>
    /// This and the next two events come from menu entries; the view does not move or bend anything
    /// itself.
    /// </summary>
    public event EventHandler? WindowsCloserRequested;

    public event EventHandler? WindowsFartherRequested;

    public event EventHandler? CurvedWindowsToggleRequested;

    public float MinWidth => 0.4f;

    public float MinHeight => 0.33f;

    /// <summary>The window id given at <see cref="Init"/>.</summary>
    public string? Id => _id;

    /// <summary>Whichever of the chrome and the tab manager has the keyboard focus; none until the first focus change.</summary>
    internal IView? FocusedChild => _focus?.FocusedChild;

    /// <summary>
    /// This and the two properties below throw before Init, whereas FocusedChild gives null and
    /// CurrentDropdownOptions an empty list.
    /// </summary>
    internal WebBrowserChrome BrowserChrome => RequireInit(_browserChrome);

    internal WebBrowserTabManager TabManager => RequireInit(_tabManager);

    internal WebBrowserViewport Viewport => RequireInit(_viewport);

    /// <summary>The menu entries offered at the moment, in menu order.</summary>
    internal IReadOnlyList<AddressBarDropdownOption> CurrentDropdownOptions => _menu?.CurrentOptions ?? Array.Empty<AddressBarDropdownOption>();

    /// <summary>A new instance of the scene template; call <see cref="Init"/> next.</summary>
    public static WebBrowserWindowView Instantiate()
    {
        // Relies on WebBrowserTemplates.Register having run: the template registered there puts
        // this component on the root, where it is looked up next.
        var root = Resources.Current.Instantiate(TemplateFilePath);
        return root.GetComponent<WebBrowserWindowView>()
            ?? throw new InvalidOperationException($"The template \"{TemplateFilePath}\" has no {nameof(WebBrowserWindowView)} on its root.");
    }

    /// <summary>Sets the window up with one new tab and the address bar focused. Only the first call counts.</summary>
    public void Init(
        string id,
        AnalyticsTracker analytics,
        AppConfig appConfig,
        HistoryManager historyManager,
        WebBrowserKeyCommandManager keyCommandManager,
        SystemService systemService,
        WebBrowserTabFactory tabFactory,
        ViewportUi viewportUi)
    {
        // A repeated call returns before its arguments are looked at, so they are neither checked
        // nor stored.
        if (_initialized)
        {
            return;
        }
        _id = id ?? throw new ArgumentNullException(nameof(id));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _analytics.LogEvent(AnalyticsCategory.Browser, "New Window");

        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
        _historyManager = historyManager ?? throw new ArgumentNullException(nameof(historyManager));
        _keyCommandManager = keyCommandManager ?? throw new ArgumentNullException(nameof(keyCommandManager));
        _systemService = systemService ?? throw new ArgumentNullException(nameof(systemService));
        ArgumentNullException.ThrowIfNull(tabFactory);
        _systemService.Input.OnScreenKeyboardVisibilityChanged += InputService_OnScreenKeyboardVisibilityChanged;

        _viewportUi = viewportUi ?? throw new ArgumentNullException(nameof(viewportUi));

        // The chrome comes first because _focus is created with it, and both the next line and
        // SetUpTabManager use _focus.
        SetUpChrome(INITIAL_WIDTH, INITIAL_HEIGHT);
        FocusAddressBar();

        _viewport = GetChild<WebBrowserViewport>("WebBrowserViewport");
        // Has to happen before SetUpTabManager is called, since reading the viewport's textures
        // throws until it is initialised.
        _viewport.Init();

        // The script callback reads _tabManager when a script is run, not now; at this point the
        // field is still null.
        _addressBar = new AddressBarSubmission(_appConfig, _historyManager, script => _tabManager!.ExecuteJavaScript(script), OpenHelpTab);
        SetUpTabManager(_viewport.ViewportTexture, _viewport.VideoLayerTexture, INITIAL_WIDTH, INITIAL_HEIGHT, tabFactory);
        _viewport.DensityChanged += Viewport_DensityChanged;
        // Attaches handlers to the chrome and the tab manager, so both must exist; doing it before
        // any tab opens means a pop-up blocked on the very first page is reported too.
        WirePageWindows();

        // Tabs are opened only once everything is wired, so that the first tab's state and labels
        // reach the chrome. The restoring callback works on the tab manager directly, so it skips
        // the "New Tab" log entry and the address bar focus that OpenNewTab brings.
        if (_openFirstTabs is { } openFirstTabs)
        {
            openFirstTabs(_tabManager!);
        }
        else
        {
            OpenNewTab();
        }
        _initialized = true;
    }

    /// <summary>Has <see cref="Init"/> open these tabs instead of a new home tab; call before Init.</summary>
    internal void OpenFirstTabsWith(Action<WebBrowserTabManager> openFirstTabs) => _openFirstTabs = openFirstTabs;

    public void Focus()
    {
        // Does nothing before the first focus change, when no child has been chosen yet.
        _focus?.FocusedChild?.Focus();
        // Another window's menu may have curved or flattened every window meanwhile.
        if (_menu != null)
        {
            UpdateDropdownOptions();
        }
    }

    /// <summary>
    /// Puts no other child in the blurred one's place, so that a later Focus can hand the keyboard
    /// back to it.
    /// </summary>
    public void Blur() => _focus?.FocusedChild?.Blur();

    /// <summary>Closes every tab; the last one closing asks for the window to go.</summary>
    public void Close() => RequireInit(_tabManager).CloseAllTabs();

    /// <summary>
    /// Also reached from the tab manager's ControlEventEmitted. Types other than Help and GoBack
    /// are ignored.
    /// </summary>
    public void HandleControlEvent(ControlEvent controlEvent)
    {
        ArgumentNullException.ThrowIfNull(controlEvent);
        switch (controlEvent.Type)
        {
            case ControlEventType.Help:
                OpenHelpTab();
                break;
            case ControlEventType.GoBack:
                var tabManager = RequireInit(_tabManager);
                if (tabManager.CanGoBack)
                {
                    tabManager.GoBack();
                }
                else
                {
                    RequireInit(_systemService).Messages.DisplayMessage(QUIT_APP_MESSAGE);
                }
                break;
        }
    }

    /// <summary>The window's shortcuts act here; everything else goes to the child that has the focus.</summary>
    public void HandleKeyboardInput(string input)
    {
        // A prompt the browser shows over the page (a dialog, a list) is answered with Escape too.
        if (input == "Escape" && ReferenceEquals(FocusedChild, _tabManager) && _tabManager!.IsActiveTabShowingBrowserPrompt())
        {
            // Further down, Escape would count as a chrome shortcut and move the focus to the
            // chrome, leaving the prompt unanswered.
            _tabManager.HandleKeyboardInput(input);
            return;
        }
        // Asked before the shortcuts, so that Escape closes an open menu instead of going to the
        // chrome. A key the menu has no use for closes it and carries on below.
        if (HandleContextMenuKey(input))
        {
            return;
        }
        if (WindowViewShortcuts.TryGet(input, out var shortcut))
        {
            PerformShortcut(shortcut, input);
            return;
        }
        // Before the first focus change there is no focused child, and the key is dropped.
        _focus?.FocusedChild?.HandleKeyboardInput(input);
    }

    public void HandleInputDevicesChanged()
    {
        // The menu was built with the input service, so its entries are worked out again here,
        // just as when the on-screen keyboard appears or goes.
        RequireInit(_focus).RefocusAfterInputDevicesChanged();
        UpdateDropdownOptions();
    }

    /// <summary>The chrome takes the new size and reports the viewport rectangle, which resizes the viewport and the tabs.</summary>
    public void Resize(float width, float height) => RequireInit(_browserChrome).Resize(width, height);

    public void SetParent(Transform parent) => Transform.SetParent(parent);

    public void SetPosition(Vector3 position) => Transform.LocalPosition = position;

    /// <summary>
    /// Serves Init, the chrome's new tab request and the shortcut. The find view belongs to the
    /// page being left, so it is hidden first. Unlike OpenTab, this ends with the focus in the
    /// address bar, ready for typing.
    /// </summary>
    public void OpenNewTab()
    {
        RequireInit(_browserChrome).HideFindTextView();
        RequireInit(_tabManager).OpenNewTab();
        FocusAddressBar();
        _analytics!.LogEvent(AnalyticsCategory.Browser, "New Tab");
    }

    /// <summary>Opens the HTML message in a message tab and gives it the focus.</summary>
    public void DisplayMessage(string message) => OpenTab(RequireInit(_viewportUi).CreateMessageTab(message));

    /// <summary>Dictation is starting: it types into the page's text field when the page has one focused, otherwise into the address bar.</summary>
    public void FocusAddressBarIfActiveElementIsNotTextInput() => RequireInit(_focus).FocusAddressBarIfActiveElementIsNotTextInput();

    /// <summary>
    /// Expects a finished address. Text typed by the user goes through SubmitAddressBarText, which
    /// turns it into one first.
    /// </summary>
    public void LoadUrl(string url) => RequireInit(_tabManager).LoadUrl(url);

    public void ZoomIn() => RequireInit(_tabManager).ZoomIn();

    public void ZoomOut() => RequireInit(_tabManager).ZoomOut();

    protected override void OnDestroy()
    {
        // A delayed focus still waiting would otherwise run after the window is gone. Each step
        // here copes with null, because the view can be destroyed without Init ever having been
        // called.
        _focus?.CancelDelayedFocus();
        UnwirePageWindows();
        if (_systemService != null)
        {
            // The input hub outlives the window.
            _systemService.Input.OnScreenKeyboardVisibilityChanged -= InputService_OnScreenKeyboardVisibilityChanged;
        }
    }

    protected virtual void OnClicked() => Clicked?.Invoke(this, EventArgs.Empty);

    protected virtual void OnHovered() => Hovered?.Invoke(this, EventArgs.Empty);

    protected virtual void OnCursorTypeChanged(EventArgs<CursorType> e) => CursorTypeChanged?.Invoke(this, e);

    protected virtual void OnNewWindowRequested() => NewWindowRequested?.Invoke(this, EventArgs.Empty);

    protected virtual void OnCloseWindowRequested() => CloseWindowRequested?.Invoke(this, EventArgs.Empty);

    protected virtual void OnWindowsCloserRequested() => WindowsCloserRequested?.Invoke(this, EventArgs.Empty);

    protected virtual void OnWindowsFartherRequested() => WindowsFartherRequested?.Invoke(this, EventArgs.Empty);

    private void SetUpChrome(float width, float height)
    {
        _browserChrome = GetChild<WebBrowserChrome>("WebBrowserChrome");
        _browserChrome.Init(width, height, _appConfig!, _systemService!, _viewportUi!);
        // The delegate is evaluated when it is asked, not now, so a focus that was delayed can
        // find out that the window has been destroyed in the meantime.
        _focus = new WindowViewFocus(_browserChrome, () => SceneObject.IsDestroyed);

        _browserChrome.AddressBarDropdownOptionSelected += BrowserChrome_AddressBarDropdownOptionSelected;
        _browserChrome.AddressBarInputFocused += BrowserChrome_AddressBarInputFocused;
        _browserChrome.AddressBarTextChanged += BrowserChrome_AddressBarTextChanged;
        _browserChrome.AddressBarTextSubmitted += BrowserChrome_AddressBarTextSubmitted;
        _browserChrome.CursorTypeChanged += BrowserChrome_CursorTypeChanged;
        _browserChrome.FindNextRequested += BrowserChrome_FindNextRequested;
        _browserChrome.FindPreviousRequested += BrowserChrome_FindPreviousRequested;
        _browserChrome.FindTextClearRequested += BrowserChrome_FindTextClearRequested;
        _browserChrome.GoBackRequested += BrowserChrome_GoBackRequested;
        _browserChrome.GoForwardRequested += BrowserChrome_GoForwardRequested;
        _browserChrome.Hovered += BrowserChrome_Hovered;
        _browserChrome.NewTabRequested += BrowserChrome_NewTabRequested;
        _browserChrome.ReloadRequested += BrowserChrome_ReloadRequested;
        _browserChrome.Scrolled += BrowserChrome_Scrolled;
        _browserChrome.TabActivationRequested += BrowserChrome_TabActivationRequested;
        _browserChrome.TabCloseRequested += BrowserChrome_TabCloseRequested;
        _browserChrome.ViewportClicked += BrowserChrome_ViewportClicked;
        _browserChrome.ViewportFocusRequested += BrowserChrome_ViewportFocusRequested;
        _browserChrome.ViewportHovered += BrowserChrome_ViewportHovered;
        _browserChrome.ViewportWheeled += BrowserChrome_ViewportWheeled;
        _browserChrome.ViewportHoverEnded += BrowserChrome_ViewportHoverEnded;
        _browserChrome.ViewportRectChanged += BrowserChrome_ViewportRectChanged;
        _browserChrome.ViewportObstructedChanged += BrowserChrome_ViewportObstructedChanged;

        // The menu must be created before it can be refreshed, and refreshing pushes the entries
        // into the chrome, so both steps come after _browserChrome is set.
        CreateDropdownOptions();
        UpdateDropdownOptions();
    }

    private void CreateDropdownOptions()
    {
        // These are delegates run when an entry is chosen. That is why they may refer to the tab
        // manager, which does not exist yet when the menu is built.
        var actions = new WindowViewMenuActions(
            NewWindow: OnNewWindowRequested,
            ViewHistory: OpenHistoryTab,
            Downloads: OpenDownloadsTab,
            FindText: () => _browserChrome!.ShowFindTextView(),
            ZoomIn: ZoomIn,
            ZoomOut: ZoomOut,
            MoveCloser: OnWindowsCloserRequested,
            MoveFarther: OnWindowsFartherRequested,
            Help: OpenHelpTab,
            ToggleCurvedWindows: () => CurvedWindowsToggleRequested?.Invoke(this, EventArgs.Empty),
            // The window this view lies in is bent when windows are curved.
            WindowsAreCurved: () => CurvedSurface.Of(Transform) != null,
            SitePermissions: () => OpenTab(RequireInit(_viewportUi).SitePermissionsTab));
        // The settings are fetched and cast only when the menu asks for them, so the service must
        // be an AndroidSettingsService by then, not already here.
        _menu = new WindowViewMenu(_keyCommandManager!, _systemService!.Input, () => (AndroidSettingsService)_systemService!.Settings, actions);
        _menu.OptionsChanged += (_, _) => UpdateDropdownOptions();
    }

    /// <summary>Offers the menu entries that make sense now.</summary>
    private void UpdateDropdownOptions() => _browserChrome!.SetAddressBarDropdownOptions(_menu!.Refresh());

    /// <summary>The page and the chrome around it are drawn as large as the window is drawn, so that text stays sharp up close.</summary>
    private void Viewport_DensityChanged(object? sender, EventArgs<float> e)
    {
        // Both pages get the same density, so text in the chrome and in the page is equally sharp.
        // A part that does not exist yet is passed over.
        _tabManager?.SetPixelDensity(e.Value);
        _browserChrome?.WebView?.SetPixelDensity(e.Value);
    }

    private void SetUpTabManager(ViewportTexture viewportTexture, ViewportTexture videoLayerTexture, float width, float height, WebBrowserTabFactory tabFactory)
    {
        _tabManager = new WebBrowserTabManager(_id!, viewportTexture, videoLayerTexture, width, height, tabFactory, _viewportUi!);
        // _focus was made with the chrome alone; only from here on can it move the keyboard to the
        // tabs.
        _focus!.TabManager = _tabManager;
        _tabManager.ControlEventEmitted += TabManager_ControlEventEmitted;
        _tabManager.CursorTypeChanged += TabManager_CursorTypeChanged;
        _tabManager.FindMatchesCleared += TabManager_FindMatchesCleared;
        _tabManager.LastTabClosed += TabManager_LastTabClosed;
        _tabManager.PageLoadStarted += TabManager_PageLoadStarted;
        _tabManager.StateChanged += TabManager_StateChanged;
        _tabManager.TabLabelsChanged += TabManager_TabLabelsChanged;
        _tabManager.VideoRectChanged += TabManager_VideoRectChanged;
    }

    /// <summary>
    /// Only the chrome's case needs the chord; for the others the shortcut value says enough.
    /// </summary>
    private void PerformShortcut(WindowViewShortcut shortcut, string chord)
    {
        var tabManager = RequireInit(_tabManager);
        switch (shortcut)
        {
            case WindowViewShortcut.NewWindow:
                OnNewWindowRequested();
                break;
            case WindowViewShortcut.Reload:
                tabManager.Reload();
                break;
            case WindowViewShortcut.NewTab:
                OpenNewTab();
                break;
            case WindowViewShortcut.CloseTab:
                tabManager.CloseTab();
                break;
            case WindowViewShortcut.ViewHistory:
                OpenHistoryTab();
                break;
            case WindowViewShortcut.GoBack:
                // Goes straight to the tab manager, without the question about quitting that the
                // GoBack control event shows when there is no history.
                tabManager.GoBack();
                break;
            case WindowViewShortcut.GoForward:
                tabManager.GoForward();
                break;
            case WindowViewShortcut.PreviousTab:
                tabManager.JumpToPreviousTab();
                break;
            case WindowViewShortcut.NextTab:
                tabManager.JumpToNextTab();
                break;
            case WindowViewShortcut.Chrome:
                // The chrome page decides what these do (find, find previous, address bar, Escape).
                _focus!.FocusChild(_browserChrome!);
                // Several chords share this one case, so the chord itself is passed on for the
                // page to tell them apart.
                _browserChrome!.HandleKeyboardInput(chord);
                break;
            case WindowViewShortcut.ZoomIn:
                ZoomIn();
                break;
            case WindowViewShortcut.ZoomOut:
                ZoomOut();
                break;
            case WindowViewShortcut.ResetZoom:
                tabManager.ResetZoom();
                break;
        }
    }

    private void FocusTabManager() => _focus!.FocusTabManager();

    private void FocusAddressBar() => _focus!.FocusAddressBar();

    /// <summary>
    /// The common path for help, history, downloads, site permissions and messages. The focus moves
    /// after the tab is opened, so that keys go to the new page.
    /// </summary>
    private void OpenTab(TabDefinition definition)
    {
        RequireInit(_tabManager).OpenTab(definition);
        FocusTabManager();
    }

    private void OpenHelpTab()
    {
        OpenTab(RequireInit(_viewportUi).HelpTab);
        _analytics!.LogEvent(AnalyticsCategory.Help, "View");
    }

    private void OpenHistoryTab()
    {
        OpenTab(RequireInit(_viewportUi).HistoryTab);
        _analytics!.LogEvent(AnalyticsCategory.History, "View");
    }

    private void SubmitAddressBarText(string text)
    {
        // Keywords are tried first; otherwise a keyword would be loaded as though it were an
        // address.
        if (_addressBar!.ExecuteKeywordIfMatch(text))
        {
            // The focus stays where the keyword left it: the help keyword has put it on the help page.
            _browserChrome!.ClearAddressBarText();
            return;
        }
        // The page takes the focus along with the load, so the next keys go to it and no longer
        // into the address bar.
        LoadUrl(_addressBar.AddressFor(text));
        FocusTabManager();
    }

    internal void Autocomplete(string text)
    {
        var completion = RequireInit(_addressBar).Completion(text);
        // Null means there is nothing to suggest, and the typed text stays untouched. Otherwise
        // the chrome gets the completion together with the text it was made for.
        if (completion != null)
        {
            _browserChrome!.SetAutocompleteText(completion, text);
        }
    }

    /// <summary>Scrolling over the chrome scrolls the page by arrow keys: left or right first, then up or down.</summary>
    private void ScrollByKeys(Vector2 delta)
    {
        // At most one key per axis, however large the delta: (3, -2) sends ArrowLeft and then
        // ArrowDown, and (0, 0) sends nothing. The keys go directly to the tab manager, so neither
        // the shortcuts nor the focused child see them.
        var keys = new List<string>(2);
        if (delta.X > 0)
        {
            keys.Add("ArrowLeft");
        }
        else if (delta.X < 0)
        {
            keys.Add("ArrowRight");
        }
        if (delta.Y > 0)
        {
            keys.Add("ArrowUp");
        }
        else if (delta.Y < 0)
        {
            keys.Add("ArrowDown");
        }
        foreach (var key in keys)
        {
            _tabManager!.HandleKeyboardInput(key);
        }
    }

    private void ShowTabState(TabState state)
    {
        _browserChrome!.DisplayTabState(state);
        // The two URLs and the tab count let _focus tell a home page in the window's only tab from
        // every other page.
        _focus!.TabStateShown(state.Url, _viewportUi!.HomeTab.Url, _tabManager!.TabCount);
    }

    private void InputService_OnScreenKeyboardVisibilityChanged(object? sender, EventArgs<bool> e) => UpdateDropdownOptions();

    private void BrowserChrome_AddressBarDropdownOptionSelected(object? sender, EventArgs<string> e) => _menu!.Select(e.Value);

    private void BrowserChrome_AddressBarInputFocused(object? sender, EventArgs e)
    {
        // The focus moved inside the chrome page on its own; recording it here makes
        // HandleKeyboardInput send later keys to the chrome rather than to the tabs.
        _focus!.FocusChild(_browserChrome!);
        OnClicked();
    }

    private void BrowserChrome_AddressBarTextChanged(object? sender, EventArgs<string> e) => Autocomplete(e.Value);

    private void BrowserChrome_AddressBarTextSubmitted(object? sender, EventArgs<string> e) => SubmitAddressBarText(e.Value);

    private void BrowserChrome_CursorTypeChanged(object? sender, EventArgs<CursorType> e) => OnCursorTypeChanged(e);

    /// <summary>
    /// The tab manager answers through the callback with the number of matches and the current
    /// index, which the chrome then shows. FindPrevious works the same way.
    /// </summary>
    private void BrowserChrome_FindNextRequested(object? sender, EventArgs<string> e) =>
        _tabManager!.FindNext(e.Value, (matches, index) => _browserChrome!.SetFindTextMatchNumbers(matches, index));

    private void BrowserChrome_FindPreviousRequested(object? sender, EventArgs<string> e) =>
        _tabManager!.FindPrevious(e.Value, (matches, index) => _browserChrome!.SetFindTextMatchNumbers(matches, index));

    private void BrowserChrome_FindTextClearRequested(object? sender, EventArgs e) => _tabManager?.ClearFindTextMatches();

    private void BrowserChrome_GoBackRequested(object? sender, EventArgs e) => _tabManager!.GoBack();

    private void BrowserChrome_GoForwardRequested(object? sender, EventArgs e) => _tabManager!.GoForward();

    private void BrowserChrome_Hovered(object? sender, EventArgs e) => OnHovered();

    private void BrowserChrome_NewTabRequested(object? sender, EventArgs e) => OpenNewTab();

    private void BrowserChrome_ReloadRequested(object? sender, EventArgs e) => _tabManager!.Reload();

    private void BrowserChrome_Scrolled(object? sender, EventArgs<Vector2> e) => ScrollByKeys(e.Value);

    private void BrowserChrome_TabActivationRequested(object? sender, EventArgs<string> e) => _tabManager!.SwitchToTab(e.Value);

    private void BrowserChrome_TabCloseRequested(object? sender, EventArgs<string> e) => _tabManager!.CloseTab(e.Value);

    private void BrowserChrome_ViewportClicked(object? sender, EventArgs<Vector2> e)
    {
        // The page gets the keyboard before the click reaches it, so a text field that is clicked
        // can be typed into at once.
        FocusTabManager();
        ClickViewport(e.Value);
        OnClicked();
    }

    private void BrowserChrome_ViewportFocusRequested(object? sender, EventArgs e) => FocusTabManager();

    private void BrowserChrome_ViewportHovered(object? sender, EventArgs<Vector2> e) => _tabManager!.MovePointer(e.Value);

    private void BrowserChrome_ViewportWheeled(object? sender, ViewportWheelEventArgs e) => _tabManager!.Wheel(e.Point, e.Pixels);

    private void BrowserChrome_ViewportHoverEnded(object? sender, EventArgs e)
    {
        // A point outside the viewport, so that the page no longer takes the pointer to be over
        // it.
        _tabManager!.MovePointer(new Vector2(-1, -1));
        // Without this, the cursor the page asked for last, such as a text beam, could stay on
        // over the chrome.
        OnCursorTypeChanged(new EventArgs<CursorType>(CursorType.Default));
    }

    private void BrowserChrome_ViewportRectChanged(object? sender, EventArgs<Rect> e)
    {
        // The chrome reports its first rectangle while it is set up, before the viewport and the tabs exist.
        if (_viewport == null || _tabManager == null)
        {
            return;
        }
        // The quad and the pages must get the same size; changing only one of them would stretch
        // the picture.
        _viewport.SetRect(e.Value);
        _tabManager.Resize(e.Value.Width, e.Value.Height);
    }

    /// <summary>
    /// Covered while the chrome shows something of its own over the viewport, which puts the page
    /// behind the chrome's. Before the viewport exists the report is ignored.
    /// </summary>
    private void BrowserChrome_ViewportObstructedChanged(object? sender, EventArgs<bool> e) => _viewport?.SetCovered(e.Value);

    private void TabManager_ControlEventEmitted(object? sender, EventArgs<ControlEvent> e) => HandleControlEvent(e.Value);

    private void TabManager_CursorTypeChanged(object? sender, EventArgs<CursorType> e) => OnCursorTypeChanged(e);

    private void TabManager_FindMatchesCleared(object? sender, EventArgs e) => _browserChrome!.HideFindTextMatchNumbers();

    /// <summary>
    /// The window does not go away by itself; whoever handles CloseWindowRequested has to remove
    /// it.
    /// </summary>
    private void TabManager_LastTabClosed(object? sender, EventArgs e) => OnCloseWindowRequested();

    /// <summary>
    /// The search belonged to the page that is now being replaced.
    /// </summary>
    private void TabManager_PageLoadStarted(object? sender, EventArgs e) => _browserChrome!.HideFindTextView();

    private void TabManager_StateChanged(object? sender, TabStateChangeEventArgs e) => ShowTabState(e.State);

    /// <summary>
    /// Hands over the whole list of labels, not just the one that changed.
    /// </summary>
    private void TabManager_TabLabelsChanged(object? sender, EventArgs e) => _browserChrome!.UpdateTabLabels(_tabManager!.TabLabels);

    /// <summary>
    /// The rectangle is in fractions of the viewport. The viewport is set before the tab manager is
    /// created, so it exists whenever this runs.
    /// </summary>
    private void TabManager_VideoRectChanged(object? sender, EventArgs<Rect> e) => _viewport!.SetVideoRect(e.Value);

    /// <summary>
    /// Turns a call that comes before Init into an exception that says what is missing, in place of
    /// a bare null reference.
    /// </summary>
    private static T RequireInit<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException("The browser window view is not initialised yet; call Init first.");
}
