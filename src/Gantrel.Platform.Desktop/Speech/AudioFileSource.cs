/*
 * Serves recorded samples from a file through the same Read call as a live source. Open looks at
 * the first bytes to tell WAV from headerless audio, checks a WAV's format, and leaves the stream
 * at the first sample with the number of sample bytes known. Read then counts that number down,
 * converts little-endian bytes to samples and returns 0 at the end. In real-time mode it also
 * sleeps so that samples arrive no faster than they would be spoken.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>
/// Recorded speech from a WAV file (16-bit PCM, mono, 16000 Hz) or a headerless ".raw"/".pcm" file of
/// such samples, optionally paced like a live microphone.
/// </summary>
internal sealed class AudioFileSource : IAudioSource
{
    private const string Expected = "16-bit PCM, mono, 16000 Hz";

    private readonly Stream _stream;
    private readonly bool _realTime;
    /// <summary>
    /// Room for 4096 samples, which caps one Read at 256 ms of audio whatever the caller's buffer
    /// size.
    /// </summary>
    private readonly byte[] _bytes = new byte[2 * 4096];
    /// <summary>
    /// Sample bytes not yet read. It stops Read at the end of the data chunk, so that chunks after
    /// it are not played as sound.
    /// </summary>
    private long _remainingBytes;
    private long _samplesDelivered;
    /// <summary>
    /// Zero until the first Read, so time spent between Open and the first Read does not count
    /// towards the pacing.
    /// </summary>
    private long _startTimestamp;

    private AudioFileSource(Stream stream, long dataBytes, bool realTime)
    {
        _stream = stream;
        _remainingBytes = dataBytes;
        _realTime = realTime;
    }

    /// <summary>Opens the file and checks its format; <see cref="IOException"/> or <see cref="InvalidDataException"/> with the reason otherwise.</summary>
    public static AudioFileSource Open(string path, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(path);
        Stream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The audio file \"{path}\" cannot be read: {e.Message}", e);
        }
        try
        {
            return new AudioFileSource(stream, FindSamples(stream, path), realTime);
        }
        catch
        {
            // No instance exists yet to own the stream when the header is rejected, so it is
            // closed here.
            stream.Dispose();
            throw;
        }
    }

    public int Read(short[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (_startTimestamp == 0)
        {
            _startTimestamp = Stopwatch.GetTimestamp();
        }
        // The smallest of three limits, in samples. With a buffer of 8000 and 3001 bytes left it
        // is min(4096, 1500) = 1500; the odd last byte is never delivered.
        var wanted = (int)Math.Min(Math.Min(buffer.Length, _bytes.Length / 2), _remainingBytes / 2);
        var filled = 0;
        while (filled < wanted * 2)
        {
            // A stream may return fewer bytes than asked, even half a sample, so reading goes on
            // until the block is full or the file ends.
            var n = _stream.Read(_bytes, filled, wanted * 2 - filled);
            if (n == 0)
            {
                break;
            }
            filled += n;
        }
        var samples = filled / 2;
        // Reaching the end of the file early clears the count, so later calls return 0 too.
        _remainingBytes = samples == 0 ? 0 : _remainingBytes - samples * 2;
        for (var i = 0; i < samples; i++)
        {
            buffer[i] = BinaryPrimitives.ReadInt16LittleEndian(_bytes.AsSpan(i * 2));
        }
        _samplesDelivered += samples;
        if (_realTime && samples > 0)
        {
            // A microphone hands over a block only once its last sample has been spoken.
            var due = TimeSpan.FromSeconds((double)_samplesDelivered / PocketSphinxDecoder.SampleRate);
            // The wait is measured from the first Read over all samples so far, so sleep errors do
            // not add up. After 8192 samples the block is due at 0.512 s; if 0.3 s have passed, it
            // sleeps 0.212 s. A caller that is already late does not wait.
            var wait = due - Stopwatch.GetElapsedTime(_startTimestamp);
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        return samples;
    }

    public void Dispose() => _stream.Dispose();

    // Leaves the stream at the first sample; the number of sample bytes.
    private static long FindSamples(Stream stream, string path)
    {
        var header = new byte[12];
        var headerLength = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        // Bytes 4 to 7, the RIFF size, are not checked. The content is tested before the
        // extension, so a RIFF/WAVE file named .raw is still read as WAV.
        var isRiff = headerLength == 12 && header.AsSpan(0, 4).SequenceEqual("RIFF"u8) && header.AsSpan(8, 4).SequenceEqual("WAVE"u8);
        if (isRiff)
        {
            return FindWaveData(stream, path);
        }
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is ".raw" or ".pcm")
        {
            // The 12 bytes read as a possible header are samples here, so the stream goes back to
            // the start.
            stream.Position = 0;
            return stream.Length;
        }
        if (extension == ".wav")
        {
            throw new InvalidDataException($"The audio file \"{path}\" is not a WAV file (no RIFF/WAVE header).");
        }
        throw new InvalidDataException(
            $"The audio file \"{path}\" has an unknown format; use a WAV file ({Expected}) or headerless samples of that kind named .raw or .pcm.");
    }

    /// <summary>
    /// Walks the chunks from just after the RIFF header and returns with the stream at the first
    /// byte of the data chunk.
    /// </summary>
    private static long FindWaveData(Stream stream, string path)
    {
        var chunkHeader = new byte[8];
        var formatChecked = false;
        while (stream.ReadAtLeast(chunkHeader, 8, throwOnEndOfStream: false) == 8)
        {
            var id = System.Text.Encoding.ASCII.GetString(chunkHeader, 0, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader.AsSpan(4));
            if (id == "fmt ")
            {
                // CheckFormat reads up to byte 15, so a shorter chunk cannot be checked.
                if (size < 16)
                {
                    throw new InvalidDataException($"The WAV file \"{path}\" has a damaged format chunk.");
                }
                var format = new byte[size];
                if (stream.ReadAtLeast(format, format.Length, throwOnEndOfStream: false) < format.Length)
                {
                    throw new InvalidDataException($"The WAV file \"{path}\" ends inside its format chunk.");
                }
                CheckFormat(format, path);
                formatChecked = true;
            }
            else if (id == "data")
            {
                // The samples are returned as soon as they are found, so a format chunk behind
                // them would never be checked.
                if (!formatChecked)
                {
                    throw new InvalidDataException($"The WAV file \"{path}\" has its samples before its format chunk.");
                }
                // Recorders that stream WAV leave the size at its maximum; the file's end is the data's end.
                return Math.Min(size, stream.Length - stream.Position);
            }
            else
            {
                stream.Seek(size, SeekOrigin.Current);
            }
            // RIFF pads chunks to an even length: one of 27 bytes takes up 28. Without this step
            // the next chunk header would be read one byte off.
            if ((size & 1) == 1)
            {
                stream.Seek(1, SeekOrigin.Current);
            }
        }
        // Reached when fewer than 8 bytes are left for a chunk header, also after a skip that went
        // past the end of the file.
        throw new InvalidDataException($"The WAV file \"{path}\" has no samples (no data chunk).");
    }

    private static void CheckFormat(byte[] format, string path)
    {
        const ushort pcm = 1;
        const ushort extensible = 0xFFFE;
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format.AsSpan(2));
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(format.AsSpan(4));
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format.AsSpan(14));
        // The sub-format tag occupies bytes 24 and 25, hence at least 26 bytes. In a shorter chunk
        // the tag stays 0xFFFE and the check below rejects it.
        if (tag == extensible && format.Length >= 26)
        {
            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format.AsSpan(24));
        }
        if (tag != pcm || channels != 1 || rate != PocketSphinxDecoder.SampleRate || bits != 16)
        {
            var kind = tag == pcm ? "PCM" : $"format {tag}";
            throw new InvalidDataException(
                $"The WAV file \"{path}\" holds {bits}-bit {kind}, {channels} channel(s), {rate} Hz; the recognizer needs {Expected} " +
                $"(convert it, for example with: sox IN.wav -r 16000 -c 1 -b 16 OUT.wav).");
        }
    }
}
