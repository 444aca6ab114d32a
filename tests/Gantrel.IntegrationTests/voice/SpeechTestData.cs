/*
 * Gives the speech tests their recordings, tells whether the real recognizer can run here, and
 * builds audio files from samples. Missing does the check that two kinds of caller react to: the
 * fact and theory attributes turn its text into a skip reason, and RequireInstalled turns it into
 * a failure. Samples and Silence return 16-bit sample arrays, which WriteRaw can join and WriteWav
 * can put behind a header.
 */
namespace Gantrel.IntegrationTests.Voice;

using Gantrel.Platform.Desktop.Speech;

/// <summary>Real recorded speech from Debian's pocketsphinx-testdata, and audio files built from it.</summary>
internal static class SpeechTestData
{
    public const string GoForward = "/usr/share/pocketsphinx/test/data/goforward.raw";
    public const string GoForwardText = "go forward ten meters";
    public const string Something = "/usr/share/pocketsphinx/test/data/something.raw";
    public const string SomethingText = "go somewhere and do something";
    /// <summary>
    /// Samples per second. Silence and PausingAudioSource turn seconds into sample counts with it,
    /// so 1.5 seconds are 24000 samples.
    /// </summary>
    public const int SampleRate = 16000;

    /// <summary>What is missing for the real recognizer, or null.</summary>
    public static string? Missing
    {
        get
        {
            // The recognizer's own problem comes first; the recordings are looked for only when it
            // has none.
            var problem = PocketSphinxDecoder.FindProblem(new DesktopSpeechOptions());
            if (problem != null)
            {
                return problem;
            }
            return File.Exists(GoForward) && File.Exists(Something)
                ? null
                : "the recordings of pocketsphinx-testdata are missing; install the Debian package pocketsphinx-testdata";
        }
    }

    public static bool IsCI => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Under CI the packages must be there: a missing one fails the test instead of skipping it.</summary>
    public static void RequireInstalled()
    {
        var missing = Missing;
        if (missing != null)
        {
            Assert.Fail("The speech recognizer cannot be tested: " + missing
                + ". The Debian packages libpocketsphinx3, pocketsphinx-en-us and pocketsphinx-testdata are needed.");
        }
    }

    public static short[] Samples(string rawFile)
    {
        var bytes = File.ReadAllBytes(rawFile);
        // Two bytes make one sample, and an odd last byte is dropped: 5 bytes give 2 samples, and
        // BlockCopy, which counts bytes, copies 4.
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>
    /// A new array holds zeros, which is silence in signed PCM. A fraction of a sample is cut off.
    /// </summary>
    public static short[] Silence(double seconds) => new short[(int)(seconds * SampleRate)];

    /// <summary>
    /// Writes the parts back to back without a header, replacing a file of that name. No parts give
    /// an empty file.
    /// </summary>
    public static string WriteRaw(string folder, string name, params short[][] parts)
    {
        var path = Path.Combine(folder, name);
        using var file = File.Create(path);
        foreach (var part in parts)
        {
            var bytes = new byte[part.Length * 2];
            Buffer.BlockCopy(part, 0, bytes, 0, bytes.Length);
            file.Write(bytes);
        }
        return path;
    }

    /// <summary>A canonical 44-byte-header PCM WAV file.</summary>
    public static string WriteWav(string folder, string name, short[] samples, int sampleRate = SampleRate, short channels = 1)
    {
        var path = Path.Combine(folder, name);
        using var writer = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        // The u8 literals go out as bare bytes; a string would get a length prefix and spoil the
        // header.
        writer.Write("RIFF"u8);
        // Counts what follows this field: 4 bytes for WAVE, 24 for the fmt chunk, 8 for the data
        // chunk's header, then the samples.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write(channels);
        writer.Write(sampleRate);
        // Bytes per second: 16000 samples, one channel and 2 bytes each give 32000.
        writer.Write(sampleRate * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in samples)
        {
            writer.Write(sample);
        }
        return path;
    }
}
