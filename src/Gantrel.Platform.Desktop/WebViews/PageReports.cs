using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Shared;

/// <summary>
/// What the plug-in tells the application about the page it shows: address, title, focused element,
/// cursor and video position. Each report goes out only when it changes.
/// </summary>
internal sealed class PageReports
{
    private readonly object _gate = new();
    private readonly ViewCallbacks _view;
    private readonly ScreencastDecoder _decoder;
    private readonly int _videoTextureHandle;
    private readonly string _pagesFolder;
    private readonly Queue<(string Type, string Url)> _historyHints = new();

    // What the application was last told. It starts out believing in an untitled page without focus or video.
    private string? _toldTitle = "";
    private string? _toldActiveElement = "";
    private string? _toldCursor;
    private string? _toldVideoRect = PluginMessages.VideoRectChanged(0, 0, 0, 0);
    private string _documentTitle = "";
    private volatile bool _pointerInside;
    private volatile PageDocument? _believedDocument;

    /// <param name="pagesFolder">the packaged pages, whose file URLs are reported so that the system knows them again</param>
    public PageReports(ViewCallbacks view, ScreencastDecoder decoder, int videoTextureHandle, string pagesFolder)
    {
        _view = view;
        _decoder = decoder;
        _videoTextureHandle = videoTextureHandle;
        _pagesFolder = pagesFolder;
    }

    /// <summary>
    /// The document whose load the application has received: what it sends from now on is meant for that
    /// one. Null until the first load was delivered.
    /// </summary>
    public PageDocument? BelievedDocument => _believedDocument;

    /// <summary>Whether the pointer is over the page; cursor reports from the page count only then.</summary>
    public bool PointerInside
    {
        get => _pointerInside;
        set => _pointerInside = value;
    }

    /// <summary>The main frame got a new document (or an error page): what the old one said is gone.</summary>
    public void DocumentReplaced()
    {
        lock (_gate)
        {
            _historyHints.Clear();
            _documentTitle = "";
        }
    }

    public void DocumentLoaded(string url, PageDocument document)
    {
        lock (_gate)
        {
            // A new document has no title yet; the application takes the title of this message as the page's.
            _toldTitle = "";
        }
        var message = PluginMessages.UrlChanged(PackagedPageUrl.ToReported(url, _pagesFolder), "", UrlActionType.Load);
        _view.Send("HandleMessage", message, () => _believedDocument = document);
    }

    public void NavigatedWithinDocument(string url, string? navigationType)
    {
        string type;
        string title;
        lock (_gate)
        {
            var hint = TakeHistoryHint(url);
            type = navigationType switch
            {
                "fragment" => UrlActionType.HashChange,
                "historyApi" when hint == "replace" => UrlActionType.ReplaceState,
                _ => UrlActionType.PushState,
            };
            title = _documentTitle;
            _toldTitle = title;
        }
        _view.Send("HandleMessage", PluginMessages.UrlChanged(PackagedPageUrl.ToReported(url, _pagesFolder), title, type));
    }

    /// <summary>A report of the plug-in's watcher in the page's isolated world.</summary>
    public void AgentReport(WebViewPage page, JsonElement report)
    {
        switch (ChromiumBrowser.GetString(report, "kind"))
        {
            case "title":
                var title = ChromiumBrowser.GetString(report, "value") ?? "";
                bool tellTitle;
                lock (_gate)
                {
                    _documentTitle = title;
                    tellTitle = title != _toldTitle;
                    _toldTitle = title;
                }
                if (tellTitle)
                {
                    _view.Send("HandleMessage", PluginMessages.TitleChanged(title));
                }
                break;
            case "active":
                var active = ChromiumBrowser.GetString(report, "value") == PluginMessages.TEXT_INPUT ? PluginMessages.TEXT_INPUT : "";
                if (Tell(ref _toldActiveElement, active))
                {
                    _view.Send("HandleMessage", PluginMessages.ActiveElementTypeChanged(active));
                }
                break;
            case "cursor":
                // A report about a move from before the pointer left the page is out of date.
                if (_pointerInside)
                {
                    ReportCursor(ChromiumBrowser.GetString(report, "value") ?? "default");
                }
                break;
            case "video":
                VideoMoved(page, report.GetProperty("rect"));
                break;
            case "videoPlay":
                if (_videoTextureHandle != 0 && report.TryGetProperty("id", out var id))
                {
                    _view.Send("HandleInitialVideoPlayRequest", id.GetRawText());
                }
                break;
            case "nav":
                lock (_gate)
                {
                    _historyHints.Enqueue((ChromiumBrowser.GetString(report, "type") ?? "", ChromiumBrowser.GetString(report, "url") ?? ""));
                    while (_historyHints.Count > 16)
                    {
                        _historyHints.Dequeue();
                    }
                }
                break;
        }
    }

    public void ReportCursor(string cursor)
    {
        if (Tell(ref _toldCursor, cursor))
        {
            _view.Send("HandleCursorTypeChange", cursor);
        }
    }

    /// <summary>The watcher's report of how the history API reached the URL (push or replace), if it came.</summary>
    private string? TakeHistoryHint(string url)
    {
        while (_historyHints.Count > 0)
        {
            var (type, hintUrl) = _historyHints.Dequeue();
            if (hintUrl == url)
            {
                return type;
            }
        }
        return null;
    }

    private void VideoMoved(WebViewPage page, JsonElement rect)
    {
        var value = new VideoRect(
            rect.GetProperty("x").GetSingle(), rect.GetProperty("y").GetSingle(),
            rect.GetProperty("width").GetSingle(), rect.GetProperty("height").GetSingle());
        var message = PluginMessages.VideoRectChanged(value.X, value.Y, value.Width, value.Height);
        bool feed;
        lock (page.Gate)
        {
            page.VideoRect = value;
            feed = page.FeedVideoLayer;
        }
        _decoder.SetVideo(value.X, value.Y, value.Width, value.Height, feed);
        if (Tell(ref _toldVideoRect, message))
        {
            _view.Send("HandleMessage", message);
        }
    }

    private bool Tell(ref string? told, string value)
    {
        lock (_gate)
        {
            if (told == value)
            {
                return false;
            }
            told = value;
            return true;
        }
    }
}
