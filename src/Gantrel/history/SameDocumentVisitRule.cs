namespace Gantrel.History;

using Gantrel.Shared;

/// <summary>
/// Keeps one document from flooding the history. URL changes inside a document (push or replace state,
/// a new fragment) cost a page nothing, so a page can make thousands of them; were each a visit, the
/// start-up trim, which keeps only the newest rows, would push every other page's visits out. So a
/// document's same-document change becomes a visit of its own only when the document's last visit is
/// at least <see cref="MERGE_WINDOW_MS"/> old and the document has fewer than
/// <see cref="MAX_VISITS_PER_DOCUMENT"/> visits; otherwise it updates the document's last visit
/// (address, title, time). A page load always starts a new document.
/// </summary>
public sealed class SameDocumentVisitRule
{
    public const int MAX_VISITS_PER_DOCUMENT = 20;
    public const long MERGE_WINDOW_MS = 3000;

    private readonly Func<long> _clockMs;
    private int _documentVisits;
    private long _lastVisitAt;

    /// <param name="clockMs">a monotonic clock in milliseconds; <see cref="Environment.TickCount64"/> by default</param>
    public SameDocumentVisitRule(Func<long>? clockMs = null)
    {
        _clockMs = clockMs ?? (() => Environment.TickCount64);
    }

    public static bool IsSameDocumentChange(string? urlActionType) =>
        urlActionType == UrlActionType.PushState || urlActionType == UrlActionType.ReplaceState || urlActionType == UrlActionType.HashChange;

    /// <summary>
    /// Whether the change of that type should update the document's last visit rather than add one.
    /// Call it for every change that is recorded, then <see cref="Recorded"/> once it has been.
    /// </summary>
    public bool UpdatesLastVisit(string? urlActionType)
    {
        if (!IsSameDocumentChange(urlActionType) || _documentVisits == 0)
        {
            return false;
        }
        return _documentVisits >= MAX_VISITS_PER_DOCUMENT || _clockMs() - _lastVisitAt < MERGE_WINDOW_MS;
    }

    /// <summary>A change of that type was recorded, as a new visit or as an update of the last one.</summary>
    public void Recorded(string? urlActionType, bool asNewVisit)
    {
        if (!IsSameDocumentChange(urlActionType))
        {
            _documentVisits = 1;
        }
        else if (asNewVisit)
        {
            _documentVisits++;
        }
        _lastVisitAt = _clockMs();
    }
}
