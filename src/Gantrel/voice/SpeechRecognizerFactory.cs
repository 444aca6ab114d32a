namespace Gantrel.Voice;


/// <summary>Creates the device's speech recognizer; called once while the system services are built.</summary>
public static class SpeechRecognizerFactory
{
    public static ISpeechRecognizer GetInstance()
    {
        var recognizer = AndroidSpeechRecognizer.Instantiate();
        recognizer.Init();
        return recognizer;
    }
}
