/*
 * Feeds recorded, silent and deliberately paused audio to the desktop recognizer and checks how
 * each session ends. A test names an audio file in its options or hands over an audio source, gets
 * a recognizer from CreateRecognizer, and lets Await step the engine until the session's first
 * event becomes a short text. That text says no more than "failed" for a failure, so the reasons
 * are looked up in the collected log. PluginRegistry and the log event are static, so Dispose
 * clears the one and unsubscribes from the other.
 */
using System.Collections.Concurrent;

namespace Gantrel.IntegrationTests.Voice;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Speech;
using Gantrel.Voice;

/// <summary>The system's speech recognizer over the real desktop plug-in, on real recorded speech.</summary>
public sealed class DesktopSpeechRecognizerTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-speech-").FullName;
    /// <summary>
    /// A concurrent queue, so that messages logged from other threads can be added while a test
    /// reads it.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _log = new();
    private readonly List<DesktopSpeechRecognizer> _plugins = new();

    public DesktopSpeechRecognizerTests()
    {
        PluginRegistry.Clear();
        Log.MessageLogged += RecordLog;
    }

    public void Dispose()
    {
        // The plug-ins are released while the engine and the log subscription still exist, and
        // before the folder with their audio files is deleted.
        foreach (var plugin in _plugins)
        {
            plugin.Dispose();
        }
        Log.MessageLogged -= RecordLog;
        PluginRegistry.Clear();
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SpeechTheory]
    [InlineData("raw")]
    [InlineData("wav")]
    public void RecognisesRecordedSpeechAndAnswersOnTheMainThread(string container)
    {
        SpeechTestData.RequireInstalled();
        var samples = SpeechTestData.Samples(SpeechTestData.GoForward);
        // Both cases carry the same samples, so the same text is expected whichever container they
        // come in.
        var file = container == "wav"
            ? SpeechTestData.WriteWav(_folder, "goforward.wav", samples)
            : SpeechTestData.GoForward;
        DesktopSpeechRecognizer.Register(new DesktopSpeechOptions { AudioFile = file, AudioFileInRealTime = false });
        // The argument is read before CreateRecognizer replaces the registry's entry. The wrapper
        // therefore calls the factory that Register installed, not itself, and the plug-in is
        // still tracked for disposal.
        var recognizer = CreateRecognizer(PluginRegistry.SpeechRecognizers);
        Assert.Equal(SpeechRecognizerStatus.Available, recognizer.GetStatus());

        var session = recognizer.StartRecognition();
        // Stays null if the event never comes, and Assert.True rejects null as well as false.
        bool? onMainThread = null;
        session.Finished += (_, _) => onMainThread = MainThread.IsMainThread;

        Assert.Equal("finished:" + SpeechTestData.GoForwardText, Await(session));
        Assert.True(onMainThread);
    }

    [SpeechFact]
    public void APauseAfterSpeechEndsTheUtteranceWithoutWaitingForTheRest()
    {
        SpeechTestData.RequireInstalled();
        // Speech, two seconds of silence, then other speech. Since the result is compared for
        // equality, any word from the second sentence would fail the test.
        var file = SpeechTestData.WriteRaw(_folder, "two-sentences.raw",
            SpeechTestData.Samples(SpeechTestData.GoForward),
            SpeechTestData.Silence(2),
            SpeechTestData.Samples(SpeechTestData.Something));
        var recognizer = CreateRecognizer(new DesktopSpeechOptions { AudioFile = file, AudioFileInRealTime = false });

        Assert.Equal("finished:" + SpeechTestData.GoForwardText, Await(recognizer.StartRecognition()));
    }

    [SpeechFact]
    public void FinishStopsListeningAndDeliversWhatWasHeard()
    {
        SpeechTestData.RequireInstalled();
        // "go forward" is over 1.2 s into the recording; "meters" starts after 1.5 s.
        var source = new PausingAudioSource(SpeechTestData.Samples(SpeechTestData.GoForward), pauseAtSeconds: 1.3);
        // The options name no audio file, because the source passed in supplies the samples.
        var recognizer = CreateRecognizer(new DesktopSpeechOptions(), () => source);

        var session = recognizer.StartRecognition();
        // The order matters: wait until the source is held at 1.3 s, finish, and only then resume.
        // The rest of the recording is thus offered after listening was told to stop. The limit is
        // 3000 steps of 10 ms, or 30 seconds.
        Assert.True(_engine.StepUntil(() => source.Reached, 3000, TimeSpan.FromMilliseconds(10)));
        session.Finish();
        source.Resume();

        var outcome = Await(session);
        // The cut lies between the end of "go forward" and the start of "meters", so the text may
        // run on a little but must not reach "meters".
        Assert.StartsWith("finished:go forward", outcome);
        Assert.DoesNotContain("meters", outcome);
        Assert.True(source.Disposed);
    }

    /// <summary>
    /// The first case runs out of audio after 3 s, before its 8 s timeout. The second has 30 s of
    /// silence, so its 2 s timeout comes first. Each ending logs its own message.
    /// </summary>
    [SpeechTheory]
    [InlineData(3, 8, "Speech recognition failed: no speech was heard.")]
    [InlineData(30, 2, "Speech recognition failed: no speech was heard within 2 seconds.")]
    public void NothingHeardIsAFailureAndNotAnEmptyResult(double silenceSeconds, double timeoutSeconds, string reason)
    {
        SpeechTestData.RequireInstalled();
        var file = SpeechTestData.WriteRaw(_folder, "silence.raw", SpeechTestData.Silence(silenceSeconds));
        var recognizer = CreateRecognizer(new DesktopSpeechOptions
        {
            AudioFile = file,
            AudioFileInRealTime = false,
            NoSpeechTimeout = TimeSpan.FromSeconds(timeoutSeconds),
        });

        Assert.Equal("failed", Await(recognizer.StartRecognition()));
        // The outcome is the same in both cases; the logged text tells them apart.
        Assert.Contains(_log, e => e.Message == reason);
    }

    [SpeechFact]
    public void ABrokenAudioFileEndsTheSessionWithAWarningThatNamesIt()
    {
        SpeechTestData.RequireInstalled();
        // The sentence is written as a 44100 Hz file, and the expected warning has to name both
        // the file and the 16000 Hz rate.
        var file = SpeechTestData.WriteWav(_folder, "cd-quality.wav", SpeechTestData.Samples(SpeechTestData.GoForward), sampleRate: 44100);
        var recognizer = CreateRecognizer(new DesktopSpeechOptions { AudioFile = file });

        Assert.Equal("failed", Await(recognizer.StartRecognition()));
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains(file) && e.Message.Contains("16000 Hz"));
        // A bad recording is not a missing recognizer.
        Assert.Equal(SpeechRecognizerStatus.Available, recognizer.GetStatus());
    }

    [SpeechFact]
    public void ANewRecognitionDropsTheOneStillRunning()
    {
        SpeechTestData.RequireInstalled();
        // Different sentences, so that the older recognition's text cannot pass for the newer one's.
        var first = new PausingAudioSource(SpeechTestData.Samples(SpeechTestData.Something), pauseAtSeconds: 0.8);
        // Handed out in order: the older recognition gets the paused source and the newer one the
        // file. A third request would throw, as the queue is then empty.
        var sources = new Queue<IAudioSource>(new IAudioSource[] { first, AudioFileSource.Open(SpeechTestData.GoForward, realTime: false) });
        var recognizer = CreateRecognizer(new DesktopSpeechOptions(), () => sources.Dequeue());

        var older = recognizer.StartRecognition();
        // A list, not Await, because the older session is expected to raise neither event, and
        // waiting for one would time out.
        var olderOutcome = new List<string>();
        older.Finished += (_, e) => olderOutcome.Add(e.Value);
        older.Failed += (_, _) => olderOutcome.Add("failed");
        // Makes sure the older recognition is really under way, held at 0.8 s, before it is
        // replaced.
        Assert.True(_engine.StepUntil(() => first.Reached, 3000, TimeSpan.FromMilliseconds(10)));

        var newer = recognizer.StartRecognition();
        // Released only after the newer session has started, so the older one gets the chance to
        // answer late, which it must not do.
        first.Resume();

        Assert.Equal("finished:" + SpeechTestData.GoForwardText, Await(newer));
        Assert.Empty(olderOutcome);
        Assert.True(first.Disposed);
        // An answer from the dropped recognition must not reach the recognizer after its session
        // has gone, and this message would show that one did.
        Assert.DoesNotContain(_log, e => e.Message.Contains("no active session"));
    }

    private ISpeechRecognizer CreateRecognizer(DesktopSpeechOptions options, Func<IAudioSource>? source = null) =>
        CreateRecognizer(name => new DesktopSpeechRecognizer(name, options, source));

    /// <summary>
    /// Wraps the given factory so that each plug-in it makes is remembered for Dispose. The cast
    /// means the factory must return a DesktopSpeechRecognizer; another plug-in type would throw.
    /// </summary>
    private ISpeechRecognizer CreateRecognizer(Func<string, ISpeechRecognizerPlugin> create)
    {
        PluginRegistry.SpeechRecognizers = name =>
        {
            var plugin = (DesktopSpeechRecognizer)create(name);
            _plugins.Add(plugin);
            return plugin;
        };
        return SpeechRecognizerFactory.GetInstance();
    }

    /// <summary>
    /// Returns "finished:" plus the text, or "failed". An empty result would read "finished:", so
    /// it cannot be mistaken for a failure.
    /// </summary>
    private string Await(SpeechRecognizerSession session)
    {
        string? outcome = null;
        // Only the first event counts: ??= leaves an outcome alone once it is set.
        session.Finished += (_, e) => outcome ??= "finished:" + e.Value;
        session.Failed += (_, _) => outcome ??= "failed";
        // 6000 steps of 10 ms, the minute in the message. Past this check the outcome cannot be
        // null.
        Assert.True(_engine.StepUntil(() => outcome != null, 6000, TimeSpan.FromMilliseconds(10)),
            "The recognizer gave no answer within a minute.");
        return outcome!;
    }

    private void RecordLog(LogLevel level, string message) => _log.Enqueue((level, message));
}
