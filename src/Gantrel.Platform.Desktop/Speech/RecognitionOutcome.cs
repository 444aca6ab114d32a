namespace Gantrel.Platform.Desktop.Speech;


/// <summary>How a recognition ended: with text, with a reason for the failure, or not at all (cancelled).</summary>
internal sealed record RecognitionOutcome(RecognitionOutcomeKind Kind, string Text)
{
    public static readonly RecognitionOutcome Cancelled = new(RecognitionOutcomeKind.Cancelled, "");

    public static RecognitionOutcome Recognized(string text) => new(RecognitionOutcomeKind.Recognized, text);

    public static RecognitionOutcome Failure(string reason) => new(RecognitionOutcomeKind.Failed, reason);

    public static RecognitionOutcome AudioFailure(string reason) => new(RecognitionOutcomeKind.AudioFailed, reason);

    /// <summary>The recognizer library or model is missing or broken.</summary>
    public static RecognitionOutcome Unavailable(string reason) => new(RecognitionOutcomeKind.Unavailable, reason);
}
