using System.Collections.Concurrent;
using System.Diagnostics;

namespace Gantrel.Platform.Desktop.Speech;


/// <summary>
/// One recognition: a capture thread reads the audio source into a queue while the calling worker
/// decodes it, so that no speech is lost while the model loads or the decoder falls behind. Ends on
/// a pause after speech, at the end of the audio, on <see cref="Finish"/>, or when no speech begins
/// in time.
/// </summary>
internal sealed class RecognitionRun
{
    private const int BlockSamples = PocketSphinxDecoder.SampleRate / 10;

    // A minute of audio; beyond that a file read faster than it decodes waits for the decoder.
    private const int QueueBlocks = 600;

    private readonly Func<IAudioSource> _openSource;
    private readonly DesktopSpeechOptions _options;
    private readonly Action<long>? _audioEnded;
    private readonly BlockingCollection<short[]> _audio = new(QueueBlocks);
    private volatile bool _stopCapture;
    private volatile bool _cancelled;
    private volatile bool _capturing;
    private volatile string? _captureError;

    /// <param name="openSource">opens the audio; throws an exception whose message tells the user what is wrong</param>
    /// <param name="audioEnded">told, on the capture thread, the <see cref="Stopwatch"/> timestamp at which the source ran out</param>
    public RecognitionRun(Func<IAudioSource> openSource, DesktopSpeechOptions options, Action<long>? audioEnded = null)
    {
        _openSource = openSource ?? throw new ArgumentNullException(nameof(openSource));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _audioEnded = audioEnded;
    }

    public bool IsCancelled => _cancelled;

    /// <summary>Whether the audio source is open and being read.</summary>
    public bool IsCapturing => _capturing;

    /// <summary>Stops listening; what was heard up to now is still recognised. Any thread.</summary>
    public void Finish() => _stopCapture = true;

    /// <summary>Stops listening and drops the result. Any thread.</summary>
    public void Cancel()
    {
        _cancelled = true;
        _stopCapture = true;
    }

    /// <summary>Runs the recognition to its end on the calling thread.</summary>
    /// <param name="decoder">the loaded decoder; throws <see cref="SpeechEngineUnavailableException"/> when there is none</param>
    public RecognitionOutcome Run(Func<PocketSphinxDecoder> decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        IAudioSource source;
        try
        {
            source = _openSource();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return RecognitionOutcome.AudioFailure(e.Message);
        }
        _capturing = true;
        var capture = new Thread(() => Capture(source)) { IsBackground = true, Name = "Speech capture" };
        capture.Start();
        try
        {
            return Decode(decoder);
        }
        finally
        {
            _stopCapture = true;
            // The source is closed before the next recognition opens the device again.
            capture.Join();
        }
    }

    private RecognitionOutcome Decode(Func<PocketSphinxDecoder> getDecoder)
    {
        PocketSphinxDecoder decoder;
        try
        {
            decoder = getDecoder();
        }
        catch (SpeechEngineUnavailableException e)
        {
            return RecognitionOutcome.Unavailable(e.Message);
        }
        var noSpeechLimit = (long)(_options.NoSpeechTimeout.TotalSeconds * PocketSphinxDecoder.SampleRate);
        long samplesBeforeSpeech = 0;
        var heardSpeech = false;
        var timedOut = false;
        decoder.StartUtterance();
        foreach (var block in _audio.GetConsumingEnumerable())
        {
            if (_cancelled)
            {
                break;
            }
            var inSpeech = decoder.Process(block);
            if (inSpeech)
            {
                heardSpeech = true;
            }
            else if (heardSpeech)
            {
                // The voice activity detector has heard the pause that ends the utterance.
                break;
            }
            else
            {
                samplesBeforeSpeech += block.Length;
                if (samplesBeforeSpeech >= noSpeechLimit)
                {
                    timedOut = true;
                    break;
                }
            }
        }
        _stopCapture = true;
        var text = decoder.EndUtterance();
        if (_cancelled)
        {
            return RecognitionOutcome.Cancelled;
        }
        if (text.Length > 0)
        {
            return RecognitionOutcome.Recognized(text);
        }
        if (_captureError != null)
        {
            return RecognitionOutcome.AudioFailure(_captureError);
        }
        var reason = timedOut ? $"no speech was heard within {_options.NoSpeechTimeout.TotalSeconds:0.#} seconds"
                : heardSpeech ? "the speech was not recognised"
                : "no speech was heard";
        return RecognitionOutcome.Failure(reason);
    }

    private void Capture(IAudioSource source)
    {
        try
        {
            while (!_stopCapture)
            {
                var buffer = new short[BlockSamples];
                var read = source.Read(buffer);
                if (read == 0)
                {
                    _audioEnded?.Invoke(Stopwatch.GetTimestamp());
                    break;
                }
                var block = read == buffer.Length ? buffer : buffer[..read];
                while (!_stopCapture && !_audio.TryAdd(block, 100))
                {
                }
            }
        }
        catch (Exception e)
        {
            _captureError = e is IOException or InvalidDataException ? e.Message : "recording failed: " + e.Message;
        }
        finally
        {
            _capturing = false;
            source.Dispose();
            _audio.CompleteAdding();
        }
    }
}
