/*
 * Sorts a failure to record into a kind and turns that kind into an HTML message with steps the
 * user can take. OfAlsaError builds a problem from an ALSA error code, MissingRecording from the
 * path of an absent file, and ToHtml later picks the text by Kind alone. SoundCardsFile is shared
 * static state, read while an error code is being classified and not when the message is made, so
 * changing it affects only problems created afterwards.
 */
using System.Net;

namespace Gantrel.Platform.Desktop.Speech;

/// <summary>
/// Why dictation cannot record on this computer, and what the user can do about it, told in the words
/// of a desktop (not of a headset's settings app).
/// </summary>
internal sealed record MicrophoneProblem(MicrophoneProblemKind Kind, string Device, string? Detail)
{
    // errno values as ALSA returns them, negated.
    private const int ENOENT = 2;
    private const int ENXIO = 6;
    private const int EACCES = 13;
    private const int EBUSY = 16;
    private const int ENODEV = 19;
    private const int EPERM = 1;

    /// <summary>Where the kernel lists the sound cards it found.</summary>
    public static string SoundCardsFile { get; set; } = "/proc/asound/cards";

    public static MicrophoneProblem OfAlsaError(string device, int error, string? detail)
    {
        // ALSA reports failures as negative errno values, so the sign is flipped before matching:
        // -16 becomes 16, EBUSY, and gives Busy. A code passed in as positive would match none of
        // the constants. Only unlisted codes reach HasSoundCard, which decides whether a card
        // exists that failed in some other way.
        var kind = -error switch
        {
            EACCES or EPERM => MicrophoneProblemKind.NotPermitted,
            EBUSY => MicrophoneProblemKind.Busy,
            ENOENT or ENODEV or ENXIO => MicrophoneProblemKind.NoSoundDevice,
            _ => HasSoundCard() ? MicrophoneProblemKind.Other : MicrophoneProblemKind.NoSoundDevice,
        };
        return new MicrophoneProblem(kind, device, detail);
    }

    /// <summary>
    /// The path travels in Device, which ToHtml shows as the file name.
    /// </summary>
    public static MicrophoneProblem MissingRecording(string file) => new(MicrophoneProblemKind.MissingRecording, file, null);

    /// <summary>The message shown in the window, as HTML; everything that came from outside is escaped.</summary>
    public string ToHtml()
    {
        var device = WebUtility.HtmlEncode(Device);
        // The leading space belongs to the fragment, so a message can place it right before its
        // full stop and still read well when Detail is null.
        var detail = Detail == null ? "" : $" (the sound system says: {WebUtility.HtmlEncode(Detail)})";
        // The last arm serves Other and also any kind added without a text of its own.
        return Kind switch
        {
            MicrophoneProblemKind.NoSoundLibrary =>
                "Dictation cannot use the microphone: the sound library is not installed on this computer.<ul><li>Install it: <code>sudo apt-get install libasound2</code></li><li>Then start Gantrel again</li></ul>",
            MicrophoneProblemKind.NoSoundDevice =>
                $"Dictation cannot use the microphone: this computer has no sound device that can record{detail}.<ul><li>Connect a microphone or a headset and try again</li><li>Or dictate from a recording: start Gantrel with <code>--audio-file FILE</code> (16 kHz mono WAV)</li></ul>",
            MicrophoneProblemKind.NotPermitted =>
                $"Dictation cannot use the microphone: your user may not open the sound devices{detail}.<ul><li>Add your user to the <code>audio</code> group: <code>sudo usermod -aG audio $USER</code></li><li>Log out and in again, then try again</li></ul>",
            MicrophoneProblemKind.Busy =>
                $"Dictation cannot use the microphone: another program is recording from it{detail}.<ul><li>Close the other program and try again</li></ul>",
            MicrophoneProblemKind.MissingRecording =>
                $"Dictation cannot read its recording: the file <code>{device}</code> given with <code>--audio-file</code> does not exist.<ul><li>Start Gantrel with the path of a 16 kHz mono WAV file</li></ul>",
            _ =>
                $"Dictation cannot record from the sound device <code>{device}</code>{detail}.<ul><li>Check that a microphone is connected and chosen as the input in the sound settings</li><li>Or dictate from a recording: start Gantrel with <code>--audio-file FILE</code></li></ul>",
        };
    }

    /// <summary>
    /// A missing or unreadable list counts as no card, so OfAlsaError then answers NoSoundDevice
    /// instead of throwing.
    /// </summary>
    private static bool HasSoundCard()
    {
        try
        {
            // "--- no soundcards ---" when the kernel found none.
            return File.Exists(SoundCardsFile) && !File.ReadAllText(SoundCardsFile).Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            // UnauthorizedAccessException does not derive from IOException, so it needs its own
            // catch.
            return false;
        }
    }
}
