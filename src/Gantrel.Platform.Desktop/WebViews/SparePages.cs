using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// Pages opened and set up in a new browser as soon as it is up, while the window opens and the scene is
/// built, so that the first views (the chrome and the home page) find their page ready instead of each
/// waiting for one to be created. What a spare page reports before a view takes it is kept and handed
/// to the view in order, as if it had listened from the start. Spares nobody took are closed after a while:
/// each is a renderer that costs memory.
/// </summary>
internal sealed class SparePages
{
    /// <summary>How long an untaken spare is kept.</summary>
    public static readonly TimeSpan KeepFor = TimeSpan.FromSeconds(20);

    private readonly ChromiumBrowser _browser;
    private readonly Queue<Task<Spare?>> _spares = new();
    private readonly object _gate = new();

    private SparePages(ChromiumBrowser browser) => _browser = browser;

    public ChromiumBrowser Browser => _browser;

    /// <summary>Starts opening <paramref name="count"/> pages of the given size, each set up by <paramref name="setUp"/>.</summary>
    public static SparePages Open(ChromiumBrowser browser, int count, int width, int height, Func<DevToolsSession, Task> setUp)
    {
        var pages = new SparePages(browser);
        for (var i = 0; i < count; i++)
        {
            pages._spares.Enqueue(OpenOne(browser, width, height, setUp));
        }
        _ = Task.Delay(KeepFor).ContinueWith(_ => pages.CloseUntaken(), TaskScheduler.Default);
        return pages;
    }

    /// <summary>
    /// Hands a spare page, set up, to <paramref name="attach"/>, whose answer receives the page's kept and
    /// future events; false when there is none left (or it failed to open).
    /// </summary>
    public async Task<bool> TakeAsync(Func<string, DevToolsSession, Action<string, JsonElement>> attach)
    {
        Task<Spare?> next;
        lock (_gate)
        {
            if (!_spares.TryDequeue(out next!))
            {
                return false;
            }
        }
        var spare = await next.ConfigureAwait(false);
        if (spare == null || spare.Session.IsDetached || !_browser.IsAlive)
        {
            return false;
        }
        spare.HandTo(attach(spare.TargetId, spare.Session));
        return true;
    }

    private static async Task<Spare?> OpenOne(ChromiumBrowser browser, int width, int height, Func<DevToolsSession, Task> setUp)
    {
        try
        {
            var (targetId, session) = await browser.CreatePageAsync(width, height).ConfigureAwait(false);
            var spare = new Spare(targetId, session);
            await setUp(session).ConfigureAwait(false);
            return spare;
        }
        catch (DevToolsException e)
        {
            Log.Info($"A spare page could not be prepared: {e.Message}");
            return null;
        }
    }

    private void CloseUntaken()
    {
        List<Task<Spare?>> left;
        lock (_gate)
        {
            left = _spares.ToList();
            _spares.Clear();
        }
        foreach (var task in left)
        {
            _ = task.ContinueWith(t =>
            {
                if (t.Result is { } spare && _browser.IsAlive)
                {
                    _ = _browser.ClosePageAsync(spare.TargetId, spare.Session);
                }
            }, TaskScheduler.Default);
        }
    }

    /// <summary>An opened page that keeps its events until a view takes it.</summary>
    private sealed class Spare
    {
        private readonly object _gate = new();
        private readonly List<(string Method, JsonElement Parameters)> _kept = new();
        private Action<string, JsonElement>? _receiver;

        public Spare(string targetId, DevToolsSession session)
        {
            TargetId = targetId;
            Session = session;
            session.EventReceived += OnEvent;
        }

        public string TargetId { get; }

        public DevToolsSession Session { get; }

        public void HandTo(Action<string, JsonElement> receiver)
        {
            // Under the lock, so that an event arriving meanwhile waits until the kept ones went first.
            lock (_gate)
            {
                foreach (var (method, parameters) in _kept)
                {
                    try
                    {
                        receiver(method, parameters);
                    }
                    catch (Exception e)
                    {
                        // As the connection treats a live event that a handler could not read.
                        Log.Warning($"The browser event {method} could not be handled: {e.Message}");
                    }
                }
                _kept.Clear();
                _receiver = receiver;
            }
        }

        private void OnEvent(string method, JsonElement parameters)
        {
            lock (_gate)
            {
                if (_receiver == null)
                {
                    // The parameters live only during the call.
                    _kept.Add((method, parameters.ValueKind == JsonValueKind.Undefined ? parameters : parameters.Clone()));
                    return;
                }
                _receiver(method, parameters);
            }
        }
    }
}
