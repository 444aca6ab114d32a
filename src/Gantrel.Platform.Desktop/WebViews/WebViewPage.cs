namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>The browser page behind a view, replaced when the browser or the renderer died.</summary>
internal sealed class WebViewPage
{
    private readonly object _settleGate = new();
    private int _agentContext;
    private int _settlements;
    private bool _streamWhenSettled;
    private volatile string? _mainFrameId;
    private volatile PageDocument _document;
    private volatile string? _url;

    public WebViewPage(ChromiumBrowser browser, string targetId, DevToolsSession session)
    {
        Browser = browser;
        TargetId = targetId;
        Session = session;
        _document = new PageDocument(this);
    }

    /// <summary>The main frame's document now: the page's first empty one until something was committed.</summary>
    public PageDocument Document => _document;

    /// <summary>The main frame committed a new document; the old one gets nothing more.</summary>
    public PageDocument NewDocument()
    {
        var next = new PageDocument(this);
        var previous = _document;
        _document = next;
        previous.Replace();
        return next;
    }

    public ChromiumBrowser Browser { get; }

    public string TargetId { get; }

    public DevToolsSession Session { get; }

    /// <summary>Guards the video state, which the event thread and the command queue both touch.</summary>
    public object Gate { get; } = new();

    public string? MainFrameId
    {
        get => _mainFrameId;
        set => _mainFrameId = value;
    }

    /// <summary>The main frame's isolated world of the watcher; 0 while there is none.</summary>
    public int AgentContext
    {
        get => Volatile.Read(ref _agentContext);
        set => Volatile.Write(ref _agentContext, value);
    }

    public bool Screencasting { get; set; }

    /// <summary>The viewport size last given to the page, in pixels.</summary>
    public (int Width, int Height) AppliedSize { get; set; }

    /// <summary>The request of the main frame's latest document, and why it failed (the browser's "net::…" text) if it did.</summary>
    public (string? RequestId, string? Error) DocumentRequest { get; set; }

    /// <summary>How often the main frame has committed a document or stopped loading so far.</summary>
    public int Settlements
    {
        get
        {
            lock (_settleGate)
            {
                return _settlements;
            }
        }
    }

    /// <summary>
    /// A screencast start sent after <paramref name="settlementsBefore"/> settlements was refused; it is to
    /// be sent again once the main frame settles. False when it has settled since, and the start may be sent again now.
    /// </summary>
    public bool StreamWhenSettled(int settlementsBefore)
    {
        lock (_settleGate)
        {
            if (_settlements != settlementsBefore)
            {
                return false;
            }
            _streamWhenSettled = true;
            return true;
        }
    }

    /// <summary>The main frame committed a document or stopped loading; true when a refused screencast start waited for that.</summary>
    public bool Settled()
    {
        lock (_settleGate)
        {
            _settlements++;
            var waiting = _streamWhenSettled;
            _streamWhenSettled = false;
            return waiting;
        }
    }

    /// <summary>Its renderer crashed or hangs: commands no longer reach it, and the next load opens a new page.</summary>
    public volatile bool Dead;

    /// <summary>A dialog of the page waits for the user: the page answers nothing until then, and is not hung.</summary>
    public volatile bool DialogOpen;

    /// <summary>The main frame's address as the browser last reported it.</summary>
    public string? Url
    {
        get => _url;
        set => _url = value;
    }

    public string? ZoomScriptId { get; set; }

    public bool FeedVideoLayer { get; set; }

    public VideoRect VideoRect { get; set; }

    public bool IsMainFrame(string? frameId)
    {
        var main = _mainFrameId;
        return frameId != null && (main == null || main == frameId);
    }
}
