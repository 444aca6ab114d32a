using Gantrel.DesktopPlatform;
using Gantrel.Engine;

namespace Gantrel.DesktopProgram.Demo;

/// <summary>
/// The system services of the demo program, until the browser application is composed: messages for
/// the user go to the log, since there is no message page yet.
/// </summary>
internal static class DemoSystemServices
{
    public static SystemService Build(WindowManager windowManager)
    {
        LocalAnalyticsClient.Instantiate();
        var messages = new MessageService();
        messages.SetMessageDisplay(html => Log.Info("Message for the user: " + html));
        var voice = new VoiceService(new AnalyticsTracker(), messages, SpeechRecognizerFactory.GetInstance());
        return new SystemService(new AndroidInputService(), messages, new AndroidSettingsService(), voice, windowManager);
    }
}
