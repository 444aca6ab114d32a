/*
 * Builds small audio files byte by byte and checks which samples AudioFileSource returns from
 * them, or how it explains refusing them. The helpers nest: SampleBytes and Format make chunk
 * contents, Chunk adds an id and a size, Wav wraps the chunks, and Write stores the result and
 * returns its path. xUnit creates a new instance for each test case, so each case writes to its
 * own temporary folder, which Dispose deletes.
 */
using System.Text;

namespace Gantrel.Tests.Voice;

using Gantrel.Platform.Desktop.Speech;

public sealed class AudioFileSourceTests : IDisposable
{
    /// <summary>
    /// Both 16-bit extremes and a negative value are here so that a sign or byte-order mistake
    /// changes the result. Six samples also exceed the four-sample buffer in ReadAll, so one read
    /// cannot return them all.
    /// </summary>
    private static readonly short[] Samples = { 0, 1000, -1000, short.MaxValue, short.MinValue, 7 };

    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-audio-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadsTheSamplesOfAWavFileAndNothingAroundThem(bool streamedWithoutFinalSize)
    {
        // A metadata chunk of odd length (padded) before the format, and another chunk after the samples.
        var path = Write("speech.wav", Wav(
            Chunk("LIST", "abc"u8.ToArray()),
            Chunk("fmt ", Format(channels: 1, rate: 16000, bits: 16)),
            Chunk("data", SampleBytes(Samples), streamedWithoutFinalSize ? uint.MaxValue : null),
            streamedWithoutFinalSize ? Array.Empty<byte>() : Chunk("junk", new byte[] { 9, 9, 9, 9 })));

        // In the sized case, reading past the data chunk would add the junk bytes as samples,
        // beginning with its id. In the streamed case the declared size is uint.MaxValue, so the
        // end of the file has to end the samples; that is why nothing follows them there.
        Assert.Equal(Samples, ReadAll(path));
    }

    /// <summary>
    /// These bytes carry no header, so the extension is what marks them as raw samples, and its
    /// letter case must not matter.
    /// </summary>
    [Theory]
    [InlineData("speech.raw")]
    [InlineData("speech.PCM")]
    public void ReadsHeaderlessSamples(string name)
    {
        var path = Write(name, SampleBytes(Samples));

        Assert.Equal(Samples, ReadAll(path));
    }

    [Theory]
    [InlineData("missing.wav", "cannot be read")]
    [InlineData("notes.wav", "is not a WAV file")]
    [InlineData("stereo.wav", "2 channel(s)")]
    [InlineData("cd.wav", "44100 Hz")]
    [InlineData("compressed.wav", "format 85")]
    [InlineData("no-samples.wav", "has no samples")]
    [InlineData("song.mp3", "unknown format")]
    public void RefusesAudioItCannotRecogniseAndSaysWhy(string name, string reason)
    {
        // The refused WAV files each depart in one respect from the mono, 16000 Hz, 16-bit, tag 1
        // form that is read above. A name without an arm, here missing.wav, yields null and is not
        // written to disk.
        byte[]? content = name switch
        {
            "notes.wav" => Encoding.UTF8.GetBytes("shopping list: bread, milk"),
            "stereo.wav" => Wav(Chunk("fmt ", Format(channels: 2, rate: 16000, bits: 16)), Chunk("data", SampleBytes(Samples))),
            "cd.wav" => Wav(Chunk("fmt ", Format(channels: 1, rate: 44100, bits: 16)), Chunk("data", SampleBytes(Samples))),
            "compressed.wav" => Wav(Chunk("fmt ", Format(channels: 1, rate: 16000, bits: 16, tag: 85)), Chunk("data", SampleBytes(Samples))),
            "no-samples.wav" => Wav(Chunk("fmt ", Format(channels: 1, rate: 16000, bits: 16))),
            "song.mp3" => new byte[] { 0xFF, 0xFB, 0x90, 0x64, 0, 0, 0, 0, 0, 0, 0, 0 },
            _ => null,
        };
        var path = content == null ? Path.Combine(_folder, name) : Write(name, content);

        // The refusal has to come from opening, before any sample is read. Record.Exception is
        // used because two unrelated exception types are acceptable.
        var error = Record.Exception(() => AudioFileSource.Open(path, realTime: false));

        // A null error fails this check too, so the dereferences below are reached with an
        // exception in hand.
        Assert.True(error is IOException or InvalidDataException, $"Unexpected {error?.GetType().Name}: {error?.Message}");
        Assert.Contains(path, error!.Message);
        Assert.Contains(reason, error.Message);
    }

    private static short[] ReadAll(string path)
    {
        using var source = AudioFileSource.Open(path, realTime: false);
        var all = new List<short>();
        var buffer = new short[4];
        int read;
        // Zero marks the end. The buffer is reused, so just the first read entries count: if six
        // samples arrive as 4 and then 2, the last two slots still hold old values.
        while ((read = source.Read(buffer)) > 0)
        {
            all.AddRange(buffer.Take(read));
        }
        return all.ToArray();
    }

    private string Write(string name, byte[] content)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    private static byte[] Wav(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        // The RIFF size covers the WAVE tag and the chunks but not the eight bytes before them.
        // With a lone 24-byte format chunk it is 4 + 24 = 28.
        return "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(4 + body.Length)).Concat("WAVE"u8.ToArray()).Concat(body).ToArray();
    }

    private static byte[] Chunk(string id, byte[] content, uint? declaredSize = null)
    {
        var chunk = Encoding.ASCII.GetBytes(id).Concat(BitConverter.GetBytes(declaredSize ?? (uint)content.Length)).Concat(content);
        // Chunks start at even offsets, so odd content gets a zero byte that the declared size
        // leaves out: "abc" declares 3 but occupies 4 + 4 + 3 + 1 = 12 bytes.
        return (content.Length % 2 == 1 ? chunk.Append((byte)0) : chunk).ToArray();
    }

    private static byte[] Format(short channels, int rate, short bits, short tag = 1)
    {
        var format = new List<byte>();
        format.AddRange(BitConverter.GetBytes(tag));
        format.AddRange(BitConverter.GetBytes(channels));
        format.AddRange(BitConverter.GetBytes(rate));
        format.AddRange(BitConverter.GetBytes(rate * channels * bits / 8));
        // The cast matters: short arithmetic gives an int, which GetBytes would write as four
        // bytes, shifting the field after it. Mono 16-bit audio at 16000 Hz gives 2 here and 32000
        // for the byte rate above, and the whole block is 16 bytes.
        format.AddRange(BitConverter.GetBytes((short)(channels * bits / 8)));
        format.AddRange(BitConverter.GetBytes(bits));
        return format.ToArray();
    }

    private static byte[] SampleBytes(short[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();
}
