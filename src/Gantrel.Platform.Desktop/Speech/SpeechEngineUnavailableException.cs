namespace Gantrel.Platform.Desktop.Speech;


/// <summary>The recognizer library or its model cannot be used on this machine.</summary>
internal sealed class SpeechEngineUnavailableException : Exception
{
    public SpeechEngineUnavailableException(string message)
        : base(message)
    {
    }
}
