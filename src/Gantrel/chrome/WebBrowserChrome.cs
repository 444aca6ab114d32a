using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gantrel.Chrome;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Services;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.Tabs;
using Gantrel.Voice;
using Gantrel.WebView;

/// <summary>
/// The browser chrome of one window: address bar, menu, navigation buttons, tab strip, find bar and
/// voice button, all drawn by the chrome page in a web view of its own. It talks to the page over
/// the bridge, holds back messages until the page says it is ready, turns the page's requests into
/// events for the window view, and splits the pointer over the window between its page and the
/// viewport where the active tab shows through.
/// </summary>
public partial class WebBrowserChrome : EnhancedComponent, IView
{
    public const string VIEW_NAME = "BrowserChromeView";
    public const string POINTER_LAYER_NAME = "BrowserChromePointerLayer";
    public const float SCROLL_THRESHOLD = 5;

    public const string QUEUED_MESSAGE_FAILED_WARNING = "An exception occurred while sending a queued bridge message: ";
    public const string DICTATION_START_FAILED_WARNING =
        "An exception occurred while starting dictation, probably because permission isn't granted. Message: ";

    // Written by hand, not by the serializer; the page reads it like any other message.
    private const string FOCUS_ADDRESS_BAR_MESSAGE = "{\"type\": \"FOCUS_ADDRESS_BAR\"}";
    private const string MESSAGE_PAGE_URL = "viewport://message";
    private static readonly Vector2 PointerLeft = new(-1, -1);

    private IWebView? _webView;
    private ViewportTextureView? _view;
    private BrowserChromePointerLayer? _pointerLayer;
    private bool _userInterfaceInitialized;
    private readonly List<string> _messagesWaitingForUiInitialization = new();
    private readonly ChromeStateReplay _stateReplay = new();
    private readonly Dictionary<string, Action<ChromePageMessage>> _messageHandlers;
    private AddressBarDropdownOption[] _addressBarDropdownOptions = Array.Empty<AddressBarDropdownOption>();
    private Rect _currentViewportRect;
    private bool _viewportObstructed;
    private DictationSession? _currentDictationSession;
    private SystemService? _systemService;
    private ViewportUi? _viewportUi;

    private HoverRateLimiter? _hoverRateLimiter;
    private readonly ViewportWheel _wheel = new();
    private bool _hoverOccurredInCurrentFrame;
    private BrowserChromeViewType _viewThatReceivedLatestHoverEvent = BrowserChromeViewType.None;

    public WebBrowserChrome()
    {
        _messageHandlers = CreateMessageHandlers();
    }

    public event EventHandler? AddressBarInputFocused;

    public event EventHandler<EventArgs<string>>? AddressBarDropdownOptionSelected;

    public event EventHandler<EventArgs<string>>? AddressBarTextChanged;

    public event EventHandler<EventArgs<string>>? AddressBarTextSubmitted;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler<EventArgs<string>>? FindNextRequested;

    public event EventHandler<EventArgs<string>>? FindPreviousRequested;

    public event EventHandler? FindTextClearRequested;

    public event EventHandler? GoBackRequested;

    public event EventHandler? GoForwardRequested;

    public event EventHandler? Hovered;

    public event EventHandler? NewTabRequested;

    public event EventHandler? ReloadRequested;

    /// <summary>A scroll over the window beyond the threshold, with its delta; positive y scrolls up.</summary>
    public event EventHandler<EventArgs<Vector2>>? Scrolled;

    public event EventHandler<EventArgs<string>>? TabActivationRequested;

    public event EventHandler<EventArgs<string>>? TabCloseRequested;

    /// <summary>A scroll over the viewport, as a wheel at a point in fractions of the viewport (y downwards) by CSS pixels (positive y down).</summary>
    public event EventHandler<ViewportWheelEventArgs>? ViewportWheeled;

    /// <summary>A click in the viewport, as fractions of the viewport, y downwards.</summary>
    public event EventHandler<EventArgs<Vector2>>? ViewportClicked;

    public event EventHandler? ViewportFocusRequested;

    /// <summary>A hover in the viewport, as fractions of the viewport, y downwards.</summary>
    public event EventHandler<EventArgs<Vector2>>? ViewportHovered;

    public event EventHandler? ViewportHoverEnded;

    /// <summary>The viewport in scene units from the chrome's top-left corner, y downwards.</summary>
    public event EventHandler<EventArgs<Rect>>? ViewportRectChanged;

    /// <summary>
    /// The page started (true) or stopped (false) drawing something of its own over the viewport, such
    /// as the open menu. Whoever shows the tab's page in front of the chrome hides it meanwhile.
    /// </summary>
    public event EventHandler<EventArgs<bool>>? ViewportObstructedChanged;

    /// <summary>The viewport in scene units from the chrome's top-left corner, y downwards.</summary>
    public Rect ViewportRect => _currentViewportRect;

    /// <summary>Whether the page currently draws over the viewport.</summary>
    public bool IsViewportObstructed => _viewportObstructed;

    /// <summary>Whether the page has announced itself ready.</summary>
    public bool IsUserInterfaceInitialized => _userInterfaceInitialized;

    /// <summary>The chrome page's web view; null before <see cref="Init"/>.</summary>
    public IWebView? WebView => _webView;

    private IWebView InitializedWebView =>
        _webView ?? throw new InvalidOperationException("The chrome is not initialised; call Init first.");

    /// <summary>Sets the chrome up at the given size in scene units and starts loading its page. Runs only once.</summary>
    public void Init(float width, float height, AppConfig appConfig, SystemService systemService, ViewportUi viewportUi)
    {
        ArgumentNullException.ThrowIfNull(appConfig);
        ArgumentNullException.ThrowIfNull(systemService);
        ArgumentNullException.ThrowIfNull(viewportUi);
        if (_webView != null)
        {
            return;
        }

        // Both parts are looked up before anything is subscribed, so that a chrome missing one is left untouched.
        var view = GetChild<ViewportTextureView>(VIEW_NAME);
        var pointerLayer = GetChild<BrowserChromePointerLayer>(POINTER_LAYER_NAME);

        _systemService = systemService;
        _systemService.Voice.VoiceRecognitionStarted += VoiceService_VoiceRecognitionStarted;
        _systemService.Voice.VoiceRecognitionFinished += VoiceService_VoiceRecognitionFinished;
        _viewportUi = viewportUi;

        _view = view;
        _view.Init();
        _pointerLayer = pointerLayer;
        _pointerLayer.Clicked += PointerLayer_Clicked;
        _pointerLayer.Hovered += PointerLayer_Hovered;
        _pointerLayer.Scrolled += PointerLayer_Scrolled;
        WirePointerDrags(_pointerLayer);

        SetScale(width, height);
        var webView = WebViewFactory.GetInstance();
        webView.Init(_view.ViewportTexture, width, height);
        webView.CursorTypeChanged += WebView_CursorTypeChanged;
        webView.MessageEmitted += WebView_MessageEmitted;
        webView.PageRecovered += WebView_PageRecovered;
        _webView = webView;

        webView.LoadUrl(appConfig.BrowserChromeUrl);

        HoverRateLimiter.ValueReady += HoverRateLimiter_ValueReady;

        _sendMessage(new BridgeMessage(systemService.Voice.IsVoiceSupported()
            ? BrowserChromeMessageType.VOICE_RECOGNITION_ENABLED
            : BrowserChromeMessageType.VOICE_RECOGNITION_DISABLED));
    }

    /// <summary>New window content size in scene units; the viewport keeps its corner and fills the rest until the page reports it.</summary>
    public void Resize(float width, float height)
    {
        SetScale(width, height);
        InitializedWebView.Resize(width, height);
        var old = _currentViewportRect;
        SetViewportRect(new Rect(old.X, old.Y, Math.Max(0, width - old.X), Math.Max(0, height - old.Y)));
    }

    public void DisplayTabState(TabState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _sendMessage(new DisplayTabStateMessage(ShownUrl(state.Url), state.CanGoBack, state.CanGoForward));
    }

    public void FocusAddressBar() => _sendSerializedMessage(FOCUS_ADDRESS_BAR_MESSAGE);

    public void ClearAddressBarText() =>
        _sendMessage(new StringBridgeMessage(BrowserChromeMessageType.SET_ADDRESS_BAR_TEXT, ""));

    public void SetAutocompleteText(string autocompleteText) =>
        _sendMessage(new StringBridgeMessage(BrowserChromeMessageType.SET_ADDRESS_BAR_AUTOCOMPLETE_TEXT, autocompleteText));

    /// <summary>The completion for the typed text it answers; the page drops it once the user has typed on.</summary>
    public void SetAutocompleteText(string autocompleteText, string typedText) =>
        _sendMessage(new AutocompleteTextMessage(autocompleteText, typedText));

    /// <summary>The menu entries; sent at once when the page is ready, otherwise when it becomes ready.</summary>
    public void SetAddressBarDropdownOptions(IEnumerable<AddressBarDropdownOption> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _addressBarDropdownOptions = options.ToArray();
        if (_userInterfaceInitialized)
        {
            _sendMessage(new AddressBarDropdownOptionsMessage(_addressBarDropdownOptions));
        }
    }

    public void ShowFindTextView() => _sendMessage(new BridgeMessage(BrowserChromeMessageType.SHOW_FIND_TEXT_VIEW));

    /// <summary>Closes the find bar and asks for the search to be cleared.</summary>
    public void HideFindTextView()
    {
        _sendMessage(new BridgeMessage(BrowserChromeMessageType.CLOSE_FIND_TEXT_VIEW));
        OnFindTextClearRequested(EventArgs.Empty);
    }

    /// <summary>Shows "current/count" with the current match counted from one, or "0/0" without matches.</summary>
    public void SetFindTextMatchNumbers(int numberOfMatches, int currentMatchIndex)
    {
        var value = numberOfMatches == 0
            ? "0/0"
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentMatchIndex + 1, numberOfMatches);
        _sendMessage(new StringBridgeMessage(BrowserChromeMessageType.SET_FIND_TEXT_MATCH_NUMBERS, value));
    }

    public void HideFindTextMatchNumbers() =>
        _sendMessage(new StringBridgeMessage(BrowserChromeMessageType.SET_FIND_TEXT_MATCH_NUMBERS, ""));

    public void UpdateTabLabels(IEnumerable<WebBrowserTabLabel> tabLabels)
    {
        ArgumentNullException.ThrowIfNull(tabLabels);
        _sendMessage(new UpdateTabLabelsMessage(tabLabels.ToArray()));
    }

    /// <summary>Does nothing: the address bar takes the focus through <see cref="FocusAddressBar"/>.</summary>
    public void Focus()
    {
    }

    public void Blur()
    {
        InitializedWebView.Blur();
        _sendMessage(new BridgeMessage(BrowserChromeMessageType.BLUR_ADDRESS_BAR));
    }

    /// <summary>The chrome's own chords; anything else is typed into the page.</summary>
    public void HandleKeyboardInput(string key)
    {
        switch (key)
        {
            case "cmd+f":
                ShowFindTextView();
                break;
            case "cmd+shift+g":
                _sendMessage(new BridgeMessage(BrowserChromeMessageType.FIND_PREVIOUS));
                break;
            case "cmd+l":
                FocusAddressBar();
                break;
            case "Escape":
                HideFindTextView();
                OnViewportFocusRequested(EventArgs.Empty);
                break;
            default:
                InitializedWebView.HandleKeyboardInput(key);
                break;
        }
    }

    protected virtual void OnAddressBarInputFocused(EventArgs e) => AddressBarInputFocused?.Invoke(this, e);

    protected virtual void OnAddressBarDropdownOptionSelected(EventArgs<string> e) => AddressBarDropdownOptionSelected?.Invoke(this, e);

    protected virtual void OnAddressBarTextChanged(EventArgs<string> e) => AddressBarTextChanged?.Invoke(this, e);

    protected virtual void OnAddressBarTextSubmitted(EventArgs<string> e) => AddressBarTextSubmitted?.Invoke(this, e);

    protected virtual void OnCursorTypeChanged(EventArgs<CursorType> e) => CursorTypeChanged?.Invoke(this, e);

    protected virtual void OnFindNextRequested(EventArgs<string> e) => FindNextRequested?.Invoke(this, e);

    protected virtual void OnFindPreviousRequested(EventArgs<string> e) => FindPreviousRequested?.Invoke(this, e);

    protected virtual void OnFindTextClearRequested(EventArgs e) => FindTextClearRequested?.Invoke(this, e);

    protected virtual void OnGoBackRequested(EventArgs e) => GoBackRequested?.Invoke(this, e);

    protected virtual void OnGoForwardRequested(EventArgs e) => GoForwardRequested?.Invoke(this, e);

    protected virtual void OnHovered(EventArgs e) => Hovered?.Invoke(this, e);

    protected virtual void OnNewTabRequested(EventArgs e) => NewTabRequested?.Invoke(this, e);

    protected virtual void OnReloadRequested(EventArgs e) => ReloadRequested?.Invoke(this, e);

    protected virtual void OnScrolled(EventArgs<Vector2> e) => Scrolled?.Invoke(this, e);

    protected virtual void OnTabActivationRequested(EventArgs<string> e) => TabActivationRequested?.Invoke(this, e);

    protected virtual void OnTabCloseRequested(EventArgs<string> e) => TabCloseRequested?.Invoke(this, e);

    protected virtual void OnViewportClicked(EventArgs<Vector2> e) => ViewportClicked?.Invoke(this, e);

    protected virtual void OnViewportFocusRequested(EventArgs e) => ViewportFocusRequested?.Invoke(this, e);

    protected virtual void OnViewportHovered(EventArgs<Vector2> e) => ViewportHovered?.Invoke(this, e);

    protected virtual void OnViewportHoverEnded(EventArgs e) => ViewportHoverEnded?.Invoke(this, e);

    protected virtual void OnViewportRectChanged(EventArgs<Rect> e) => ViewportRectChanged?.Invoke(this, e);

    protected virtual void OnViewportObstructedChanged(EventArgs<bool> e) => ViewportObstructedChanged?.Invoke(this, e);

    /// <summary>The limiter of hovers, made with the chrome; tests give one with a timer they drive.</summary>
    protected virtual HoverRateLimiter CreateHoverRateLimiter() => new();

    protected override void Awake() => _hoverRateLimiter = CreateHoverRateLimiter();

    /// <summary>A frame without any hover ends the current one, whatever the rate limit let through.</summary>
    protected override void Update()
    {
        if (!_hoverOccurredInCurrentFrame)
        {
            EndHoverOf(_viewThatReceivedLatestHoverEvent);
            _viewThatReceivedLatestHoverEvent = BrowserChromeViewType.None;
        }
        _hoverOccurredInCurrentFrame = false;
    }

    protected override void OnDestroy()
    {
        if (_webView != null)
        {
            _webView.CursorTypeChanged -= WebView_CursorTypeChanged;
            _webView.MessageEmitted -= WebView_MessageEmitted;
            _webView.Dispose();
            if (_webView is Component webViewComponent)
            {
                // The web view lives on a scene object of its own, which nobody else would remove.
                SceneObject.Destroy(webViewComponent.SceneObject);
            }
        }
        if (_systemService != null)
        {
            _systemService.Voice.VoiceRecognitionStarted -= VoiceService_VoiceRecognitionStarted;
            _systemService.Voice.VoiceRecognitionFinished -= VoiceService_VoiceRecognitionFinished;
        }
        if (_pointerLayer != null)
        {
            _pointerLayer.Clicked -= PointerLayer_Clicked;
            _pointerLayer.Hovered -= PointerLayer_Hovered;
            _pointerLayer.Scrolled -= PointerLayer_Scrolled;
            UnwirePointerDrags(_pointerLayer);
        }
        if (_hoverRateLimiter != null)
        {
            _hoverRateLimiter.ValueReady -= HoverRateLimiter_ValueReady;
            _hoverRateLimiter.Dispose();
        }
    }

    private HoverRateLimiter HoverRateLimiter => _hoverRateLimiter ??= CreateHoverRateLimiter();

    private void SetScale(float width, float height) =>
        Transform.LocalScale = new Vector3(width, height, Transform.LocalScale.Z);

    private string ShownUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || url == _viewportUi?.HomeTab.Url)
        {
            return "";
        }
        // The message itself travels in the query; the address bar names only the page.
        return url.StartsWith(MESSAGE_PAGE_URL, StringComparison.Ordinal) ? MESSAGE_PAGE_URL : DisplayedAddress.ForAddressBar(url);
    }

    private void _sendMessage(BridgeMessage message) => _sendSerializedMessage(BridgeJson.Serialize(message));

    // Nothing is merged or dropped: a page that becomes ready late gets every change in order.
    private void _sendSerializedMessage(string serializedMessage)
    {
        _stateReplay.Remember(serializedMessage);
        if (_userInterfaceInitialized)
        {
            InitializedWebView.SendMessage(serializedMessage);
        }
        else
        {
            _messagesWaitingForUiInitialization.Add(serializedMessage);
        }
    }

    // The queue is kept: a page that announces itself again (after a reload) gets everything once more.
    private void HandleUserInterfaceInitialized()
    {
        _userInterfaceInitialized = true;
        _sendMessage(new AddressBarDropdownOptionsMessage(_addressBarDropdownOptions));
        foreach (var message in _messagesWaitingForUiInitialization.ToArray())
        {
            try
            {
                InitializedWebView.SendMessage(message);
            }
            catch (Exception e)
            {
                Log.Warning(QUEUED_MESSAGE_FAILED_WARNING + e.Message);
            }
        }
    }

    private void WebView_CursorTypeChanged(object? sender, EventArgs<CursorType> e) => OnCursorTypeChanged(e);

    /// <summary>The page is loaded again from scratch: once it is ready it gets what it showed before.</summary>
    private void WebView_PageRecovered(object? sender, EventArgs<string> e)
    {
        _userInterfaceInitialized = false;
        _messagesWaitingForUiInitialization.Clear();
        _messagesWaitingForUiInitialization.AddRange(_stateReplay.Messages());
        try
        {
            _systemService?.Messages.DisplayNotice(PageRecoveryNotice.For(e.Value));
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning(exception.Message);
        }
    }

    private void WebView_MessageEmitted(object? sender, EventArgs<string> e)
    {
        ChromePageMessage message;
        try
        {
            message = ChromePageMessage.Decode(e.Value);
        }
        catch (JsonException)
        {
            Log.Warning("The chrome page sent a message that is not a JSON object; it was ignored.");
            return;
        }
        if (message.type != null && _messageHandlers.TryGetValue(message.type, out var handle))
        {
            handle(message);
        }
    }

    /// <summary>What each message type of the chrome page does; other types are ignored.</summary>
    private Dictionary<string, Action<ChromePageMessage>> CreateMessageHandlers() => new(StringComparer.Ordinal)
    {
        [BrowserChromeMessageType.ADDRESS_BAR_INPUT_FOCUSED] = _ => OnAddressBarInputFocused(EventArgs.Empty),
        [BrowserChromeMessageType.ADDRESS_BAR_TEXT_CHANGED] = message => OnAddressBarTextChanged(new EventArgs<string>(message.Text)),
        [BrowserChromeMessageType.ADDRESS_BAR_TEXT_SUBMITTED] = message => OnAddressBarTextSubmitted(new EventArgs<string>(message.Text)),
        [BrowserChromeMessageType.ADDRESS_BAR_DROPDOWN_OPTION_SELECTED] = message => OnAddressBarDropdownOptionSelected(new EventArgs<string>(message.Text)),
        [BrowserChromeMessageType.BROWSER_CHROME_INITIALIZED] = _ => HandleUserInterfaceInitialized(),
        [BrowserChromeMessageType.FIND_NEXT_REQUESTED] = message => OnFindNextRequested(new EventArgs<string>(message.Text)),
        [BrowserChromeMessageType.FIND_PREVIOUS_REQUESTED] = message => OnFindPreviousRequested(new EventArgs<string>(message.Text)),
        [BrowserChromeMessageType.FIND_TEXT_CLEAR_REQUESTED] = _ => OnFindTextClearRequested(EventArgs.Empty),
        [BrowserChromeMessageType.GO_BACK_REQUESTED] = _ => OnGoBackRequested(EventArgs.Empty),
        [BrowserChromeMessageType.GO_FORWARD_REQUESTED] = _ => OnGoForwardRequested(EventArgs.Empty),
        [BrowserChromeMessageType.NEW_TAB_REQUESTED] = _ => OnNewTabRequested(EventArgs.Empty),
        [BrowserChromeMessageType.RELOAD_REQUESTED] = _ => OnReloadRequested(EventArgs.Empty),
        [BrowserChromeMessageType.TAB_ACTIVATION_REQUESTED] = message => OnTabActivationRequested(new EventArgs<string>(message.Text)),
        [BrowserChromeMessageType.TAB_CLOSE_REQUESTED] = message => OnTabCloseRequested(new EventArgs<string>(message.Text)),
        [BrowserChromeMessageType.VIEWPORT_CLICKED] = HandleViewportClickedMessage,
        [BrowserChromeMessageType.VIEWPORT_FOCUS_REQUESTED] = _ => OnViewportFocusRequested(EventArgs.Empty),
        [BrowserChromeMessageType.VIEWPORT_OBSTRUCTED] = _ => SetViewportObstructed(true),
        [BrowserChromeMessageType.VIEWPORT_UNOBSTRUCTED] = _ => SetViewportObstructed(false),
        [BrowserChromeMessageType.VIEWPORT_RECT_CHANGED] = HandleViewportRectChangedMessage,
        [BrowserChromeMessageType.VOICE_RECOGNITION_START_REQUESTED] = _ => StartDictation(),
        [BrowserChromeMessageType.VOICE_RECOGNITION_FINISH_REQUESTED] = _ => _currentDictationSession?.Finish(),
        [BrowserChromeMessageType.NOTICE_ACTION_CHOSEN] = message => HandleNoticeActionChosen(message.Text),
        [BrowserChromeMessageType.CONTEXT_MENU_ENTRY_CHOSEN] = message => HandleContextMenuEntryChosen(message.Text),
        [BrowserChromeMessageType.CONTEXT_MENU_CLOSED] = _ => HandleContextMenuClosed(),
    };

    private void HandleViewportClickedMessage(ChromePageMessage message)
    {
        if (message.Point is not { } point)
        {
            Log.Warning("The chrome page reported a viewport click without its point; it was ignored.");
            return;
        }
        OnViewportClicked(new EventArgs<Vector2>(point));
    }

    private void HandleViewportRectChangedMessage(ChromePageMessage edges)
    {
        var scale = Transform.LocalScale;
        SetViewportRect(new Rect(
            scale.X * edges.left,
            scale.Y * edges.top,
            scale.X * (edges.right - edges.left),
            scale.Y * (edges.bottom - edges.top)));
    }

    private void SetViewportRect(Rect rect)
    {
        _currentViewportRect = rect;
        OnViewportRectChanged(new EventArgs<Rect>(rect));
    }

    private void SetViewportObstructed(bool obstructed)
    {
        var changed = _viewportObstructed != obstructed;
        _viewportObstructed = obstructed;
        if (changed)
        {
            OnViewportObstructedChanged(new EventArgs<bool>(obstructed));
        }
    }

    private void StartDictation()
    {
        try
        {
            _currentDictationSession = _systemService!.Voice.StartDictation();
        }
        catch (Exception e)
        {
            Log.Warning(DICTATION_START_FAILED_WARNING + e.Message);
            _sendMessage(new BridgeMessage(BrowserChromeMessageType.VOICE_RECOGNITION_FINISHED));
        }
    }

    private void VoiceService_VoiceRecognitionStarted(object? sender, EventArgs e) =>
        _sendMessage(new BridgeMessage(BrowserChromeMessageType.VOICE_RECOGNITION_STARTED));

    private void VoiceService_VoiceRecognitionFinished(object? sender, EventArgs e)
    {
        _currentDictationSession = null;
        _sendMessage(new BridgeMessage(BrowserChromeMessageType.VOICE_RECOGNITION_FINISHED));
    }

    // Pointer routing.

    private void PointerLayer_Hovered(object? sender, EventArgs<PointerEventData> e)
    {
        _hoverOccurredInCurrentFrame = true;
        HoverRateLimiter.ValueChanged(e.Value);
    }

    private void HoverRateLimiter_ValueReady(object? sender, EventArgs<PointerEventData> e)
    {
        if (_viewportDrag)
        {
            // The page follows the drag; a move without the button held would end it there.
            return;
        }
        var pagePoint = PagePoint(e.Value.PointerCurrentRaycast.WorldPosition);
        var previous = _viewThatReceivedLatestHoverEvent;
        if (ViewportPoint(pagePoint) is { } viewportPoint)
        {
            _viewThatReceivedLatestHoverEvent = BrowserChromeViewType.Viewport;
            OnViewportHovered(new EventArgs<Vector2>(viewportPoint));
        }
        else
        {
            _viewThatReceivedLatestHoverEvent = BrowserChromeViewType.BrowserChrome;
            InitializedWebView.MovePointer(pagePoint);
        }
        OnHovered(EventArgs.Empty);
        if (previous != BrowserChromeViewType.None && previous != _viewThatReceivedLatestHoverEvent)
        {
            EndHoverOf(previous);
        }
    }

    // Clicks are not rate-limited, and go where the button went down.
    private void PointerLayer_Clicked(object? sender, EventArgs<PointerEventData> e)
    {
        if (_viewportDrag)
        {
            // The page had the press, the drag and gets the release: a click on top would undo a selection.
            return;
        }
        var pagePoint = PagePoint(e.Value.PointerPressRaycast.WorldPosition);
        if (ViewportPoint(pagePoint) is { } viewportPoint)
        {
            OnViewportClicked(new EventArgs<Vector2>(viewportPoint));
        }
        else
        {
            InitializedWebView.Click(pagePoint);
        }
    }

    private void PointerLayer_Scrolled(object? sender, EventArgs<PointerEventData> e)
    {
        var delta = e.Value.ScrollDelta;
        // Over the page the scroll is a wheel at the pointer, so that what lies under it scrolls; an
        // inertial scroll goes on where it began.
        if (_wheel.Target(e.Value, ((Component)sender!).SceneObject, hit => ViewportPoint(PagePoint(hit))) is { } point)
        {
            if (_wheel.Pixels(delta) is { } pixels)
            {
                ViewportWheeled?.Invoke(this, new ViewportWheelEventArgs(point, pixels));
            }
            return;
        }
        if (Math.Abs(delta.X) > SCROLL_THRESHOLD || Math.Abs(delta.Y) > SCROLL_THRESHOLD)
        {
            OnScrolled(new EventArgs<Vector2>(delta));
        }
    }

    private void EndHoverOf(BrowserChromeViewType view)
    {
        if (view == BrowserChromeViewType.Viewport)
        {
            OnViewportHoverEnded(EventArgs.Empty);
        }
        else if (view == BrowserChromeViewType.BrowserChrome)
        {
            InitializedWebView.MovePointer(PointerLeft);
        }
    }

    /// <summary>A world position as fractions of the chrome page, y downwards.</summary>
    private Vector2 PagePoint(Vector3 worldPosition)
    {
        var local = Transform.InverseTransformPoint(worldPosition);
        return new Vector2(local.X, -local.Y);
    }

    /// <summary>The page point in normalised viewport coordinates, or null when it goes to the chrome page.</summary>
    private Vector2? ViewportPoint(Vector2 pagePoint)
    {
        if (_viewportObstructed)
        {
            return null;
        }
        var scale = Transform.LocalScale;
        return ChromeGeometry.ToViewportPoint(new Vector2(pagePoint.X * scale.X, pagePoint.Y * scale.Y), _currentViewportRect);
    }
}
