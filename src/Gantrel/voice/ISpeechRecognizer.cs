namespace Gantrel.Voice;


/// <summary>The platform's speech recognizer: one <see cref="SpeechRecognizerSession"/> per recognition.</summary>
public interface ISpeechRecognizer
{
    SpeechRecognizerStatus GetStatus();

    /// <summary>HTML that tells the user how to grant the microphone permission.</summary>
    string GetInsufficientPermissionsMessage();

    /// <summary>HTML shown when recognition cannot be used for the moment.</summary>
    string GetTemporarilyUnavailableMessage();

    /// <summary>Asks for the microphone permission; the callback runs once the request has ended, granted or not.</summary>
    void RequestPermission(Action callback);

    /// <summary>Starts listening. A recognition already running loses its result to this one.</summary>
    SpeechRecognizerSession StartRecognition();
}
