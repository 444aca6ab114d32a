using System.Numerics;
using System.Text.Json;

namespace Gantrel.Keyboards;

using Gantrel.Chrome;
using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.Shared;
using Gantrel.Voice;
using Gantrel.WebView;
using Gantrel.Windowing;

/// <summary>
/// The browser's own on-screen keyboard: the keyboard page in a web view on a panel in the scene. It
/// turns pointer clicks and hovers on the panel into page points, queues its messages until the page
/// says it is ready, and reports what is typed on the page.
/// </summary>
public class DefaultOnScreenKeyboardInput : EnhancedComponent, IOnScreenKeyboardInput
{
    public const string OBJECT_NAME = "DefaultOnScreenKeyboardInput";
    public const string RESIZER_OBJECT_NAME = "DefaultOnScreenKeyboardResizer";
    public const string QUEUED_MESSAGE_FAILED_WARNING = "An exception occurred while sending a queued bridge message: ";
    public const string DICTATION_START_FAILED_WARNING =
        "An exception occurred while starting dictation, probably because permission isn't granted. Message: ";

    public const float KEYBOARD_WIDTH = 1.4f;
    public const float KEYBOARD_HEIGHT = 0.33f;

    private static readonly Vector2 PointerLeftPage = new(-1, -1);

    private DictationSession? _currentDictationSession;
    private bool _hoverOccurredInCurrentFrame;
    private bool _hoverOccurredInPreviousFrame;
    private HoverRateLimiter _hoverRateLimiter = new();
    private readonly List<string> _messagesWaitingForUiInitialization = new();
    private SystemService? _systemService;
    private bool _userInterfaceInitialized;
    private DefaultOnScreenKeyboardView? _view;
    private Transform? _viewResizer;
    private IWebView? _webView;
    private string? _pageUrl;
    private bool _pageLoading;

    public event EventHandler<EventArgs<string>>? InputReceived;

    public event EventHandler<EventArgs<bool>>? VisibilityChanged;

    public bool IsVisible => !IsHidden;

    /// <summary>The keyboard page's web view; null until <see cref="Init"/>.</summary>
    public IWebView? WebView => _webView;

    /// <summary>The language code the keyboard page is given for a system language.</summary>
    public static string LanguageCodeFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Danish => "da",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Norwegian => "no",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Swedish => "sv",
        _ => "en",
    };

    /// <summary>One-time set-up: the panel, the page's web view and the start-up messages (queued until the page is ready).</summary>
    public void Init(AppConfig appConfig, SystemService systemService)
    {
        ArgumentNullException.ThrowIfNull(appConfig);
        ArgumentNullException.ThrowIfNull(systemService);
        if (_systemService != null)
        {
            throw new InvalidOperationException("The on-screen keyboard is already initialised; Init runs once.");
        }

        _viewResizer = GetChild<Transform>(RESIZER_OBJECT_NAME);
        _view = GetChild<DefaultOnScreenKeyboardView>();
        _view.Init();
        _view.Clicked += View_Clicked;
        _view.Hovered += View_Hovered;

        // The panel spans 0..1 across and 0..-1 down in the resizer; this centres it on the root.
        var scale = _viewResizer.LocalScale;
        _viewResizer.LocalScale = new Vector3(KEYBOARD_WIDTH, KEYBOARD_HEIGHT, scale.Z);
        var position = _viewResizer.LocalPosition;
        _viewResizer.LocalPosition = new Vector3(-KEYBOARD_WIDTH / 2, position.Y, position.Z);

        _systemService = systemService;
        _systemService.Voice.VoiceRecognitionStarted += VoiceService_VoiceRecognitionStarted;
        _systemService.Voice.VoiceRecognitionFinished += VoiceService_VoiceRecognitionFinished;

        _webView = WebViewFactory.GetInstance();
        _webView.Init(_view.ViewportTexture, KEYBOARD_WIDTH, KEYBOARD_HEIGHT);
        _webView.MessageEmitted += WebView_MessageEmitted;
        // The page is loaded once the keyboard stays shown: at start it is shown only until the keyboards
        // are first counted, and most desktops have one, so most starts need no keyboard page at all.
        _pageUrl = appConfig.KeyboardUrl;
        if (!IsHidden)
        {
            LoadPageOnceItStaysShown();
        }

        _hoverRateLimiter.ValueReady += HoverRateLimiter_ValueReady;

        SendMessage(new BridgeMessage(_systemService.Voice.IsVoiceSupported()
            ? KeyboardMessageType.VOICE_RECOGNITION_ENABLED
            : KeyboardMessageType.VOICE_RECOGNITION_DISABLED));
        SendMessage(new StringBridgeMessage(KeyboardMessageType.SET_LANGUAGE, LanguageCodeFor(Application.SystemLanguage)));
    }

    public override void Show()
    {
        if (!IsHidden)
        {
            return;
        }
        base.Show();
        LoadPageOnceItStaysShown();
        OnVisibilityChanged(new EventArgs<bool>(true));
    }

    /// <summary>How long the keyboard must stay shown before its page is loaded.</summary>
    public const float PAGE_LOAD_DELAY_SECONDS = 0.5f;

    private void LoadPageOnceItStaysShown()
    {
        if (_pageLoading || _pageUrl == null)
        {
            return;
        }
        MainThread.Invoke(() =>
        {
            if (!IsHidden && !_pageLoading && _webView != null && !SceneObject.IsDestroyed)
            {
                _pageLoading = true;
                _webView.LoadUrl(_pageUrl);
            }
        }, PAGE_LOAD_DELAY_SECONDS);
    }

    public override void Hide()
    {
        if (IsHidden)
        {
            return;
        }
        base.Hide();
        OnVisibilityChanged(new EventArgs<bool>(false));
    }

    public void ToggleVisibility()
    {
        if (IsHidden)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Moves the keyboard's top centre to the position and turns it to face the viewer.</summary>
    /// <summary>How the panel turns to the viewer; the windows' way, so that it lies like the window above it.</summary>
    public WindowFacing Facing { get; set; } = WindowFacing.ViewerPosition;

    /// <summary>
    /// Keeps the keyboard inside the view (see <see cref="KeyboardPlacement"/>): on a flat screen whatever
    /// is outside the view cannot be reached by turning the head.
    /// </summary>
    public bool KeepInView { get; set; }

    public void SetPosition(Vector3 position)
    {
        if (KeepInView && Camera.Main is { } viewer)
        {
            var (width, height) = EngineHost.Current.ViewSize;
            var scale = Transform.LossyScale;
            var size = new Vector2(KEYBOARD_WIDTH * scale.X, KEYBOARD_HEIGHT * scale.Y);
            position = KeyboardPlacement.InView(position, viewer, width, height, size, WindowManager.DEFAULT_WINDOW_DISTANCE);
        }
        Transform.Position = position;
        if (Camera.Main is { } camera)
        {
            Facing.TurnToViewer(Transform, camera.Transform);
        }
    }

    /// <summary>Replaces the hover rate limiter (tests use one whose period never ends). Before <see cref="Init"/> only.</summary>
    internal void UseHoverRateLimiter(HoverRateLimiter limiter)
    {
        ArgumentNullException.ThrowIfNull(limiter);
        if (_systemService != null)
        {
            throw new InvalidOperationException("The hover rate limiter can only be replaced before Init.");
        }
        _hoverRateLimiter.Dispose();
        _hoverRateLimiter = limiter;
    }

    protected override void Update()
    {
        // A frame without a hover after one with: the pointer has left the panel.
        if (_hoverOccurredInPreviousFrame && !_hoverOccurredInCurrentFrame)
        {
            _webView?.MovePointer(PointerLeftPage);
        }
        _hoverOccurredInPreviousFrame = _hoverOccurredInCurrentFrame;
        _hoverOccurredInCurrentFrame = false;
    }

    protected override void OnDestroy()
    {
        _hoverRateLimiter.ValueReady -= HoverRateLimiter_ValueReady;
        _hoverRateLimiter.Dispose();
        if (_systemService != null)
        {
            _systemService.Voice.VoiceRecognitionStarted -= VoiceService_VoiceRecognitionStarted;
            _systemService.Voice.VoiceRecognitionFinished -= VoiceService_VoiceRecognitionFinished;
        }
    }

    protected virtual void OnInputReceived(EventArgs<string> e) => InputReceived?.Invoke(this, e);

    protected virtual void OnVisibilityChanged(EventArgs<bool> e) => VisibilityChanged?.Invoke(this, e);

    private void SendMessage(BridgeMessage message)
    {
        var serialized = BridgeJson.Serialize(message);
        if (_userInterfaceInitialized)
        {
            _webView!.SendMessage(serialized);
        }
        else
        {
            _messagesWaitingForUiInitialization.Add(serialized);
        }
    }

    // The queue is kept: a page that reloads and announces itself again gets the start-up messages again.
    private void SendQueuedMessages()
    {
        _userInterfaceInitialized = true;
        foreach (var message in _messagesWaitingForUiInitialization)
        {
            try
            {
                _webView!.SendMessage(message);
            }
            catch (Exception e)
            {
                Log.Warning(QUEUED_MESSAGE_FAILED_WARNING + e.Message);
            }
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
            // The page went into its listening state when it asked; this takes it out again.
            SendMessage(new BridgeMessage(KeyboardMessageType.VOICE_RECOGNITION_FINISHED));
        }
    }

    private Vector2 ToPagePoint(Vector3 worldPosition)
    {
        var local = _viewResizer!.InverseTransformPoint(worldPosition);
        return new Vector2(1 - local.X, -local.Y);
    }

    private void WebView_MessageEmitted(object? sender, EventArgs<string> e)
    {
        string? type;
        try
        {
            type = BridgeMessage.ParseType(e.Value);
        }
        catch (JsonException)
        {
            return;
        }
        switch (type)
        {
            case KeyboardMessageType.INPUT_RECEIVED:
                var value = StringBridgeMessage.ParseValue(e.Value);
                if (value != null)
                {
                    OnInputReceived(new EventArgs<string>(value));
                }
                break;
            case KeyboardMessageType.KEYBOARD_INITIALIZED:
                SendQueuedMessages();
                break;
            case KeyboardMessageType.VOICE_RECOGNITION_START_REQUESTED:
                StartDictation();
                break;
            case KeyboardMessageType.VOICE_RECOGNITION_FINISH_REQUESTED:
                _currentDictationSession?.Finish();
                break;
        }
    }

    private void VoiceService_VoiceRecognitionStarted(object? sender, EventArgs e) =>
        SendMessage(new BridgeMessage(KeyboardMessageType.VOICE_RECOGNITION_STARTED));

    private void VoiceService_VoiceRecognitionFinished(object? sender, EventArgs e)
    {
        _currentDictationSession = null;
        SendMessage(new BridgeMessage(KeyboardMessageType.VOICE_RECOGNITION_FINISHED));
    }

    // Clicks go by where the press began, so a press that slides off its key still types that key.
    private void View_Clicked(object? sender, EventArgs<PointerEventData> e) =>
        _webView!.Click(ToPagePoint(e.Value.PointerPressRaycast.WorldPosition));

    private void View_Hovered(object? sender, EventArgs<PointerEventData> e)
    {
        _hoverOccurredInCurrentFrame = true;
        _hoverRateLimiter.ValueChanged(e.Value);
    }

    private void HoverRateLimiter_ValueReady(object? sender, EventArgs<PointerEventData> e) =>
        _webView!.MovePointer(ToPagePoint(e.Value.PointerCurrentRaycast.WorldPosition));
}
