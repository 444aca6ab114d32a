/*
 * Checks how microphone trouble is turned into advice for a desktop user, from an ALSA error code,
 * from raw texts and from a missing recording. The sound card list is read from a path held in a
 * static property, which the tests redirect into a temporary folder and Dispose restores.
 */
namespace Gantrel.Tests.Voice;

using Gantrel.Engine.Core;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Speech;
using Gantrel.Voice;

public sealed class MicrophoneProblemTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-mic-").FullName;
    /// <summary>
    /// Read when the instance is created, before a test redirects the path, so it holds the value
    /// to put back.
    /// </summary>
    private readonly string _cardsFile = MicrophoneProblem.SoundCardsFile;

    public void Dispose()
    {
        MicrophoneProblem.SoundCardsFile = _cardsFile;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The error code alone does not decide: -22 means no sound device when the list has no cards,
    /// but Other when it names one. Both -13 and -1 count as missing permission.
    /// </summary>
    [Theory]
    // ALSA's error (negated errno), what the kernel lists as sound cards, what is wrong, and a phrase of what to do
    [InlineData(-13, " 0 [PCH]: HDA-Intel", "NotPermitted", "usermod -aG audio")]
    [InlineData(-1, " 0 [PCH]: HDA-Intel", "NotPermitted", "audio</code> group")]
    [InlineData(-16, " 0 [PCH]: HDA-Intel", "Busy", "Close the other program")]
    [InlineData(-2, null, "NoSoundDevice", "--audio-file FILE")]
    [InlineData(-22, "--- no soundcards ---", "NoSoundDevice", "Connect a microphone")]
    [InlineData(-22, " 0 [PCH]: HDA-Intel", "Other", "sound settings")]
    public void AnAlsaErrorBecomesWhatIsWrongOnThisComputerAndWhatToDo(int error, string? cards, string kind, string advice)
    {
        MicrophoneProblem.SoundCardsFile = Path.Combine(_folder, "cards");
        // With null the file is not created, which covers a computer where the card list does not
        // exist.
        if (cards != null)
        {
            File.WriteAllText(MicrophoneProblem.SoundCardsFile, cards + "\n");
        }

        var problem = MicrophoneProblem.OfAlsaError("default", error, "some reason");

        Assert.Equal(kind, problem.Kind.ToString());
        var html = problem.ToHtml();
        Assert.Contains(advice, html);
        Assert.DoesNotContain("Android", html);
        Assert.DoesNotContain("Settings</i> app", html);
    }

    [Fact]
    public void WhatCameFromOutsideIsEscaped()
    {
        var html = new MicrophoneProblem(MicrophoneProblemKind.Other, "<img src=x onerror=alert(1)>", "a & <b>").ToHtml();

        // Both texts must still appear, in escaped form; dropping them would satisfy the check for
        // a missing tag but fail here.
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", html);
        Assert.Contains("a &amp; &lt;b&gt;", html);
        Assert.DoesNotContain("<img", html);
    }

    [Fact]
    public void TheDesktopRecognizerTellsTheMissingRecordingInsteadOfTheHeadsetsDirections()
    {
        using var engine = EngineHost.CreateHeadless();
        PluginRegistry.Clear();
        var missing = Path.Combine(_folder, "words.wav");
        DesktopSpeechRecognizer.Register(new DesktopSpeechOptions { AudioFile = missing });
        try
        {
            var recognizer = SpeechRecognizerFactory.GetInstance();

            // A missing recording is reported through the permissions status, because that status
            // comes with a message of its own. No engine step is needed before asking.
            Assert.Equal(SpeechRecognizerStatus.InsufficientPermissions, recognizer.GetStatus());
            var message = recognizer.GetInsufficientPermissionsMessage();
            Assert.Contains(missing, message);
            Assert.Contains("--audio-file", message);
            Assert.NotEqual(AndroidSpeechRecognizer.PERMISSIONS_DIRECTIONS, message);
        }
        finally
        {
            PluginRegistry.Clear();
        }
    }
}
