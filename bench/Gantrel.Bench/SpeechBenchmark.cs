/*
 * Measures speech recognition in two ways and prints one summary line with the medians. Run first
 * decodes the whole recording straight through PocketSphinxDecoder, as fast as it goes, reusing
 * one loaded decoder. It then calls EndToResult runs + 1 times, which builds a fresh headless
 * engine, registers a DesktopSpeechRecognizer and steps frames until a result arrives.
 * PluginRegistry is static state, so EndToResult clears it before and after use. An unusable
 * decoder or a missing recording gives exit code 1; a recognition without a usable timing throws.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gantrel.Bench;

using Gantrel.Engine.Core;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Speech;
using Gantrel.Voice;

/// <summary>
/// Speech recognition on a recording of real speech: the real-time factor of decoding (decoding time
/// over audio length), and the time from the end of the audio, fed at the pace of a microphone, to the
/// recognised text reaching the system's recognizer in a frame loop running at 60 frames a second.
/// Options: --file PATH (16 kHz mono 16-bit WAV or .raw), --runs N.
/// </summary>
public sealed class SpeechBenchmark : IBenchmark
{
    private const string DefaultRecording = "/usr/share/pocketsphinx/test/data/goforward.raw";
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);

    public string Name => "speech";

    public int Run(string[] args)
    {
        var file = Option(args, "--file") ?? DefaultRecording;
        // With --runs 0 the decode loop is skipped, the one warm-up recognition still runs, and
        // both medians print as NaN. A value that is not a whole number makes Parse throw.
        var runs = int.Parse(Option(args, "--runs") ?? "5", CultureInfo.InvariantCulture);
        var options = new DesktopSpeechOptions { AudioFile = file };
        var problem = PocketSphinxDecoder.FindProblem(options);
        if (problem != null)
        {
            Console.Error.WriteLine("speech: cannot run: " + problem);
            return 1;
        }
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"speech: the recording \"{file}\" does not exist; install the Debian package pocketsphinx-testdata or pass --file");
            return 1;
        }

        var samples = ReadAll(file);
        var audioSeconds = (double)samples.Length / PocketSphinxDecoder.SampleRate;
        Console.WriteLine($"recording: {file}, {audioSeconds:0.00} s");

        var load = Stopwatch.StartNew();
        using var decoder = PocketSphinxDecoder.Load(options);
        Console.WriteLine($"model load: {load.Elapsed.TotalMilliseconds:0} ms");

        var factors = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (text, elapsed) = Decode(decoder, samples);
            factors.Add(elapsed.TotalSeconds / audioSeconds);
            Console.WriteLine($"decode {i + 1}: {elapsed.TotalMilliseconds:0} ms, rtf {factors[^1]:0.000}, \"{text}\"");
        }

        var latencies = new List<double>();
        // Runs once more than asked, because run 0 is printed but kept out of the median: --runs 5
        // gives six recognitions and five latencies.
        for (var i = 0; i <= runs; i++)
        {
            var (text, latency) = EndToResult(options);
            // The first recognition also loads the model, which a user pays once per run of the program.
            var label = i == 0 ? "first (model load included)" : $"{i}";
            Console.WriteLine($"end to result {label}: {latency.TotalMilliseconds:0} ms, \"{text}\"");
            if (i > 0)
            {
                latencies.Add(latency.TotalMilliseconds);
            }
        }

        Console.WriteLine(FormattableString.Invariant($"speech: rtf={Median(factors):0.000} end_to_result_ms={Median(latencies):0}"));
        return 0;
    }

    private static (string Text, TimeSpan Elapsed) Decode(PocketSphinxDecoder decoder, short[] samples)
    {
        var clock = Stopwatch.StartNew();
        decoder.StartUtterance();
        // A tenth of a second per block. At 16,000 samples a second that is 1,600, so 4,000
        // samples go in as 1,600, 1,600 and 800; the Min keeps the last span inside the array.
        const int block = PocketSphinxDecoder.SampleRate / 10;
        for (var offset = 0; offset < samples.Length; offset += block)
        {
            decoder.Process(samples.AsSpan(offset, Math.Min(block, samples.Length - offset)));
        }
        var text = decoder.EndUtterance();
        return (text, clock.Elapsed);
    }

    private static (string Text, TimeSpan Latency) EndToResult(DesktopSpeechOptions options)
    {
        using var engine = EngineHost.CreateHeadless();
        PluginRegistry.Clear();
        DesktopSpeechRecognizer? plugin = null;
        // The plug-in is made inside the factory call below, through this delegate; the assignment
        // gives access to its AudioEnded event and Dispose.
        PluginRegistry.SpeechRecognizers = name => plugin = new DesktopSpeechRecognizer(name, options);
        var recognizer = SpeechRecognizerFactory.GetInstance();
        long audioEnded = 0;
        long resultArrived = 0;
        string? outcome = null;
        // Interlocked lets the time be written from another thread and read whole after the loop.
        plugin!.AudioEnded += timestamp => Interlocked.Exchange(ref audioEnded, timestamp);

        var session = recognizer.StartRecognition();
        session.Finished += (_, e) =>
        {
            resultArrived = Stopwatch.GetTimestamp();
            outcome = e.Value;
        };
        // A failure ends the loop but leaves resultArrived at 0, which the check after the loop
        // turns into an exception.
        session.Failed += (_, _) => outcome = "(failed)";

        var next = Stopwatch.GetTimestamp();
        var deadline = Stopwatch.StartNew();
        while (outcome == null && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            engine.Step((float)FrameTime.TotalSeconds);
            // The due time moves by a fixed step instead of being taken from the clock, so an
            // overlong sleep or frame shortens the next wait and the average rate stays at 60 a
            // second.
            next += (long)(FrameTime.TotalSeconds * Stopwatch.Frequency);
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        plugin.Dispose();
        PluginRegistry.Clear();
        if (outcome == null || resultArrived == 0)
        {
            throw new InvalidOperationException("The recognition did not deliver a text: " + (outcome ?? "no answer within a minute"));
        }
        var ended = Interlocked.Read(ref audioEnded);
        if (ended == 0)
        {
            throw new InvalidOperationException("The pause after the speech ended the recognition before the recording ended; use a recording that ends within a second of its speech.");
        }
        return (outcome, Stopwatch.GetElapsedTime(ended, resultArrived));
    }

    private static short[] ReadAll(string file)
    {
        using var source = AudioFileSource.Open(file, realTime: false);
        var all = new List<short>();
        var buffer = new short[4096];
        int read;
        while ((read = source.Read(buffer)) > 0)
        {
            all.AddRange(buffer.AsSpan(0, read));
        }
        return all.ToArray();
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy. Five values give the one at index 2; four give the mean of those at 1 and
        // 2.
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN
            : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2]
            : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string? Option(string[] args, string name)
    {
        // Null when the name is absent or is the last argument with no value after it, so Run
        // falls back to its default.
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }
}
