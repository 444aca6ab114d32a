/*
 * Drives VoiceService with a fake recognizer and records service events, typed keys and dictation
 * outcomes in one shared list, so that comparing the list checks their order across sources. A
 * test starts a dictation, settles the recognizer's session by hand and compares the list; one
 * test uses the real recognizer over a fake plug-in instead. Headset, keyboard event and plug-in
 * registry are static state, set up per test and undone in Dispose.
 */
namespace Gantrel.Tests.Voice;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Shared;
using Gantrel.Tests.App;
using Gantrel.Voice;

/// <summary>Dictation through the voice service: why it cannot start, the order of its end, the typed text.</summary>
public sealed class VoiceServiceTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();
    private readonly FakeAnalyticsClient _analytics;
    private readonly FakeSpeechRecognizer _recognizer = new();
    private readonly RecordingMessageService _messages = new();
    private readonly List<string> _happened = new();
    private readonly VoiceService _voice;

    public VoiceServiceTests()
    {
        HeadsetRuntime.Current = new NamedHeadset();
        _analytics = FakeAnalyticsClient.Instantiate();
        _voice = new VoiceService(new AnalyticsTracker(), _messages, _recognizer);
        _voice.VoiceRecognitionStarted += (_, _) => _happened.Add("started");
        _voice.VoiceRecognitionFinished += (_, _) => _happened.Add("finished");
        // This event is static: without the matching removal in Dispose, keys typed in later tests
        // would still reach this instance.
        InputManager.KeyboardInputReceived += Typed;
    }

    public void Dispose()
    {
        InputManager.KeyboardInputReceived -= Typed;
        HeadsetRuntime.Clear();
        PluginRegistry.Clear();
        _engine.Dispose();
    }

    [Theory]
    [InlineData(SpeechRecognizerStatus.InsufficientPermissions, FakeSpeechRecognizer.PERMISSIONS_MESSAGE)]
    [InlineData(SpeechRecognizerStatus.TemporarilyUnavailable, FakeSpeechRecognizer.UNAVAILABLE_MESSAGE)]
    [InlineData(SpeechRecognizerStatus.Unsupported, "Sorry, but speech recognition isn't supported for your device or locale.")]
    public void WhenDictationCannotStartTheUserIsToldWhyAndTheStartFails(SpeechRecognizerStatus status, string message)
    {
        _recognizer.Status = status;

        var error = Assert.ThrowsAny<Exception>(() => _voice.StartDictation());

        Assert.Equal("Dictation failed. User message: " + message, error.Message);
        Assert.Equal(new[] { message }, _messages.Displayed);
        // The attempt is tracked even though it fails.
        Assert.Equal(new[] { "Voice/Start Dictation" }, _analytics.Events);
        Assert.DoesNotContain("startRecognition", _recognizer.Calls);
        // A refused start raises neither the started nor the finished event, so listeners see no
        // unmatched pair.
        Assert.Empty(_happened);
    }

    /// <summary>
    /// Missing permission and temporary trouble can pass, so voice stays on offer and the reason is
    /// given when dictation starts.
    /// </summary>
    [Theory]
    [InlineData(SpeechRecognizerStatus.Available, true)]
    [InlineData(SpeechRecognizerStatus.InsufficientPermissions, true)]
    [InlineData(SpeechRecognizerStatus.TemporarilyUnavailable, true)]
    [InlineData(SpeechRecognizerStatus.Unsupported, false)]
    public void VoiceIsOfferedUnlessTheRecognizerIsUnsupported(SpeechRecognizerStatus status, bool supported)
    {
        _recognizer.Status = status;

        Assert.Equal(supported, _voice.IsVoiceSupported());
    }

    [Theory]
    [InlineData("hi", 2)]
    // Outside the basic plane: two keys, one per half of the surrogate pair.
    [InlineData("a😀", 3)]
    [InlineData("", 0)]
    public void TheRecognisedTextIsTypedOneUtf16UnitAtATimeAfterTheEndIsAnnounced(string text, int keyCount)
    {
        // Cuts by UTF-16 unit, as the service is expected to type: "a😀" has length 3 and gives "a"
        // and two surrogate halves.
        var keys = Enumerable.Range(0, text.Length).Select(i => text.Substring(i, 1)).ToArray();
        Assert.Equal(keyCount, keys.Length);
        var dictation = _voice.StartDictation();
        dictation.Finished += (_, _) => _happened.Add("dictation finished");
        // The start is announced inside StartDictation itself, without an engine step.
        Assert.Equal(new[] { "started" }, _happened);
        Assert.Equal(new[] { "Voice/Start Dictation" }, _analytics.Events);

        _recognizer.Sessions.Single().Resolve(text);

        // For "hi" the list is started, finished, typed h, typed i, dictation finished. Empty text
        // leaves out the typed entries but still ends in success.
        Assert.Equal(new[] { "started", "finished" }.Concat(keys.Select(k => $"typed {k}")).Append("dictation finished"), _happened);
    }

    [Fact]
    public void AFailedRecognitionEndsTheDictationWithoutTypingAnything()
    {
        var dictation = _voice.StartDictation();
        dictation.Failed += (_, _) => _happened.Add("dictation failed");
        dictation.Finished += (_, _) => _happened.Add("dictation finished");

        _recognizer.Sessions.Single().Reject();

        // The service announces its end on failure too, before the dictation reports it.
        Assert.Equal(new[] { "started", "finished", "dictation failed" }, _happened);
    }

    [Fact]
    public void FinishingADictationAsksTheRecognizerToStopListening()
    {
        var dictation = _voice.StartDictation();

        dictation.Finish();

        Assert.Equal(new[] { "startRecognition", "finish" }, _recognizer.Calls);
        // Finish merely asks: the dictation stays open until the recognizer settles the session,
        // so no end is recorded yet.
        Assert.Equal(new[] { "started" }, _happened);
    }

    [Fact]
    public void ASecondStartOverTheRealRecognizerTakesOverAndOnlyItsResultIsTyped()
    {
        FakeSpeechRecognizerPlugin? plugin = null;
        PluginRegistry.SpeechRecognizers = name => plugin = new FakeSpeechRecognizerPlugin(name);
        // A second service beside the one from the constructor. That one is not started here, so
        // the entries in the shared list come from this service.
        var voice = new VoiceService(new AnalyticsTracker(), _messages, SpeechRecognizerFactory.GetInstance());
        voice.VoiceRecognitionStarted += (_, _) => _happened.Add("started");
        voice.VoiceRecognitionFinished += (_, _) => _happened.Add("finished");
        var first = voice.StartDictation();
        first.Finished += (_, _) => _happened.Add("first finished");
        var second = voice.StartDictation();
        second.Finished += (_, _) => _happened.Add("second finished");

        // The plug-in reports one result, by name on the recognizer's scene object, as it does on a device.
        _engine.Messenger.Send("SpeechRecognizer", "HandleSpeechRecognitionFinished", "ok");
        _engine.Step();

        // Two starts but one end: the dictation that was replaced neither reports success nor gets
        // the text typed a second time.
        Assert.Equal(new[] { "started", "started", "finished", "typed o", "typed k", "second finished" }, _happened);
        Assert.Equal(2, plugin!.Calls.Count(c => c == "startRecognition"));
    }

    private void Typed(object? sender, EventArgs<string> e) => _happened.Add($"typed {e.Value}");

    private sealed class NamedHeadset : IHeadsetRuntime
    {
        public string ProductName => "Oculus Go";
    }
}
