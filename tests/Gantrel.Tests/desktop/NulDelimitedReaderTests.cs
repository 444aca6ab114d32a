/*
 * Checks how a byte stream is split into messages that end with a NUL byte, and what is kept of a
 * message larger than the cap. ReadAll drives the reader over a TrickleStream until it returns
 * null at the end of the stream, and the step sets how many bytes arrive per read.
 */
using System.Text;

namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.Chromium;

public sealed class NulDelimitedReaderTests
{
    /// <summary>A stream that hands out at most a few bytes per read, so that messages straddle reads.</summary>
    private sealed class TrickleStream(byte[] data, int step) : MemoryStream(data)
    {
        /// <summary>
        /// Shortening the buffer is enough, since a stream may return fewer bytes than asked for.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(step, buffer.Length)], cancellationToken);
    }

    private static async Task<List<NulDelimitedReader.Message>> ReadAll(string text, int cap, int step)
    {
        var reader = new NulDelimitedReader(new TrickleStream(Encoding.UTF8.GetBytes(text), step), cap);
        var messages = new List<NulDelimitedReader.Message>();
        while (await reader.ReadAsync(CancellationToken.None) is { } message)
        {
            // The bytes are valid only until the next read.
            messages.Add(message with { Bytes = message.Bytes.ToArray() });
        }
        return messages;
    }

    /// <summary>
    /// Step 1 spreads a message over many reads, while 65536 delivers all three in one, so the rest
    /// of a read must be kept for the next message. Two NULs in a row yield an empty message.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1 << 16)]
    public async Task MessagesEndAtEachNulWhateverTheReadsAre(int step)
    {
        var messages = await ReadAll("{\"id\":1}\0\0{\"method\":\"x\"}\0", cap: 100, step);

        Assert.Equal(new[] { "{\"id\":1}", "", "{\"method\":\"x\"}" }, messages.Select(m => Encoding.UTF8.GetString(m.Bytes.Span)));
        Assert.All(messages, m => Assert.False(m.TooLarge));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1 << 16)]
    public async Task AMessageOverTheCapKeepsOnlyItsHeadAndTheNextOneIsIntact(int step)
    {
        var huge = "{\"id\":42,\"result\":\"" + new string('x', 300_000) + "\"}";

        var messages = await ReadAll(huge + "\0{\"id\":43}\0", cap: 1000, step);

        Assert.Equal(2, messages.Count);
        Assert.True(messages[0].TooLarge);
        // Length is the full 300,021 bytes although just the head is kept; the text is ASCII, so
        // characters and bytes agree.
        Assert.Equal(huge.Length, messages[0].Length);
        Assert.Equal(huge[..NulDelimitedReader.HEAD_BYTES], Encoding.UTF8.GetString(messages[0].Bytes.Span));
        Assert.Equal("{\"id\":43}", Encoding.UTF8.GetString(messages[1].Bytes.Span));
        Assert.False(messages[1].TooLarge);
    }
}
