namespace Gantrel.Voice;


/// <summary>Whether dictation can start now, and if not, why.</summary>
public enum SpeechRecognizerStatus
{
    Available = 0,
    InsufficientPermissions = 1,
    TemporarilyUnavailable = 2,
    Unsupported = 3,
}
