/*
 * Builds a real SystemService, VoiceService and ViewportUi around fakes that record messages,
 * answer for speech recognition and discard analytics. ChromeWindowScene creates one before its
 * view and calls Clear on disposal, because the constructor may register a headset in static
 * state. Tests steer and inspect the fakes through Recognizer and Messages.
 */
namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Services;
using Gantrel.Voice;
using Gantrel.Windowing;

/// <summary>
/// The system services a chrome is initialised with, over a speech recognizer whose status the test
/// sets; the rest is the system's own.
/// </summary>
internal sealed class ChromeServices
{
    public ChromeServices(SpeechRecognizerStatus voiceStatus = SpeechRecognizerStatus.Available)
    {
        // A runtime that is already registered is kept; the stand-alone name is used only when
        // there is none.
        if (!HeadsetRuntime.IsRegistered)
        {
            HeadsetRuntime.Current = new NamedHeadset();
        }
        // The object carries the name AnalyticsTracker defines for its client, and it exists
        // before the tracker is created below.
        new SceneObject(AnalyticsTracker.ANALYTICS_CLIENT_OBJECT_NAME).AddComponent<SilentAnalyticsClient>();
        Recognizer = new StatusSpeechRecognizer { Status = voiceStatus };
        var windowManagerObject = new SceneObject("WindowManager");
        // Deactivated before the WindowManager is added to it, so the component joins an inactive
        // object; keep this order.
        windowManagerObject.SetActive(false);
        Voice = new VoiceService(new AnalyticsTracker(), Messages, Recognizer);
        SystemService = new SystemService(new AndroidInputService(), Messages, new AndroidSettingsService(), Voice,
            windowManagerObject.AddComponent<WindowManager>());
        ViewportUi = new ViewportUi(AppConfig);
    }

    public StatusSpeechRecognizer Recognizer { get; }

    /// <summary>
    /// Initialised before the constructor body runs, as AppConfig is, so the constructor can
    /// already pass it on.
    /// </summary>
    public RecordingMessageService Messages { get; } = new();

    /// <summary>
    /// The live list, not a snapshot: later messages appear in it.
    /// </summary>
    public List<string> DisplayedMessages => Messages.Displayed;

    public VoiceService Voice { get; }

    public SystemService SystemService { get; }

    public AppConfig AppConfig { get; } = new(isDevEnvironment: false);

    public ViewportUi ViewportUi { get; }

    /// <summary>
    /// Static because it resets process-wide state; it also removes a runtime that this class did
    /// not register.
    /// </summary>
    public static void Clear()
    {
        HeadsetRuntime.Clear();
        InputManager.ResetForTests();
    }

    /// <summary>Keeps the messages it was asked to show: these tests have no browser application.</summary>
    public sealed class RecordingMessageService : MessageService
    {
        public List<string> Displayed { get; } = new();

        public override void DisplayMessage(string messageHtml) => Displayed.Add(messageHtml);
    }

    private sealed class NamedHeadset : IHeadsetRuntime
    {
        public string ProductName => "Oculus Go";
    }

    private sealed class SilentAnalyticsClient : Component, IAnalyticsClient
    {
        public string AppName { get; set; } = "";

        public string AppVersion { get; set; } = "";

        public void StartSession()
        {
        }

        public void LogEvent(string category, string action, string label, long value)
        {
        }
    }
}

/// <summary>A recognizer that only answers its status; sessions never end on their own.</summary>
internal sealed class StatusSpeechRecognizer : ISpeechRecognizer
{
    /// <summary>
    /// Read afresh by GetStatus, so a test can change it after construction.
    /// </summary>
    public SpeechRecognizerStatus Status { get; set; }

    /// <summary>
    /// One entry per StartRecognition call, in call order; a test passes text to an entry to
    /// resolve that session.
    /// </summary>
    public List<Action<string>> Resolvers { get; } = new();

    /// <summary>How often a session asked the recognizer to stop listening.</summary>
    public int Finishes { get; private set; }

    public SpeechRecognizerStatus GetStatus() => Status;

    public string GetInsufficientPermissionsMessage() => "Grant the microphone.";

    public string GetTemporarilyUnavailableMessage() => "Not now.";

    /// <summary>
    /// Calls back at once, before returning, and leaves Status as it was.
    /// </summary>
    public void RequestPermission(Action callback) => callback();

    public SpeechRecognizerSession StartRecognition()
    {
        // The session gets a callback that counts in Finishes. Only the resolver is kept; the last
        // output is discarded.
        var session = new SpeechRecognizerSession(() => Finishes++, out var resolve, out _);
        Resolvers.Add(resolve);
        return session;
    }
}
