/*
 * Lets a test decide when a recognition ends and with which text: StartRecognition keeps the new
 * session's resolve callback, and Hear calls it later.
 */
namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.Voice;

/// <summary>A recognizer whose status the test sets and whose recognitions the test ends with a text.</summary>
internal sealed class ScriptedSpeechRecognizer : ISpeechRecognizer
{
    private Action<string>? _resolve;

    public SpeechRecognizerStatus Status { get; set; } = SpeechRecognizerStatus.Available;

    public bool FinishRequested { get; private set; }

    public SpeechRecognizerStatus GetStatus() => Status;

    public string GetInsufficientPermissionsMessage() => "Allow the microphone.";

    public string GetTemporarilyUnavailableMessage() => "Try again later.";

    public void RequestPermission(Action callback) => callback();

    public SpeechRecognizerSession StartRecognition()
    {
        // Finishing only raises the flag, which then stays set; the session remains open until
        // Hear.
        var session = new SpeechRecognizerSession(() => FinishRequested = true, out var resolve, out _);
        _resolve = resolve;
        return session;
    }

    /// <summary>
    /// Does nothing before the first start; afterwards it reaches the latest session.
    /// </summary>
    public void Hear(string text) => _resolve?.Invoke(text);
}
