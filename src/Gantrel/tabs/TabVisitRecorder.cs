namespace Gantrel.Tabs;

using Gantrel.App;
using Gantrel.History;
using Gantrel.Shared;

/// <summary>
/// Records one tab's visits in the history: a new visit per document and per lasting same-document
/// change, a correction of the visit just recorded when the change is a redirect or a burst of
/// same-document changes, and the title of a page whose title arrives after its address. The stored
/// visit keeps a URL action of its own: the one given in is also the tab's back/forward entry, whose
/// title changes with the page, and sharing it would make the visit look titled already.
/// </summary>
internal sealed class TabVisitRecorder
{
    private readonly HistoryManager _historyManager;
    private readonly string _windowId;
    private readonly string _tabId;
    private readonly SameDocumentVisitRule _sameDocument;
    private HistoryEvent? _previous;

    public TabVisitRecorder(HistoryManager historyManager, string windowId, string tabId, SameDocumentVisitRule? sameDocument = null)
    {
        _historyManager = historyManager;
        _windowId = windowId;
        _tabId = tabId;
        _sameDocument = sameDocument ?? new SameDocumentVisitRule();
    }

    /// <summary>The last visit this tab recorded, or null.</summary>
    public HistoryEvent? Previous => _previous;

    /// <param name="urlAction">the change, as the tab's navigator keeps it</param>
    /// <param name="previousUrl">the tab's address before the change</param>
    public void Record(UrlAction urlAction, string previousUrl)
    {
        var stored = new UrlAction(urlAction.Url, urlAction.Title, urlAction.Type);
        // The visit just recorded ended up here: correct it rather than record a second one. A page that
        // left no visit of its own (a built-in page, a page restored by going back) has none to correct,
        // and correcting the last one would overwrite a different page's visit.
        var recordedHere = _previous?.UrlAction?.Url == previousUrl;
        if (recordedHere && RedirectRule.IsRedirect(previousUrl, urlAction.Url))
        {
            _previous!.UrlAction = stored;
            _historyManager.UpdateEvent(_previous);
            return;
        }
        if (recordedHere && _sameDocument.UpdatesLastVisit(urlAction.Type))
        {
            // A title the document already had stays when the change brings none.
            if (string.IsNullOrEmpty(stored.Title))
            {
                stored.Title = _previous!.UrlAction!.Title;
            }
            _previous!.UrlAction = stored;
            _previous.Timestamp = Utils.GetUnixTimestamp();
            _historyManager.UpdateEvent(_previous);
            _sameDocument.Recorded(urlAction.Type, asNewVisit: false);
            return;
        }
        var historyEvent = new HistoryEvent
        {
            WindowId = _windowId,
            TabId = _tabId,
            Type = HistoryEventType.UrlAction,
            UrlAction = stored,
        };
        _previous = _historyManager.AddEvent(historyEvent);
        _sameDocument.Recorded(urlAction.Type, asNewVisit: true);
    }

    /// <summary>
    /// The title of the page at <paramref name="url"/> arrived: it goes into the last visit if that visit
    /// is of this address and has no title yet; a recorded title is never replaced.
    /// </summary>
    public void TitleArrived(string title, string url)
    {
        if (_previous?.UrlAction is { } recorded && string.IsNullOrEmpty(recorded.Title) && !string.IsNullOrEmpty(title) && recorded.Url == url)
        {
            recorded.Title = title;
            _historyManager.UpdateEvent(_previous);
        }
    }
}
