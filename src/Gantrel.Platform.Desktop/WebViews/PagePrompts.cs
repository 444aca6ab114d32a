using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Input;

/// <summary>
/// The prompts of one view, shown one at a time on its overlay page, the oldest first. While one is
/// shown the view's pointer and keys belong to it, so the page behind cannot be used around it. A
/// tooltip is drawn only while no prompt is shown and takes no input.
/// </summary>
internal sealed class PagePrompts
{
    private const string SHOW = "window.__gantrelPrompt.show";
    private const string TOOLTIP = "window.__gantrelPrompt.tooltip";
    private const string REPLY = "window.__gantrelPrompt.reply";

    /// <summary>How long the overlay page stays open once nothing is shown: prompts come in runs, and each page costs memory.</summary>
    public static readonly TimeSpan KeptOpenWhileIdle = TimeSpan.FromSeconds(20);

    private readonly object _gate = new();
    private readonly List<PagePrompt> _waiting = new();
    private readonly SerialWork _work = new();
    private readonly OverlayPage _overlay;
    private readonly Action<PagePrompt?> _shownChanged;
    private PagePrompt? _shown;
    private PagePrompt? _toldShown;
    private Timer? _idle;
    private long _hides;
    private string? _tooltip;

    /// <param name="shownChanged">the prompt up now (null: none), told at each change, in order</param>
    public PagePrompts(DesktopWebViewFactory factory, ScreencastDecoder decoder, Func<(int Width, int Height)> size, Action<PagePrompt?> shownChanged)
    {
        _shownChanged = shownChanged;
        _overlay = new OverlayPage(factory, decoder, size, "prompt.html", OnMessage, () => Abandon(_ => true));
    }

    /// <summary>Whether a prompt is up, and with it takes the view's input.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _shown != null;
            }
        }
    }

    /// <summary>The prompt shown now (tests look at it).</summary>
    internal PagePrompt? Shown
    {
        get
        {
            lock (_gate)
            {
                return _shown;
            }
        }
    }

    internal Task Idle() => _work.Idle();

    public void Open(PagePrompt prompt)
    {
        lock (_gate)
        {
            _waiting.Add(prompt);
        }
        ShowNext();
    }

    /// <summary>Abandons the prompts that match, shown or waiting; the next one shows.</summary>
    public void Abandon(Func<PagePrompt, bool> which)
    {
        var gone = new List<PagePrompt>();
        lock (_gate)
        {
            gone.AddRange(_waiting.Where(which));
            _waiting.RemoveAll(p => gone.Contains(p));
            if (_shown != null && which(_shown))
            {
                gone.Add(_shown);
                _shown = null;
            }
        }
        foreach (var prompt in gone)
        {
            prompt.Abandon();
        }
        if (gone.Count > 0)
        {
            ShowNext();
        }
    }

    /// <summary>A tooltip at a point of the view, or none (null text).</summary>
    public void Tooltip(string? text, float x, float y)
    {
        lock (_gate)
        {
            _tooltip = string.IsNullOrEmpty(text) ? null : text;
            if (_shown != null)
            {
                return;
            }
        }
        var tooltip = _tooltip;
        _work.Enqueue(async () =>
        {
            if (tooltip == null)
            {
                await _overlay.CallAsync(TOOLTIP, "{\"text\":null}").ConfigureAwait(false);
                if (!IsOpen)
                {
                    HideOverlay();
                }
                return;
            }
            await _overlay.ShowAsync(TOOLTIP, JsonSerializer.Serialize(new { text = tooltip, x, y })).ConfigureAwait(false);
        });
    }

    // Input waits behind the showing of the prompt, so that nothing typed at once goes astray.
    public void Click(float x, float y, int clickCount) => WhenShown(() => _overlay.Click(x, y, clickCount));

    public void Move(float x, float y) => WhenShown(() => _overlay.Move(x, y));

    /// <param name="repeat">the key is held (it came again in the next frame)</param>
    /// <param name="typedKey">the key that typed it, as the keyboard stated it</param>
    public void Key(string key, bool repeat, PageKey? typedKey) => WhenShown(() => _overlay.Key(key, repeat, typedKey));

    /// <summary>Evaluates an expression in the overlay page once what was asked before is shown (tests look inside).</summary>
    internal Task<string> ReadAsync(string expression)
    {
        var read = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Enqueue(async () => read.TrySetResult(await _overlay.ReadAsync(expression).ConfigureAwait(false)));
        return read.Task;
    }

    private void WhenShown(Action input) => _work.Enqueue(() =>
    {
        input();
        return Task.CompletedTask;
    });

    public void Close()
    {
        lock (_gate)
        {
            _idle?.Dispose();
            _idle = null;
        }
        Abandon(_ => true);
        _work.Enqueue(_overlay.CloseAsync);
    }

    private void ShowNext()
    {
        PagePrompt? next;
        lock (_gate)
        {
            if (_shown != null && !_shown.IsSettled)
            {
                return;
            }
            next = _waiting.Count > 0 ? _waiting[0] : null;
            if (next != null)
            {
                _waiting.RemoveAt(0);
            }
            _shown = next;
        }
        TellShown();
        if (next == null)
        {
            _work.Enqueue(() =>
            {
                if (!IsOpen)
                {
                    HideOverlay();
                }
                return Task.CompletedTask;
            });
            return;
        }
        var details = JsonSerializer.Serialize(new { id = next.Id, kind = next.Kind, details = next.Details });
        _work.Enqueue(() => IsCurrent(next) ? _overlay.ShowAsync(SHOW, details) : Task.CompletedTask);
    }

    /// <summary>Hides the overlay and closes its page if nothing has been shown on it for a while.</summary>
    private void HideOverlay()
    {
        _overlay.Hide();
        var hide = Interlocked.Increment(ref _hides);
        lock (_gate)
        {
            _idle?.Dispose();
            _idle = new Timer(_ => _work.Enqueue(() =>
                Interlocked.Read(ref _hides) == hide && !IsOpen && _tooltip == null ? _overlay.ReleaseAsync() : Task.CompletedTask),
                null, KeptOpenWhileIdle, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Whether the overlay's page is open in the browser (tests look).</summary>
    internal bool OverlayPageOpen => _overlay.IsOpen;

    private void TellShown()
    {
        lock (_gate)
        {
            if (_shown != _toldShown)
            {
                _toldShown = _shown;
                _shownChanged(_shown);
            }
        }
    }

    private bool IsCurrent(PagePrompt prompt)
    {
        lock (_gate)
        {
            return _shown == prompt;
        }
    }

    /// <summary>What the overlay page says: an answer to the prompt shown, or a question about it.</summary>
    private void OnMessage(JsonElement message)
    {
        var id = message.TryGetProperty("id", out var idElement) && idElement.TryGetInt64(out var value) ? value : 0;
        PagePrompt? prompt;
        lock (_gate)
        {
            prompt = _shown?.Id == id ? _shown : null;
        }
        if (prompt == null)
        {
            return;
        }
        if (message.TryGetProperty("request", out var request))
        {
            object? reply;
            try
            {
                reply = prompt.Requests?.Invoke(request);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                reply = new { error = e.Message };
            }
            var json = JsonSerializer.Serialize(new { id, reply });
            _work.Enqueue(() => _overlay.CallAsync(REPLY, json));
            return;
        }
        lock (_gate)
        {
            if (_shown == prompt)
            {
                _shown = null;
            }
        }
        try
        {
            prompt.Answer(message.TryGetProperty("answer", out var answer) ? answer : default);
        }
        catch (Exception e)
        {
            Log.Warning($"A page's prompt could not be answered: {e.Message}");
        }
        ShowNext();
    }
}
