namespace Gantrel.Tests.Voice;

using Gantrel.Voice;

/// <summary>A speech recognizer whose status the test sets and whose sessions the test settles.</summary>
public sealed class FakeSpeechRecognizer : ISpeechRecognizer
{
    public const string PERMISSIONS_MESSAGE = "Grant the <i>microphone</i>.";
    public const string UNAVAILABLE_MESSAGE = "Not now.";

    public SpeechRecognizerStatus Status { get; set; } = SpeechRecognizerStatus.Available;

    public List<string> Calls { get; } = new();

    /// <summary>The settle callables of every session started, the latest last.</summary>
    public List<(SpeechRecognizerSession Session, Action<string> Resolve, Action Reject)> Sessions { get; } = new();

    public SpeechRecognizerStatus GetStatus() => Status;

    public string GetInsufficientPermissionsMessage() => PERMISSIONS_MESSAGE;

    public string GetTemporarilyUnavailableMessage() => UNAVAILABLE_MESSAGE;

    public void RequestPermission(Action callback) => Calls.Add("requestPermission");

    public SpeechRecognizerSession StartRecognition()
    {
        Calls.Add("startRecognition");
        var session = new SpeechRecognizerSession(() => Calls.Add("finish"), out var resolve, out var reject);
        Sessions.Add((session, resolve, reject));
        return session;
    }
}
