using System.Collections.Concurrent;

namespace Gantrel.Engine.Rendering;

using Gantrel.Engine.Scheduling;

/// <summary>
/// Pixels for native textures. Any thread publishes frames; the newest frame wins. The render thread
/// takes the pending frame once per draw and uploads it; the frame it took stays readable as Current.
/// </summary>
public sealed class TextureStore
{
    private readonly ConcurrentDictionary<int, Slot> _slots = new();
    private readonly WakeSignal? _wake;
    private int _nextHandle = 1000;
    private int _pendingCount;

    public TextureStore()
    {
    }

    internal TextureStore(WakeSignal wake)
    {
        _wake = wake;
    }

    /// <summary>How many textures have a frame that was published and not yet taken.</summary>
    public int PendingCount => Volatile.Read(ref _pendingCount);

    /// <summary>Whether the texture has a frame waiting to be taken.</summary>
    public bool HasPending(int handle) => _slots.TryGetValue(handle, out var slot) && Volatile.Read(ref slot.Pending) != null;

    public int Create(int width, int height)
    {
        var handle = Interlocked.Increment(ref _nextHandle);
        _slots[handle] = new Slot(width, height);
        return handle;
    }

    public bool Exists(int handle) => _slots.ContainsKey(handle);

    public (int Width, int Height) SizeOf(int handle) =>
        _slots.TryGetValue(handle, out var slot) ? (slot.Width, slot.Height) : (0, 0);

    /// <summary>A buffer of at least the frame size, recycled from frames already shown when possible.</summary>
    public byte[] RentBuffer(int handle, int width, int height)
    {
        var size = width * height * 4;
        if (_slots.TryGetValue(handle, out var slot) && slot.Spare.TryTake(out var spare) && spare.Length == size)
        {
            return spare;
        }
        return new byte[size];
    }

    /// <summary>Publishes pixels for the texture; a frame not yet uploaded is replaced. Safe from any thread.</summary>
    public void Publish(int handle, byte[] rgba, int width, int height) => Publish(handle, rgba, width, height, opaque: false);

    /// <summary>As <see cref="Publish(int, byte[], int, int)"/>; <paramref name="opaque"/> says that every pixel's alpha is full.</summary>
    public void Publish(int handle, byte[] rgba, int width, int height, bool opaque)
    {
        if (!_slots.TryGetValue(handle, out var slot))
        {
            return;
        }
        var frame = new TextureFrame(rgba, width, height) { Sequence = Interlocked.Increment(ref slot.Sequence), Opaque = opaque };
        var replaced = Interlocked.Exchange(ref slot.Pending, frame);
        if (replaced != null)
        {
            slot.Recycle(replaced.Pixels);
        }
        else
        {
            Interlocked.Increment(ref _pendingCount);
        }
        Interlocked.Increment(ref slot.PublishedCount);
        _wake?.Set();
    }

    /// <summary>Moves the newest pending frame to Current; null when nothing new arrived.</summary>
    public TextureFrame? TakePending(int handle)
    {
        if (!_slots.TryGetValue(handle, out var slot))
        {
            return null;
        }
        var frame = Interlocked.Exchange(ref slot.Pending, null);
        if (frame == null)
        {
            return null;
        }
        Interlocked.Decrement(ref _pendingCount);
        var previous = slot.Current;
        slot.Current = frame;
        if (previous != null)
        {
            slot.Recycle(previous.Pixels);
        }
        return frame;
    }

    /// <summary>The last frame taken for upload, or the pending one when none was taken yet.</summary>
    public TextureFrame? Current(int handle) =>
        _slots.TryGetValue(handle, out var slot) ? slot.Current ?? Volatile.Read(ref slot.Pending) : null;

    /// <summary>How many frames were published to the texture so far.</summary>
    public long PublishedCount(int handle) =>
        _slots.TryGetValue(handle, out var slot) ? Interlocked.Read(ref slot.PublishedCount) : 0;

    public void Release(int handle)
    {
        if (_slots.TryRemove(handle, out var slot) && Interlocked.Exchange(ref slot.Pending, null) != null)
        {
            Interlocked.Decrement(ref _pendingCount);
        }
    }

    /// <summary>Takes every waiting frame (a headless engine has nothing to upload them to).</summary>
    internal void TakeAllPending()
    {
        if (PendingCount == 0)
        {
            return;
        }
        foreach (var handle in _slots.Keys)
        {
            TakePending(handle);
        }
    }

    private sealed class Slot
    {
        public readonly ConcurrentBag<byte[]> Spare = new();
        public TextureFrame? Pending;
        public TextureFrame? Current;
        public long Sequence;
        public long PublishedCount;

        public Slot(int width, int height)
        {
            Width = width;
            Height = height;
        }

        public int Width { get; }

        public int Height { get; }

        public void Recycle(byte[] buffer)
        {
            if (Spare.Count < 3)
            {
                Spare.Add(buffer);
            }
        }
    }
}
