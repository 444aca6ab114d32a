using System.Runtime.InteropServices;

namespace Gantrel.Engine.Raylib;

/// <summary>
/// Watches connections to the X server from a thread of its own and signals as soon as one becomes
/// readable: the raw-input connection, so that a sleeping window wakes at the first key, button or
/// pointer motion, and the window's own connection where it is known, for resizes, closes and focus.
/// It only looks at the sockets; the window's thread reads the events and then says so with
/// <see cref="Drained"/>, after which the watch looks again. Nothing wakes it while nothing arrives.
/// </summary>
internal sealed unsafe class X11InputWatch : IDisposable
{
    private const short POLLIN = 0x001;
    private const short POLLERR = 0x008;
    private const short POLLHUP = 0x010;
    private const int LOOK_AGAIN_MS = 250;

    private readonly int[] _fds;
    private readonly int[] _stopPipe = new int[2];
    private readonly AutoResetEvent _arrived = new(false);
    private readonly SemaphoreSlim _drained = new(0, 1);
    private readonly Thread _thread;
    private volatile bool _stopping;

    /// <param name="fds">the sockets to watch; a negative one is left out</param>
    public X11InputWatch(params int[] fds)
    {
        _fds = fds.Where(fd => fd >= 0).ToArray();
        fixed (int* ends = _stopPipe)
        {
            if (Pipe(ends) != 0)
            {
                _stopPipe[0] = _stopPipe[1] = -1;
            }
        }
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
        // The stop pipe's end comes last; without it the watch looks again now and then to see whether it should stop.
        var count = _fds.Length + (_stopPipe[0] >= 0 ? 1 : 0);
        var polls = stackalloc PollFd[count];
        for (var i = 0; i < _fds.Length; i++)
        {
            polls[i] = new PollFd { Fd = _fds[i], Events = POLLIN };
        }
        if (_stopPipe[0] >= 0)
        {
            polls[count - 1] = new PollFd { Fd = _stopPipe[0], Events = POLLIN };
        }
        var timeout = _stopPipe[0] >= 0 ? -1 : LOOK_AGAIN_MS;
        while (!_stopping)
        {
            var failed = false;
            for (var i = 0; i < count; i++)
            {
                polls[i].Revents = 0;
            }
            var ready = PollMany(polls, (ulong)count, timeout);
            for (var i = 0; i < _fds.Length; i++)
            {
                failed |= (polls[i].Revents & (POLLERR | POLLHUP)) != 0;
            }
            if (_stopping || failed)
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
        if (_stopPipe[1] >= 0)
        {
            byte one = 1;
            _ = Write(_stopPipe[1], &one, 1);
        }
        if (_thread.Join(TimeSpan.FromSeconds(1)))
        {
            _arrived.Dispose();
            _drained.Dispose();
            foreach (var end in _stopPipe)
            {
                if (end >= 0)
                {
                    _ = Close(end);
                }
            }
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
    private static extern int PollMany(PollFd* fds, ulong count, int timeoutMs);

    [DllImport("libc", EntryPoint = "pipe")]
    private static extern int Pipe(int* ends);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int fd, byte* buffer, nuint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
