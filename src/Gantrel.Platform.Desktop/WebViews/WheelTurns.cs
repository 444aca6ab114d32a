namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// The wheel turns sent to a page that may not have scrolled it yet: the browser scrolls for a wheel
/// after it has taken the event, so a key sent right after would be overtaken by the wheel's scroll.
/// </summary>
internal sealed class WheelTurns
{
    /// <summary>What the browser is given to scroll for the last turn after answering for it.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(50);

    /// <summary>At most this long a key waits for the wheel, whatever the browser does.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(300);

    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;
    private DateTime _lastSentUtc = DateTime.MinValue;

    public void Sent(Task turn)
    {
        lock (_gate)
        {
            _last = turn;
            _lastSentUtc = DateTime.UtcNow;
        }
    }

    /// <summary>Completes once the last turn was answered and its scroll had time to land; at once when no turn is recent.</summary>
    public async Task Landed()
    {
        Task last;
        DateTime sent;
        lock (_gate)
        {
            last = _last;
            sent = _lastSentUtc;
        }
        var since = DateTime.UtcNow - sent;
        if (since >= MaxWait)
        {
            return;
        }
        try
        {
            await last.WaitAsync(MaxWait - since).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A failed or slow turn holds the key no longer; its failure is reported where it was sent.
            return;
        }
        var settle = SettleTime - (DateTime.UtcNow - sent);
        if (settle > TimeSpan.Zero)
        {
            await Task.Delay(settle).ConfigureAwait(false);
        }
    }
}
