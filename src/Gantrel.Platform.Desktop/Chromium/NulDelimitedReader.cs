namespace Gantrel.Platform.Desktop.Chromium;


/// <summary>
/// Splits the browser's pipe output into messages, each ended by a NUL byte. A message longer than the
/// cap is skipped as it streams by, never held in memory; only its first bytes are kept, to say what it was.
/// </summary>
internal sealed class NulDelimitedReader
{
    public const int HEAD_BYTES = 128;

    private readonly Stream _stream;
    private readonly int _maxMessageBytes;
    private readonly byte[] _chunk = new byte[1 << 16];
    private int _chunkStart;
    private int _chunkEnd;
    private byte[] _message = new byte[1 << 16];

    public NulDelimitedReader(Stream stream, int maxMessageBytes)
    {
        _stream = stream;
        _maxMessageBytes = maxMessageBytes;
    }

    /// <summary>
    /// The next message, or null at the end of the stream. An oversized message comes back with
    /// <c>TooLarge</c> set, its length, and only its first bytes as <c>Bytes</c>.
    /// </summary>
    public async Task<Message?> ReadAsync(CancellationToken cancellation)
    {
        var length = 0;
        long total = 0;
        var tooLarge = false;
        while (true)
        {
            if (_chunkStart == _chunkEnd)
            {
                _chunkStart = 0;
                _chunkEnd = await _stream.ReadAsync(_chunk, cancellation).ConfigureAwait(false);
                if (_chunkEnd == 0)
                {
                    return null;
                }
            }
            var available = _chunk.AsSpan(_chunkStart, _chunkEnd - _chunkStart);
            var end = available.IndexOf((byte)0);
            var part = end < 0 ? available : available[..end];
            total += part.Length;
            if (!tooLarge && total > _maxMessageBytes)
            {
                tooLarge = true;
                length = Math.Min(length, HEAD_BYTES);
            }
            if (tooLarge)
            {
                var keep = Math.Min(part.Length, HEAD_BYTES - length);
                part[..keep].CopyTo(_message.AsSpan(length));
                length += keep;
            }
            else
            {
                if (length + part.Length > _message.Length)
                {
                    Array.Resize(ref _message, Math.Max(_message.Length * 2, length + part.Length));
                }
                part.CopyTo(_message.AsSpan(length));
                length += part.Length;
            }
            _chunkStart += part.Length;
            if (end >= 0)
            {
                _chunkStart++;
                var message = new Message(_message.AsMemory(0, length), total, tooLarge);
                return message;
            }
        }
    }

    /// <summary>Gives back the memory of a huge message that came through, once it was handled.</summary>
    public void ShrinkBuffer()
    {
        if (_message.Length > 1 << 22)
        {
            _message = new byte[1 << 16];
        }
    }

    /// <param name="Bytes">the message, or its first bytes when it was too large; valid until the next read</param>
    public readonly record struct Message(ReadOnlyMemory<byte> Bytes, long Length, bool TooLarge);
}
