/*
 * Feeds a recording to the program as its audio input, dictates it into a form field and waits for
 * the site to report the typed text.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Program;
using Gantrel.IntegrationTests.Voice;

/// <summary>Dictation from a recording into a form field of a page.</summary>
public sealed class VoiceJourneys : IDisposable
{
    private readonly JourneySite _site = new();
    private User? _user;

    [DictationFact]
    public void Dictate_into_a_form_field()
    {
        SpeechTestData.RequireInstalled();
        // A second of silence follows the speech, so the recording does not stop right at the last
        // word.
        var recording = SpeechTestData.WriteWav(Directory.CreateTempSubdirectory("gantrel-journey-voice-").FullName, "goforward.wav",
            SpeechTestData.Samples(SpeechTestData.GoForward).Concat(SpeechTestData.Silence(1)).ToArray());
        var user = _user = User.Starts(_site, "voice", "--audio-file", recording);
        user.GoesTo(_site.Typed("/form.html"));
        user.SeesPage(JourneySite.FormColour, "the form");

        // The page is clicked before the voice button so that the form, not the address bar, is
        // the target.
        user.Clicks(User.Page);
        user.Clicks(User.VoiceButton);

        user.Awaits(() => _site.Reports("typed").Contains(SpeechTestData.GoForwardText),
            $"the field holds \"{SpeechTestData.GoForwardText}\" (it reported: {string.Join(" | ", _site.Reports("typed"))})");
        // Dictation must not have ended up as a web search.
        Assert.DoesNotContain(user.StoredHistory(), r => r.Url != null && r.Url.Contains("search?q=", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
