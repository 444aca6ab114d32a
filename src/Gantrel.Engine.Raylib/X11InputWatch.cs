using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Watches the raw-input connection to the X server from a thread of its own and signals as soon as
/// it becomes readable, so that a sleeping window wakes at the first key, button or pointer motion
/// instead of at its next nap. It only looks at the socket; the window's thread reads the events and
/// then says so with <see cref="Drained"/>, after which the watch looks again.
/// </summary>
internal sealed unsafe class X11InputWatch : IDisposable
{
    private const short POLLIN = 0x001;
    private const short POLLERR = 0x008;
    private const short POLLHUP = 0x010;
    private const int LOOK_AGAIN_MS = 250;

    private readonly int _fd;
    private readonly AutoResetEvent _arrived = new(false);
    private readonly SemaphoreSlim _drained = new(0, 1);
    private readonly Thread _thread;
    private volatile bool _stopping;

    public X11InputWatch(int fd)
    {
        _fd = fd;
        _thread = new Thread(Watch) { IsBackground = true, Name = "X input watch" };
        _thread.Start();
    }

    /// <summary>Set when input arrived on the connection; a wait on it clears it.</summary>
    public WaitHandle Arrived => _arrived;

    /// <summary>The window's thread read the connection's events: watch for the next ones.</summary>
    public void Drained()
    {
        if (_drained.CurrentCount == 0)
        {
            try
            {
                _drained.Release();
            }
            catch (SemaphoreFullException)
            {
                // Released meanwhile by another call; once is enough.
            }
        }
    }

    private void Watch()
    {
        var poll = new PollFd { Fd = _fd, Events = POLLIN };
        while (!_stopping)
        {
            poll.Revents = 0;
            var ready = PollOne(&poll, 1, LOOK_AGAIN_MS);
            if (_stopping || (ready > 0 && (poll.Revents & (POLLERR | POLLHUP)) != 0))
            {
                return;
            }
            if (ready > 0)
            {
                _arrived.Set();
                // Until the events are read the socket stays readable; a window busy for long is looked
                // at again after a while rather than waited for for ever.
                _drained.Wait(LOOK_AGAIN_MS);
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        Drained();
        if (_thread.Join(TimeSpan.FromSeconds(1)))
        {
            _arrived.Dispose();
            _drained.Dispose();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static extern int PollOne(PollFd* fds, ulong count, int timeoutMs);
}
