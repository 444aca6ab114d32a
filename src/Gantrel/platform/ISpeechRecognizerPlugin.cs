namespace Gantrel.Platform;


/// <summary>
/// The platform speech recognizer. Callbacks by name on the object it was created with:
/// HandlePermissionRequestComplete, HandleSpeechRecognitionFinished(text),
/// HandleSpeechRecognitionFailed, HandleSpeechRecognitionUnavailable.
/// </summary>
public interface ISpeechRecognizerPlugin
{
    /// <summary>True when the microphone may be used.</summary>
    bool CheckPermission();

    void RequestPermission();

    /// <summary>
    /// When <see cref="CheckPermission"/> is false, what is wrong on this device and what to do, as
    /// HTML; null where the platform's own directions apply.
    /// </summary>
    string? DescribePermissionProblem() => null;

    void StartRecognition();

    /// <summary>Stops listening and delivers what was heard.</summary>
    void Finish();
}
