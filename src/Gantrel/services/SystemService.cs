/*
 * Gathers five services that the caller has already built and refuses a null for any of them, so
 * code holding an instance can read each property without a null check.
 */
namespace Gantrel.Services;

using Gantrel.Core;
using Gantrel.Input;
using Gantrel.Voice;
using Gantrel.Windowing;

/// <summary>The services that exist independently of the browser, handed as one bundle to whoever needs them.</summary>
public class SystemService
{
    public SystemService(InputService input, MessageService messages, SettingsService settings, VoiceService voice, WindowManager windowManager)
    {
        // The checks run in parameter order: if messages and voice are both null, the exception
        // names messages.
        Input = input ?? throw new ArgumentNullException(nameof(input));
        Messages = messages ?? throw new ArgumentNullException(nameof(messages));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Voice = voice ?? throw new ArgumentNullException(nameof(voice));
        WindowManager = windowManager ?? throw new ArgumentNullException(nameof(windowManager));
    }

    /// <summary>
    /// Set only during construction, so a holder may keep the reference.
    /// </summary>
    public InputService Input { get; }

    public MessageService Messages { get; }

    public SettingsService Settings { get; }

    public VoiceService Voice { get; }

    public WindowManager WindowManager { get; }
}
