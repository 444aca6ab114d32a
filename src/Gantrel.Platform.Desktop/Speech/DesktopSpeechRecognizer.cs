namespace Gantrel.Platform.Desktop.Speech;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;

/// <summary>
/// The speech recognizer plug-in of the desktop: offline recognition with pocketsphinx and its US
/// English model, listening to the default capture device or to a recorded file. Audio and decoding
/// run on worker threads; the results reach the named scene object through the engine's by-name calls.
/// </summary>
public sealed class DesktopSpeechRecognizer : ISpeechRecognizerPlugin, IDisposable
{
    private const string PermissionRequestComplete = "HandlePermissionRequestComplete";
    private const string RecognitionFinished = "HandleSpeechRecognitionFinished";
    private const string RecognitionFailed = "HandleSpeechRecognitionFailed";
    private const string RecognitionUnavailable = "HandleSpeechRecognitionUnavailable";

    private readonly string _objectName;
    private readonly DesktopSpeechOptions _options;
    private readonly SceneMessenger _messenger;
    private readonly string? _engineProblem;
    private readonly Func<IAudioSource>? _openSource;

    // Used by one worker at a time: recognitions run one after another on the chain in _worker.
    private PocketSphinxDecoder? _decoder;
    private string? _decoderProblem;

    // Main thread only.
    private Task _worker = Task.CompletedTask;
    private RecognitionRun? _current;
    private bool _disposed;

    /// <param name="objectName">scene object that receives the callbacks</param>
    public DesktopSpeechRecognizer(string objectName, DesktopSpeechOptions? options = null)
        : this(objectName, options, null)
    {
    }

    /// <param name="openSource">where the audio comes from instead of the file or device of the options</param>
    internal DesktopSpeechRecognizer(string objectName, DesktopSpeechOptions? options, Func<IAudioSource>? openSource)
    {
        _openSource = openSource;
        _objectName = objectName ?? throw new ArgumentNullException(nameof(objectName));
        _options = options ?? new DesktopSpeechOptions();
        _messenger = EngineHost.Current.Messenger;
        _engineProblem = PocketSphinxDecoder.FindProblem(_options);
        if (_engineProblem != null)
        {
            Log.Warning("Speech recognition is unavailable: " + _engineProblem + ".");
            Send(RecognitionUnavailable, _engineProblem);
        }
    }

    /// <summary>Raised on the capture thread with the <see cref="System.Diagnostics.Stopwatch"/> timestamp at which the audio ran out.</summary>
    internal event Action<long>? AudioEnded;

    /// <summary>Makes the desktop recognizer the plug-in that the system's speech recognizer creates.</summary>
    public static void Register(DesktopSpeechOptions? options = null)
    {
        var settings = options ?? new DesktopSpeechOptions();
        PluginRegistry.SpeechRecognizers = objectName => new DesktopSpeechRecognizer(objectName, settings);
    }

    /// <summary>True when audio can be captured: the audio file exists, or the capture device opens.</summary>
    public bool CheckPermission()
    {
        if (_openSource != null)
        {
            return true;
        }
        if (_options.AudioFile != null)
        {
            return File.Exists(_options.AudioFile);
        }
        // A device that does not share itself is busy while this recognizer records from it.
        return _current is { IsCapturing: true } || AlsaCaptureSource.CanCapture(_options.CaptureDevice);
    }

    public string? DescribePermissionProblem() => MicrophoneProblem()?.ToHtml();

    /// <summary>What keeps audio from being captured now, or null when it can be.</summary>
    internal MicrophoneProblem? MicrophoneProblem()
    {
        if (_openSource != null)
        {
            return null;
        }
        if (_options.AudioFile != null)
        {
            return File.Exists(_options.AudioFile) ? null : Speech.MicrophoneProblem.MissingRecording(_options.AudioFile);
        }
        return _current is { IsCapturing: true } ? null : AlsaCaptureSource.CaptureProblem(_options.CaptureDevice);
    }

    /// <summary>The desktop asks nobody: the request completes at once with whatever <see cref="CheckPermission"/> says.</summary>
    public void RequestPermission() => Send(PermissionRequestComplete, CheckPermission() ? "granted" : "denied");

    /// <summary>Starts listening; a recognition still running is dropped without a callback.</summary>
    public void StartRecognition()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_engineProblem != null)
        {
            Send(RecognitionFailed, _engineProblem);
            Send(RecognitionUnavailable, _engineProblem);
            return;
        }
        // The system keeps only the newest session's callbacks, so the older result must not arrive
        // in its place.
        _current?.Cancel();
        var run = new RecognitionRun(OpenSource, _options, timestamp => AudioEnded?.Invoke(timestamp));
        _current = run;
        _worker = _worker.ContinueWith(_ => Execute(run), CancellationToken.None,
            TaskContinuationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Stops listening; what was heard is recognised and delivered as usual.</summary>
    public void Finish() => _current?.Finish();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _current?.Cancel();
        // A run stops within a block of audio; one that hangs in the library keeps the decoder.
        if (_worker.Wait(TimeSpan.FromSeconds(5)))
        {
            _decoder?.Dispose();
            _decoder = null;
        }
    }

    private IAudioSource OpenSource() =>
        _openSource != null ? _openSource()
        : _options.AudioFile != null
            ? AudioFileSource.Open(_options.AudioFile, _options.AudioFileInRealTime)
            : AlsaCaptureSource.Open(_options.CaptureDevice);

    private void Execute(RecognitionRun run)
    {
        try
        {
            var outcome = run.Run(LoadedDecoder);
            switch (outcome.Kind)
            {
                case RecognitionOutcomeKind.Recognized:
                    Send(RecognitionFinished, outcome.Text);
                    break;
                case RecognitionOutcomeKind.Failed:
                    Log.Info("Speech recognition failed: " + outcome.Text + ".");
                    Send(RecognitionFailed, outcome.Text);
                    break;
                case RecognitionOutcomeKind.AudioFailed:
                    Log.Warning("Speech recognition failed: " + outcome.Text);
                    Send(RecognitionFailed, outcome.Text);
                    break;
                case RecognitionOutcomeKind.Unavailable:
                    Log.Error("Speech recognition is unavailable: " + outcome.Text + ".");
                    // The failure ends the session that is waiting; the system then stops offering voice.
                    Send(RecognitionFailed, outcome.Text);
                    Send(RecognitionUnavailable, outcome.Text);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            if (!run.IsCancelled)
            {
                Send(RecognitionFailed, e.Message);
            }
        }
    }

    private PocketSphinxDecoder LoadedDecoder()
    {
        if (_decoderProblem != null)
        {
            throw new SpeechEngineUnavailableException(_decoderProblem);
        }
        try
        {
            return _decoder ??= PocketSphinxDecoder.Load(_options);
        }
        catch (SpeechEngineUnavailableException e)
        {
            _decoderProblem = e.Message;
            throw;
        }
    }

    private void Send(string method, string argument) => _messenger.Send(_objectName, method, argument);
}
