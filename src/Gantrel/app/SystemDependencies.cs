namespace Gantrel.App;

using Gantrel.Core;
using Gantrel.Services;
using Gantrel.Voice;

/// <summary>What the system stage of start-up built: the services that exist independently of the browser.</summary>
public record SystemDependencies(
    AnalyticsTracker AnalyticsTracker,
    ISpeechRecognizer SpeechRecognizer,
    SystemService SystemService,
    Platform Platform);
