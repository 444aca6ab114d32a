using System.Globalization;
using System.Numerics;

namespace Gantrel.WebView;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// A web view backed by one plug-in web view. The plug-in reports back by calling the public
/// Handle… methods by name on this component's scene object, whose name is unique per view.
/// </summary>
public partial class AndroidWebView : AndroidView, IWebView, IViewProxy, IView
{
    private const string OBJECT_NAME = "WebView";
    private const string INITIALISED_OBJECT_NAME_FORMAT = "AndroidWebView-{0}";
    private const string SEND_MESSAGE_SCRIPT = "_HalvaneBridge.emit('messageReceived', {0})";
    private const string RESPOND_TO_MESSAGE_SCRIPT = "_HalvaneBridge.respondToEvent({0})";
    private const string NAVIGATE_TO_URL_SCRIPT = "_HalvaneBrowserAgent.navigateToUrl(JSON.parse('{0}'));";
    private const string POINTER_CURSOR = "pointer";
    private const string NO_FIND_CALLBACK_WARNING = "HandleFindFinished was raised, but there's no callback to call.";

    private IWebViewPlugin? _webView;
    private BridgeMessageHandler? _messageHandler;
    private ViewportTexture? _viewportTexture;
    private Action<int, int>? _findCallback;

    public event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    public event EventHandler<ProgressChangedEventArgs>? LoadProgressChanged;

    public event EventHandler? PageLoadFailed;

    public event EventHandler<EventArgs<string>>? PageCrashed;

    public event EventHandler<EventArgs<string>>? PageRecovered;

    public event EventHandler<EventArgs<string>>? MessageEmitted
    {
        add => MessageHandler.MessageEmitted += value;
        remove => MessageHandler.MessageEmitted -= value;
    }

    public event EventHandler<EventArgs<string>>? TitleChanged
    {
        add => MessageHandler.TitleChanged += value;
        remove => MessageHandler.TitleChanged -= value;
    }

    public event EventHandler<UrlChangedEventArgs>? UrlChanged
    {
        add => MessageHandler.UrlChanged += value;
        remove => MessageHandler.UrlChanged -= value;
    }

    /// <summary>The plug-in class, for the switches that act on every web view at once.</summary>
    // Read from the registry at each use rather than once, so that the registration made at start-up
    // (or by a test) is always the one in force.
    private static IWebViewPluginFactory _class => PluginRegistry.WebViews;

    private BridgeMessageHandler MessageHandler => _messageHandler ?? throw NotInitialised();

    private IWebViewPlugin Plugin =>
        _webView ?? (IsDisposed
            ? throw new ObjectDisposedException(nameof(AndroidWebView), "The web view was disposed; its page is gone.")
            : throw NotInitialised());

    /// <summary>A new scene object "WebView" with an uninitialised web view on it.</summary>
    public static AndroidWebView Instantiate() => new SceneObject(OBJECT_NAME).AddComponent<AndroidWebView>();

    internal static void GloballyEnableViewUpdates() => _class.GloballyEnableViewUpdates();

    internal static void GloballyDisableViewUpdates() => _class.GloballyDisableViewUpdates();

    public void Init(ViewportTexture viewportTexture, float width, float height) =>
        Init(viewportTexture, width, height, null);

    public void Init(ViewportTexture viewportTexture, float width, float height, ViewportTexture? videoLayerTexture)
    {
        ArgumentNullException.ThrowIfNull(viewportTexture);
        if (_webView != null || IsDisposed)
        {
            // A second plug-in view would be left drawing into the texture with nobody to destroy it.
            throw new InvalidOperationException("The web view is already initialised; create a new one with WebViewFactory.GetInstance.");
        }
        _viewportTexture = viewportTexture;
        SceneObject.Name = string.Format(INITIALISED_OBJECT_NAME_FORMAT, Guid.NewGuid().ToString("D"));
        _messageHandler = new BridgeMessageHandler();
        _width = width;
        _height = height;
        _webView = PluginRegistry.WebViews.Create(
            SceneObject.Name,
            viewportTexture.GetNativeTexturePtr(),
            _nativeWidth,
            _nativeHeight,
            videoLayerTexture?.GetNativeTexturePtr() ?? 0);
    }

    public void LoadUrl(string url)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.LoadUrl(url);
    }

    public void Reload()
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.Reload();
    }

    public void ExecuteJavaScript(string javaScript)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.ExecuteJavaScript(javaScript);
    }

    /// <summary>The JSON text goes in as an object literal, so the page's listeners get an object.</summary>
    public void SendMessage(string serializedMessage)
    {
        ArgumentNullException.ThrowIfNull(serializedMessage);
        ExecuteJavaScript(string.Format(SEND_MESSAGE_SCRIPT, serializedMessage));
    }

    public void RespondToMessage(string serializedResponse)
    {
        ArgumentNullException.ThrowIfNull(serializedResponse);
        ExecuteJavaScript(string.Format(RESPOND_TO_MESSAGE_SCRIPT, serializedResponse));
    }

    public void NavigateToUrl(UrlAction urlAction)
    {
        ArgumentNullException.ThrowIfNull(urlAction);
        ExecuteJavaScript(string.Format(NAVIGATE_TO_URL_SCRIPT, ToSingleQuotedContent(BridgeJson.Serialize(urlAction))));
    }

    public void Click(Vector2 point)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.Click(point.X * _nativeWidth, point.Y * _nativeHeight);
    }

    public void MovePointer(Vector2 point)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.MoveMouse(point.X * _nativeWidth, point.Y * _nativeHeight);
    }

    public void Wheel(Vector2 point, Vector2 pixels)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.Wheel(point.X * _nativeWidth, point.Y * _nativeHeight, pixels.X, pixels.Y);
    }

    public void SetPixelDensity(float density)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.SetPixelDensity(density);
    }

    public void Resize(float width, float height)
    {
        if (IsDisposed || (width == _width && height == _height))
        {
            return;
        }
        _width = width;
        _height = height;
        Plugin.Resize(_nativeWidth, _nativeHeight);
    }

    public void HandleKeyboardInput(string key)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.HandleKeyboardInput(key);
    }

    public void Blur()
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.Blur();
    }

    /// <summary>Does nothing: the page takes the keyboard focus by itself when it is clicked.</summary>
    public void Focus()
    {
    }

    /// <summary>Only the newest find is answered: a second request replaces the first one's callback.</summary>
    public void FindNext(string text, Action<int, int> callback)
    {
        _findCallback = callback;
        Plugin.FindNext(text);
    }

    public void FindPrevious(string text, Action<int, int> callback)
    {
        _findCallback = callback;
        Plugin.FindPrevious(text);
    }

    public void ClearFindMatches() => Plugin.ClearFindMatches();

    public void DisableViewUpdates() => Plugin.DisableViewUpdates();

    public void EnableViewUpdates() => Plugin.EnableViewUpdates();

    public void ZoomIn() => Plugin.ZoomIn();

    public void ZoomOut() => Plugin.ZoomOut();

    /// <summary>Destroys the plug-in's page and lets it go; the scene object stays for its owner to destroy.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        base.Dispose();
        var webView = _webView;
        _webView = null;
        webView?.Destroy();
    }

    // Plug-in callbacks, called by name with one string.

    public void HandleMessage(string serializedMessage) => MessageHandler.HandleMessage(serializedMessage);

    public void HandleCursorTypeChange(string cursorTypeString) =>
        OnCursorTypeChanged(new EventArgs<CursorType>(cursorTypeString == POINTER_CURSOR ? CursorType.Pointer : CursorType.Default));

    public void HandleLoadStarted(string unused) =>
        OnLoadProgressChanged(new ProgressChangedEventArgs(ProgressChangeType.Started, 0));

    public void HandleLoadProgressUpdate(string progressString) =>
        OnLoadProgressChanged(new ProgressChangedEventArgs(
            ProgressChangeType.Updated,
            float.Parse(progressString, NumberStyles.Float, CultureInfo.InvariantCulture)));

    public void HandleLoadFinished(string unused) =>
        OnLoadProgressChanged(new ProgressChangedEventArgs(ProgressChangeType.Finished, 1));

    /// <summary>The failure comes before the progress event, so that listeners know why the load ended.</summary>
    /// <param name="failure">the failed address and the browser's reason (<see cref="LoadFailure.Parse"/>), or nothing</param>
    public void HandleLoadFailed(string failure)
    {
        OnPageLoadFailed(LoadFailure.Parse(failure));
        OnLoadProgressChanged(new ProgressChangedEventArgs(ProgressChangeType.Failed, 0));
    }

    /// <summary>The crash comes before the progress event, so that listeners know why the load ended.</summary>
    public void HandlePageCrashed(string url)
    {
        OnPageCrashed(new EventArgs<string>(url ?? ""));
        OnLoadProgressChanged(new ProgressChangedEventArgs(ProgressChangeType.Failed, 0));
    }

    public void HandlePageRecovered(string reason) => OnPageRecovered(new EventArgs<string>(reason ?? ""));

    /// <summary>"N,M": the number of matches, then the index of the current one.</summary>
    public void HandleFindFinished(string results)
    {
        if (_findCallback == null)
        {
            Log.Warning(NO_FIND_CALLBACK_WARNING);
            return;
        }
        var parts = results.Split(',');
        if (parts.Length != 2)
        {
            throw new FormatException($"A find result must be two integers joined by a comma, but was \"{results}\".");
        }
        var numberOfMatches = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        var currentMatchIndex = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        // Cleared before the call, so that a callback that starts the next search keeps its own callback.
        var callback = _findCallback;
        _findCallback = null;
        callback(numberOfMatches, currentMatchIndex);
    }

    public void HandleInitialVideoPlayRequest(string context)
    {
        if (IsDisposed)
        {
            return;
        }
        Plugin.CreateVideoPlayerAndPlay(context);
    }

    protected virtual void OnCursorTypeChanged(EventArgs<CursorType> e) => CursorTypeChanged?.Invoke(this, e);

    protected virtual void OnLoadProgressChanged(ProgressChangedEventArgs e) => LoadProgressChanged?.Invoke(this, e);

    protected virtual void OnPageLoadFailed(EventArgs e) => PageLoadFailed?.Invoke(this, e);

    protected virtual void OnPageCrashed(EventArgs<string> e) => PageCrashed?.Invoke(this, e);

    protected virtual void OnPageRecovered(EventArgs<string> e) => PageRecovered?.Invoke(this, e);

    private static InvalidOperationException NotInitialised() =>
        new("The web view is not initialised; call Init first.");

    // The JSON goes inside a single-quoted script string and must come out of it unchanged: apostrophes
    // are escaped so they cannot end the string, and backslashes too, or the JSON's own escapes (\" \\ \n)
    // would be consumed by the script string and JSON.parse would get broken text.
    private static string ToSingleQuotedContent(string json) => json.Replace("\\", "\\\\").Replace("'", "\\'");
}
