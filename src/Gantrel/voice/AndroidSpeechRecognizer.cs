namespace Gantrel.Voice;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The speech recognizer over the platform plug-in. It lives on the scene object "SpeechRecognizer",
/// to which the plug-in addresses its callbacks by name; they arrive on the main thread.
/// </summary>
public class AndroidSpeechRecognizer : EnhancedComponent, ISpeechRecognizer
{
    public const string OBJECT_NAME = "SpeechRecognizer";

    public const string PERMISSIONS_DIRECTIONS =
        "To use voice control, please grant the app permission to access the microphone.<ul><li>Go to the Android <i>Settings</i> app and navigate to <i>Apps & notifications</i> → <i>Gantrel</i> → <i>Permissions</i></li><li>Toggle the <i>Microphone</i> permission on</li></ul>";

    public const string TEMPORARILY_UNAVAILABLE_MESSAGE = "Sorry, but speech recognition is temporarily unavailable.";

    public const string UNSUPPORTED_ERROR = "Speech recognition is not supported on this device.";

    public const string RESULTS_WITHOUT_SESSION_WARNING = "Speech recognition results were received, but there is no active session.";

    public const string ERROR_WITHOUT_SESSION_WARNING = "Speech recognition error was received, but there is no active session.";

    private Action? _permissionRequestCallback;
    private Action<string>? _resolveSession;
    private Action? _rejectSession;
    private ISpeechRecognizerPlugin? _speechRecognizer;
    private bool _speechRecSupported = true;

    /// <summary>Creates the scene object "SpeechRecognizer" with the component; call <see cref="Init"/> next.</summary>
    public static AndroidSpeechRecognizer Instantiate() =>
        new SceneObject(OBJECT_NAME).AddComponent<AndroidSpeechRecognizer>();

    /// <summary>Creates the plug-in object, which sends its callbacks to this scene object. Runs only once.</summary>
    public void Init()
    {
        if (_speechRecognizer != null)
        {
            return;
        }
        _speechRecognizer = PluginRegistry.SpeechRecognizers(SceneObject.Name);
    }

    public SpeechRecognizerStatus GetStatus()
    {
        if (!_speechRecSupported)
        {
            return SpeechRecognizerStatus.Unsupported;
        }
        // Never TemporarilyUnavailable: the plug-in has no way to say so.
        return Plugin.CheckPermission() ? SpeechRecognizerStatus.Available : SpeechRecognizerStatus.InsufficientPermissions;
    }

    public string GetInsufficientPermissionsMessage() => Plugin.DescribePermissionProblem() ?? PERMISSIONS_DIRECTIONS;

    public string GetTemporarilyUnavailableMessage() => TEMPORARILY_UNAVAILABLE_MESSAGE;

    public void RequestPermission(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfUnsupported();
        _permissionRequestCallback = callback;
        Plugin.RequestPermission();
    }

    public SpeechRecognizerSession StartRecognition()
    {
        ThrowIfUnsupported();
        Plugin.StartRecognition();
        Action<string>? resolve = null;
        var session = new SpeechRecognizerSession(() => FinishIfActive(resolve), out resolve, out var reject);
        _resolveSession = resolve;
        _rejectSession = reject;
        return session;
    }

    public void HandlePermissionRequestComplete(string argument)
    {
        var callback = _permissionRequestCallback;
        if (callback == null)
        {
            return;
        }
        // Cleared first: the callback may ask again, and that request must keep its own callback.
        _permissionRequestCallback = null;
        callback();
    }

    public void HandleSpeechRecognitionFinished(string text)
    {
        var resolve = _resolveSession;
        if (resolve == null)
        {
            Log.Warning(RESULTS_WITHOUT_SESSION_WARNING);
            return;
        }
        // Cleared first: a subscriber that starts the next recognition must not lose it.
        ClearSession();
        resolve(text ?? "");
    }

    public void HandleSpeechRecognitionFailed(string argument)
    {
        var reject = _rejectSession;
        if (reject == null)
        {
            Log.Warning(ERROR_WITHOUT_SESSION_WARNING);
            return;
        }
        ClearSession();
        reject();
    }

    public void HandleSpeechRecognitionUnavailable(string argument)
    {
        _speechRecSupported = false;
    }

    private ISpeechRecognizerPlugin Plugin => _speechRecognizer ?? throw new InvalidOperationException(
        "The speech recognizer has no plug-in yet; call Init() after Instantiate(), or use SpeechRecognizerFactory.GetInstance().");

    private void ThrowIfUnsupported()
    {
        if (!_speechRecSupported)
        {
            throw new NotSupportedException(UNSUPPORTED_ERROR);
        }
    }

    // The plug-in's finish stops whatever it is listening to, so a session that was replaced or has
    // already ended must not cut short the recognition that is running now.
    private void FinishIfActive(Action<string>? resolve)
    {
        if (resolve != null && ReferenceEquals(_resolveSession, resolve))
        {
            Plugin.Finish();
        }
    }

    private void ClearSession()
    {
        _resolveSession = null;
        _rejectSession = null;
    }
}
