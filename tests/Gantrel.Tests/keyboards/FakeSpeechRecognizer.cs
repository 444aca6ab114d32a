/*
 * Lets a test play the part of the microphone: the keyboard code starts a recognition, and the
 * test then calls Resolve with the text that was heard. A permission request calls back before it
 * returns and leaves Status as the test set it.
 */
namespace Gantrel.Tests.Keyboards;

using Gantrel.Voice;

/// <summary>A speech recognizer whose status the test sets and whose recognitions the test settles.</summary>
internal sealed class FakeSpeechRecognizer : ISpeechRecognizer
{
    public SpeechRecognizerStatus Status { get; set; } = SpeechRecognizerStatus.Available;

    public int FinishCalls { get; private set; }

    public Action<string>? Resolve { get; private set; }

    public SpeechRecognizerStatus GetStatus() => Status;

    public string GetInsufficientPermissionsMessage() => "Allow the microphone.";

    public string GetTemporarilyUnavailableMessage() => "Try again later.";

    public void RequestPermission(Action callback) => callback();

    public SpeechRecognizerSession StartRecognition()
    {
        var session = new SpeechRecognizerSession(() => FinishCalls++, out var resolve, out _);
        // A later start replaces this, so only the newest session can be settled from the test.
        Resolve = resolve;
        return session;
    }
}
