namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// Makes sure the view ends up with the page's last picture. The browser captures a screencast frame
/// only while fewer than two frames wait for their acknowledgement; what it paints meanwhile is dropped
/// and never sent later. So when a frame arrives while an earlier one is still unacknowledged (a busy
/// machine, quick changes such as a tab switch redrawing the chrome several times), the last paint may
/// be missing and the view would show a stale picture until the page changes again. Once the frames
/// have been quiet for a moment and every acknowledgement is answered, a fresh frame is asked for.
/// </summary>
internal sealed class ScreencastCatchUp : IDisposable
{
    public static readonly TimeSpan DefaultQuietPeriod = TimeSpan.FromMilliseconds(150);

    private readonly object _gate = new();
    private readonly Action _askForFreshFrame;
    private readonly TimeSpan _quietPeriod;
    private readonly Timer _timer;
    private int _unanswered;
    private bool _mayHaveMissed;
    private bool _disposed;

    /// <param name="askForFreshFrame">called on a timer thread once a frame may have been dropped and the page is quiet</param>
    public ScreencastCatchUp(Action askForFreshFrame, TimeSpan? quietPeriod = null)
    {
        _askForFreshFrame = askForFreshFrame;
        _quietPeriod = quietPeriod ?? DefaultQuietPeriod;
        _timer = new Timer(_ => OnQuiet());
    }

    /// <summary>A frame arrived and its acknowledgement was sent; the task ends when the browser answered it.</summary>
    public void FrameAcknowledged(Task acknowledgement)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            if (_unanswered > 0)
            {
                _mayHaveMissed = true;
            }
            _timer.Change(_quietPeriod, Timeout.InfiniteTimeSpan);
            if (acknowledgement.IsCompleted)
            {
                return;
            }
            _unanswered++;
        }
        acknowledgement.ContinueWith(_ => Answered(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _timer.Dispose();
        }
    }

    private void Answered()
    {
        lock (_gate)
        {
            _unanswered--;
        }
    }

    private void OnQuiet()
    {
        lock (_gate)
        {
            if (_disposed || !_mayHaveMissed)
            {
                return;
            }
            if (_unanswered > 0)
            {
                // The browser has not taken every acknowledgement yet: a fresh frame asked for now could be dropped too.
                _timer.Change(_quietPeriod, Timeout.InfiniteTimeSpan);
                return;
            }
            _mayHaveMissed = false;
        }
        _askForFreshFrame();
    }
}
