using System.Diagnostics;

namespace Gantrel.Session;

using Gantrel.Engine.Core;
using Gantrel.Windowing;

/// <summary>
/// Keeps the session file up to date as windows and tabs change. It looks a few times a second (a
/// snapshot of a few windows costs next to nothing) and writes once the session has stayed the same for
/// a moment, or at the latest a few seconds after the first change, so that a burst of changes (a
/// window dragged, pages loading) is one write. Writes run off the frame thread, one at a time; the last
/// snapshot taken is written when the scene ends. A write the disk refuses is tried again with the next one.
/// </summary>
public sealed class SessionKeeper : Component
{
    private static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan QuietBeforeWrite = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(5);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private WindowManager? _windowManager;
    private SessionFile? _file;
    private TimeSpan _lastLook = -LookEvery;
    private string? _taken;
    private volatile string? _written;
    private TimeSpan _takenAt;
    private TimeSpan _firstUnwrittenAt;
    private Task _writing = Task.CompletedTask;

    /// <param name="written">the session the file holds already (the one restored), so that it is not written again unchanged</param>
    internal void Init(WindowManager windowManager, SessionFile file, SessionSnapshot? written)
    {
        _windowManager = windowManager;
        _file = file;
        _written = written == null ? null : SessionFile.Serialize(written);
        _taken = _written;
    }

    /// <summary>Waits for the write under way, if any (tests).</summary>
    internal Task Idle() => _writing;

    protected override void Update()
    {
        if (_windowManager == null || _file == null)
        {
            return;
        }
        var now = _clock.Elapsed;
        if (now - _lastLook < LookEvery)
        {
            return;
        }
        _lastLook = now;
        var snapshot = SessionCapture.Take(_windowManager);
        if (snapshot == null)
        {
            return;
        }
        var text = SessionFile.Serialize(snapshot);
        if (text != _taken)
        {
            if (_taken == _written)
            {
                _firstUnwrittenAt = now;
            }
            _taken = text;
            _takenAt = now;
        }
        if (_taken != _written && _writing.IsCompleted && (now - _takenAt >= QuietBeforeWrite || now - _firstUnwrittenAt >= LongestWait))
        {
            var file = _file;
            var pending = _taken;
            _writing = Task.Run(() => file.Write(pending)).ContinueWith(t =>
            {
                if (t.Result)
                {
                    _written = pending;
                }
            }, TaskScheduler.Default);
        }
    }

    protected override void OnDestroy()
    {
        if (_file == null)
        {
            return;
        }
        _writing.Wait(TimeSpan.FromSeconds(5));
        if (_taken != null && _taken != _written && _file.Write(_taken))
        {
            _written = _taken;
        }
    }
}
