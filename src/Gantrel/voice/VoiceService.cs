/*
 * Turns the recognizer's status into either a running dictation or a message to the user followed
 * by an exception. On success the recognition's session is stored, watched for its end and wrapped
 * in the DictationSession handed to the caller. Whether that session finishes or fails, End lets
 * go of it and raises VoiceRecognitionFinished. At most one session is tracked, and starting
 * another detaches the service from the earlier one.
 */
namespace Gantrel.Voice;

using Gantrel.Core;
using Gantrel.Shared;

/// <summary>Starts dictation, says why it cannot start, and announces when recognition starts and ends.</summary>
public class VoiceService
{
    public const string UNSUPPORTED_MESSAGE = "Sorry, but speech recognition isn't supported for your device or locale.";
    public const string DICTATION_FAILED_PREFIX = "Dictation failed. User message: ";

    private readonly AnalyticsTracker _analytics;
    private readonly MessageService _messageService;
    private readonly ISpeechRecognizer _speechRecognizer;
    /// <summary>
    /// Null while nothing is being recognised; kept so that Start can detach from a session that is
    /// replaced before it has ended.
    /// </summary>
    private SpeechRecognizerSession? _currentSpeechSession;

    public VoiceService(AnalyticsTracker analytics, MessageService messageService, ISpeechRecognizer speechRecognizer)
    {
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _messageService = messageService ?? throw new ArgumentNullException(nameof(messageService));
        _speechRecognizer = speechRecognizer ?? throw new ArgumentNullException(nameof(speechRecognizer));
    }

    public event EventHandler? VoiceRecognitionStarted;

    public event EventHandler? VoiceRecognitionFinished;

    /// <summary>
    /// A missing permission still counts as supported, since the user can grant it. The answer can
    /// turn false later, once the recognizer has reported itself unavailable.
    /// </summary>
    public bool IsVoiceSupported() => _speechRecognizer.GetStatus() != SpeechRecognizerStatus.Unsupported;

    /// <summary>Starts listening, or shows the user why it cannot and throws.</summary>
    public DictationSession StartDictation()
    {
        _analytics.LogEvent(AnalyticsCategory.Voice, "Start Dictation");
        var status = _speechRecognizer.GetStatus();
        string message;
        switch (status)
        {
            case SpeechRecognizerStatus.InsufficientPermissions:
                message = _speechRecognizer.GetInsufficientPermissionsMessage();
                break;
            case SpeechRecognizerStatus.TemporarilyUnavailable:
                message = _speechRecognizer.GetTemporarilyUnavailableMessage();
                break;
            case SpeechRecognizerStatus.Unsupported:
                message = UNSUPPORTED_MESSAGE;
                break;
            default:
                return Start();
        }
        // Shown before the throw, which leaves the method; the exception repeats the same text
        // behind the prefix, HTML included when it holds the permission directions.
        _messageService.DisplayMessage(message);
        throw new InvalidOperationException(DICTATION_FAILED_PREFIX + message);
    }

    protected virtual void OnVoiceRecognitionStarted() => VoiceRecognitionStarted?.Invoke(this, EventArgs.Empty);

    protected virtual void OnVoiceRecognitionFinished() => VoiceRecognitionFinished?.Invoke(this, EventArgs.Empty);

    private DictationSession Start()
    {
        // Called before the old session is let go: if it throws, the earlier session stays tracked
        // and its end is still announced.
        var session = _speechRecognizer.StartRecognition();
        if (_currentSpeechSession != null)
        {
            // Without this, a late end of the replaced session would run End and clear the new
            // one.
            Unsubscribe(_currentSpeechSession);
        }
        _currentSpeechSession = session;
        // Subscribed before the dictation session, so listeners hear of the end before the text is typed.
        session.Failed += SpeechSession_Failed;
        session.Finished += SpeechSession_Finished;
        OnVoiceRecognitionStarted();
        return new DictationSession(session);
    }

    private void SpeechSession_Failed(object? sender, EventArgs e) => End(sender);

    private void SpeechSession_Finished(object? sender, EventArgs<string> e) => End(sender);

    private void End(object? sender)
    {
        if (sender is SpeechRecognizerSession session)
        {
            Unsubscribe(session);
        }
        // Cleared before the event, so a listener that starts dictation again keeps its new
        // session in the field.
        _currentSpeechSession = null;
        OnVoiceRecognitionFinished();
    }

    private void Unsubscribe(SpeechRecognizerSession session)
    {
        session.Failed -= SpeechSession_Failed;
        session.Finished -= SpeechSession_Finished;
    }
}
