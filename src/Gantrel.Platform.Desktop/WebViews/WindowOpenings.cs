namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// What a view's page asked for when it opened windows, as the browser announced each before creating
/// it: whether it was blocked (no user gesture, a site not allowed).
/// </summary>
internal sealed class WindowOpenings
{
    /// <summary>An announcement older than this belongs to no window any more.</summary>
    private static readonly TimeSpan Memory = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly Queue<(bool Blocked, DateTime At)> _requests = new();

    /// <summary>The page is about to open a window; the browser creates it next unless it is closed as blocked.</summary>
    public void Requested(bool blocked)
    {
        lock (_gate)
        {
            _requests.Enqueue((blocked, DateTime.UtcNow));
            while (_requests.Count > 32)
            {
                _requests.Dequeue();
            }
        }
    }

    /// <summary>Whether the window now created was one the page may not open.</summary>
    public bool TakeBlocked()
    {
        lock (_gate)
        {
            var now = DateTime.UtcNow;
            while (_requests.Count > 0)
            {
                var (blocked, at) = _requests.Dequeue();
                if (now - at <= Memory)
                {
                    return blocked;
                }
            }
            return false;
        }
    }
}
