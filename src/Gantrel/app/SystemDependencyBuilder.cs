/*
 * Wires the services by hand in dependency order, each constructor taking instances made above it,
 * and hands on those that the browser stage and Desktop use directly.
 */
namespace Gantrel.App;

using Gantrel.Core;
using Gantrel.Input;
using Gantrel.Services;
using Gantrel.Voice;
using Gantrel.Windowing;

/// <summary>The first stage of start-up: the services that exist independently of the browser.</summary>
public static class SystemDependencyBuilder
{
    public static SystemDependencies BuildDependencies(WindowManager windowManager)
    {
        ArgumentNullException.ThrowIfNull(windowManager);
        var analytics = new AnalyticsTracker();
        analytics.StartSession();
        var speechRecognizer = SpeechRecognizerFactory.GetInstance();
        // Nothing is connected to show messages yet, so DisplayMessage throws
        // InvalidOperationException if called while these services are being built.
        var messages = new MessageService();
        var input = new AndroidInputService();
        var settings = new AndroidSettingsService();
        // Shares the recognizer returned below, on which Desktop requests the microphone
        // permission.
        var voice = new VoiceService(analytics, messages, speechRecognizer);
        var systemService = new SystemService(input, messages, settings, voice, windowManager);
        var platform = PlatformFactory.GetInstance(systemService);
        return new SystemDependencies(analytics, speechRecognizer, systemService, platform);
    }
}
