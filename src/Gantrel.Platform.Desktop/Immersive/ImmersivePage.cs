using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.Immersive;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// One web view's side of immersive sessions: puts the small glue script into its pages while the
/// feature is on, sends the runtime to a page that looks at navigator.xr, hears the session start and end, hands a started session to the <see cref="ImmersiveMode"/>
/// on the main thread, and carries the head and controller into the page. A page may only take over
/// the view shortly after the user clicked or typed into it, whatever its script reports.
/// </summary>
internal sealed class ImmersivePage
{
    /// <summary>How long after the user's last click or key a page may start a session (the browser's own user activation lasts 5 s).</summary>
    public static readonly TimeSpan GestureWindow = TimeSpan.FromSeconds(6);

    private readonly object _gate = new();
    private readonly ImmersiveFeature _feature;
    private readonly EngineHost _engine;
    private readonly string _objectName;
    private readonly Func<WebViewPage?> _currentPage;
    private readonly Func<(int Width, int Height)> _size;
    private readonly Action<int, int> _applySize;
    private readonly Action<Func<Task>> _inOrder;
    private readonly RateLimitedWarning _refused = new();
    private long _lastInputAt = long.MinValue;
    private volatile WebViewPage? _sessionPage;
    private WebViewPage? _scriptPage;
    private WebViewPage? _bindingPage;
    private string? _scriptId;
    private (int Width, int Height)? _flatSize;
    private bool _pushing;
    private string? _pendingPush;
    private volatile bool _destroyed;
    private int _runtimesSent;

    /// <param name="size">the page's size now</param>
    /// <param name="applySize">gives the page another size, in order with the view's other work</param>
    /// <param name="inOrder">runs work on the page in order with the view's other work</param>
    public ImmersivePage(ImmersiveFeature feature, EngineHost engine, string objectName, int textureHandle,
        Func<WebViewPage?> currentPage, Func<(int Width, int Height)> size, Action<int, int> applySize, Action<Func<Task>> inOrder)
    {
        _inOrder = inOrder;
        _feature = feature;
        _engine = engine;
        _objectName = objectName;
        TextureHandle = textureHandle;
        _currentPage = currentPage;
        _size = size;
        _applySize = applySize;
        _feature.Changed += OnFeatureChanged;
    }

    public string ObjectName => _objectName;

    /// <summary>Both eyes side by side across the view; otherwise the left eye fills it.</summary>
    public bool Stereo => _feature.Stereo;

    /// <summary>How often a page of the view was sent the runtime, which happens when it first looks at navigator.xr.</summary>
    public int RuntimesSent => Volatile.Read(ref _runtimesSent);

    /// <summary>The texture the page's frames stream into.</summary>
    public int TextureHandle { get; }

    /// <summary>Whether a session the browser accepted runs in the page shown now.</summary>
    public bool IsRunning
    {
        get
        {
            var page = _sessionPage;
            return page != null && !_destroyed && !page.Dead && !page.Session.IsDetached && page == _currentPage();
        }
    }

    /// <summary>The user clicked or typed into the page.</summary>
    public void UserActed() => Interlocked.Exchange(ref _lastInputAt, Environment.TickCount64);

    /// <summary>Part of setting up a new page: the binding, the script and the page's events.</summary>
    public async Task SetUpAsync(WebViewPage page)
    {
        page.Session.EventReceived += (method, parameters) => OnPageEvent(page, method, parameters);
        await ApplyScriptAsync(page).ConfigureAwait(false);
    }

    /// <summary>The view is gone: no more sessions, and a running one leaves the view.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _feature.Changed -= OnFeatureChanged;
        if (_sessionPage != null)
        {
            _sessionPage = null;
            PostLeave();
        }
    }

    /// <summary>Ends the page's session (the user pressed Back); the page hears of it as any session end.</summary>
    public void End()
    {
        var page = Interlocked.Exchange(ref _sessionPage, null);
        if (page != null && !page.Dead)
        {
            _ = Evaluate(page, ImmersiveScripts.CONTROL + ".end()");
        }
    }

    /// <summary>
    /// Sends the head and controller state to the page. While one is on its way, only the newest
    /// of those that come meanwhile follows it: a slow page gets the current pose, not a backlog.
    /// </summary>
    public void Push(ReadOnlySpan<float> state)
    {
        var expression = UpdateExpression(state);
        lock (_gate)
        {
            if (_pushing)
            {
                _pendingPush = expression;
                return;
            }
            _pushing = true;
        }
        Send(expression);
    }

    /// <summary>Gives the page the immersive shape, keeping the flat size to go back to.</summary>
    public void UseImmersiveSize(int width, int height)
    {
        lock (_gate)
        {
            _flatSize ??= _size();
        }
        _applySize(width, height);
    }

    /// <summary>Gives the page back the size it had (or was given meanwhile) in the window.</summary>
    public void RestoreFlatSize()
    {
        (int Width, int Height)? flat;
        lock (_gate)
        {
            flat = _flatSize;
            _flatSize = null;
        }
        if (flat is { } size)
        {
            _applySize(size.Width, size.Height);
        }
    }

    /// <summary>While the immersive shape is held, a new size for the window is kept for later; true then.</summary>
    public bool KeepForLater(int width, int height)
    {
        lock (_gate)
        {
            if (_flatSize == null)
            {
                return false;
            }
            _flatSize = (width, height);
            return true;
        }
    }

    internal static string UpdateExpression(ReadOnlySpan<float> state)
    {
        var text = new StringBuilder(ImmersiveScripts.CONTROL).Append(".update([");
        for (var i = 0; i < state.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            var value = float.IsFinite(state[i]) ? state[i] : 0f;
            text.Append(value.ToString("R", CultureInfo.InvariantCulture));
        }
        return text.Append("])").ToString();
    }

    private void Send(string expression)
    {
        var page = _sessionPage;
        if (page == null || page.Dead || page.Session.IsDetached)
        {
            lock (_gate)
            {
                _pushing = false;
                _pendingPush = null;
            }
            return;
        }
        Evaluate(page, expression).ContinueWith(_ =>
        {
            string? next;
            lock (_gate)
            {
                next = _pendingPush;
                _pendingPush = null;
                _pushing = next != null;
            }
            if (next != null)
            {
                Send(next);
            }
        }, TaskScheduler.Default);
    }

    private static Task Evaluate(WebViewPage page, string expression) => Evaluate(page, expression, page.Document.MainWorldId);

    private static Task Evaluate(WebViewPage page, string expression, int context)
    {
        if (context == 0)
        {
            return Task.CompletedTask;
        }
        return page.Session.SendAsync("Runtime.evaluate", new { expression, contextId = context, silent = true, returnByValue = true })
            .ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
    }

    private void OnPageEvent(WebViewPage page, string method, JsonElement parameters)
    {
        switch (method)
        {
            case "Runtime.bindingCalled" when ChromiumBrowser.GetString(parameters, "name") == ImmersiveScripts.BINDING:
                var context = parameters.TryGetProperty("executionContextId", out var c) ? c.GetInt32() : 0;
                if (context != 0 && context == page.Document.MainWorldId)
                {
                    OnReport(page, context, ChromiumBrowser.GetString(parameters, "payload") ?? "");
                }
                break;
            case "Page.frameNavigated" when !parameters.GetProperty("frame").TryGetProperty("parentId", out _):
            case "Runtime.executionContextsCleared":
            case "Inspector.detached":
            case "Inspector.targetCrashed":
                // The document with the session is gone, and its session with it.
                if (Interlocked.CompareExchange(ref _sessionPage, null, page) == page)
                {
                    PostLeave();
                }
                break;
        }
    }

    private void OnReport(WebViewPage page, int context, string payload)
    {
        string? kind;
        string? message;
        try
        {
            using var document = JsonDocument.Parse(payload);
            kind = ChromiumBrowser.GetString(document.RootElement, "kind");
            message = ChromiumBrowser.GetString(document.RootElement, "message");
        }
        catch (JsonException)
        {
            return;
        }
        switch (kind)
        {
            case "runtime":
                // Sent only to a page that may have it; the script it runs is ours, in the page's own world.
                var allowed = !_destroyed && page == _currentPage() && _feature.Enabled && _feature.Sites.Allows(page.Url);
                if (allowed)
                {
                    Interlocked.Increment(ref _runtimesSent);
                }
                _ = Evaluate(page, allowed ? ImmersiveScripts.RuntimeDelivery.Value : ImmersiveScripts.REFUSAL, context);
                break;
            case "started":
                var refusal = Refusal(page);
                if (refusal != null)
                {
                    _refused.Warn($"{_objectName}: an immersive session was ended at once: {refusal}");
                    _ = Evaluate(page, ImmersiveScripts.CONTROL + ".end()");
                    return;
                }
                _sessionPage = page;
                _engine.Scheduler.Post(() => ImmersiveMode.Get(_engine).Enter(this));
                break;
            case "ended":
                if (Interlocked.CompareExchange(ref _sessionPage, null, page) == page)
                {
                    PostLeave();
                }
                break;
            case "failed":
                _refused.Warn($"{_objectName}: the immersive runtime could not be installed in {page.Url}: {message}");
                break;
        }
    }

    /// <summary>Why the page may not take over the view now, or null when it may.</summary>
    private string? Refusal(WebViewPage page)
    {
        if (_destroyed || page != _currentPage())
        {
            return "the page is no longer shown";
        }
        if (!_feature.Enabled)
        {
            return "immersive sessions are turned off";
        }
        if (!_feature.Sites.Allows(page.Url))
        {
            return $"the site of {page.Url} may not start immersive sessions";
        }
        var last = Interlocked.Read(ref _lastInputAt);
        if (last == long.MinValue || Environment.TickCount64 - last > GestureWindow.TotalMilliseconds)
        {
            return "the user did not click or type into the page just before";
        }
        return null;
    }

    private void PostLeave() => _engine.Scheduler.Post(() => ImmersiveMode.Find(_engine)?.Leave(this));

    /// <summary>The page's next documents follow the change; a load asked for after it comes after it.</summary>
    private void OnFeatureChanged() => _inOrder(async () =>
    {
        var page = _currentPage();
        if (page == null || page.Dead || page.Session.IsDetached || _destroyed)
        {
            return;
        }
        try
        {
            await ApplyScriptAsync(page).ConfigureAwait(false);
        }
        catch (DevToolsException e)
        {
            Log.Warning($"{_objectName}: the immersive setting could not be applied to the page: {e.Message}");
        }
    });

    /// <summary>Registers the script the feature asks for now in place of the one registered before.</summary>
    private async Task ApplyScriptAsync(WebViewPage page)
    {
        string? previous;
        lock (_gate)
        {
            previous = _scriptPage == page ? _scriptId : null;
            _scriptPage = page;
            _scriptId = null;
        }
        if (previous != null)
        {
            await page.Session.SendAsync("Page.removeScriptToEvaluateOnNewDocument", new { identifier = previous }).ConfigureAwait(false);
        }
        var script = _feature.Script;
        if (script == null)
        {
            return;
        }
        bool needsBinding;
        lock (_gate)
        {
            needsBinding = _bindingPage != page;
            _bindingPage = page;
        }
        if (needsBinding)
        {
            await page.Session.SendAsync("Runtime.addBinding", new { name = ImmersiveScripts.BINDING }).ConfigureAwait(false);
        }
        var added = await page.Session.SendAsync("Page.addScriptToEvaluateOnNewDocument", new { source = script, runImmediately = true }).ConfigureAwait(false);
        lock (_gate)
        {
            if (_scriptPage == page)
            {
                _scriptId = added.GetProperty("identifier").GetString();
            }
        }
    }
}
