namespace Gantrel.Platform.Desktop.Speech;


internal enum RecognitionOutcomeKind
{
    Recognized,
    Failed,

    /// <summary>The audio could not be opened or read.</summary>
    AudioFailed,
    Unavailable,
    Cancelled,
}
