/*
 * Checks what the web keyboard's page types when its keys are clicked. Each test opens its own
 * KeyboardPageHost for one system language, waits for that language's code before the first click,
 * then clicks keys and compares host.Inputs, the keyboard's data values or the scripted
 * recognizer's state with what it expects. The browser fixture comes from the test collection,
 * while the page's state belongs to the host that the test disposes.
 */
namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.Engine.Services;
using Gantrel.IntegrationTests.Support;
using Gantrel.Voice;

/// <summary>The keyboard page in the real Chromium, clicked through the keyboard's panel.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class KeyboardPageTests
{
    private readonly BrowserFixture _browser;

    public KeyboardPageTests(BrowserFixture browser)
    {
        _browser = browser;
    }

    /// <summary>
    /// Each row's keys are both the clicks and the expected inputs, so a layout passes only if its
    /// keys type exactly their own names, in that order.
    /// </summary>
    [ChromiumTheory]
    [InlineData(SystemLanguage.English, "en", new[] { "q", "w", "y", "-", "/" })]
    [InlineData(SystemLanguage.German, "de", new[] { "z", "y", "ü", "ö", "ä", "ß" })]
    [InlineData(SystemLanguage.Russian, "ru", new[] { "й", "ц", "ж", "э", "ё", "ъ" })]
    [InlineData(SystemLanguage.Danish, "da", new[] { "å", "æ", "ø" })]
    [InlineData(SystemLanguage.Swedish, "sv", new[] { "å", "ö", "ä" })]
    [InlineData(SystemLanguage.Norwegian, "no", new[] { "å", "ø", "æ" })]
    [InlineData(SystemLanguage.French, "fr", new[] { "a", "z", "m", "ù", "é", "è", "ç", "à" })]
    [InlineData(SystemLanguage.Spanish, "es", new[] { "ñ", "ç" })]
    public void TheKeysOfTheSystemLanguageTypeTheirCharacters(SystemLanguage language, string code, string[] keys)
    {
        using var host = new KeyboardPageHost(_browser, language);

        // The language arrives only after the page announced itself ready.
        host.WaitForLanguage(code);
        host.Type(keys);

        Assert.Equal(keys, host.Inputs);
        host.SavePicture(code);
    }

    [ChromiumFact]
    public void ShiftTypesOneCapitalAndTwoTapsLockTheCapitals()
    {
        using var host = new KeyboardPageHost(_browser, SystemLanguage.English);
        host.WaitForLanguage("en");

        // A single tap arms shift for one letter: a arrives as "A" and the b after it is small
        // again.
        host.Click("shift", "shift", "once");
        host.Type("a", "b");
        // Two taps in quick succession.
        host.Click("shift", times: 2);
        // Typing c before the lock has taken effect could give a small letter, so the test steps
        // on until the page reports it.
        host.WaitUntil(() => host.KeyboardData("shift") == "locked", "two taps locked the capitals");
        host.Type("c", "d");
        // From the locked state one tap leads to off, not to once, so the e that follows stays
        // small.
        host.Click("shift", "shift", "off");
        host.Type("e");

        Assert.Equal(new[] { "A", "b", "C", "D", "e" }, host.Inputs);
    }

    [ChromiumFact]
    public void EditingKeysSendTheirKeyNames()
    {
        using var host = new KeyboardPageHost(_browser, SystemLanguage.English);
        host.WaitForLanguage("en");

        // Keys are clicked by their names on the page but arrive as key names, except space, which
        // arrives as the character itself.
        host.Type("backspace", "enter", "left", "right", "up", "down", "space");

        Assert.Equal(new[] { "Backspace", "Enter", "ArrowLeft", "ArrowRight", "ArrowUp", "ArrowDown", " " }, host.Inputs);
    }

    [ChromiumFact]
    public void TheSymbolsPageTypesDigitsAndSymbols()
    {
        using var host = new KeyboardPageHost(_browser, SystemLanguage.English);
        host.WaitForLanguage("en");

        // The digits and symbols are spread over two further pages, so each switch must come
        // before the keys it reveals; the q at the end shows that the letters came back.
        host.Click("symbols", "page", "symbols");
        host.Type("1", "@", "?");
        host.Click("more", "page", "moreSymbols");
        host.Type("<", "€");
        host.Click("letters", "page", "letters");
        host.Type("q");

        Assert.Equal(new[] { "1", "@", "?", "<", "€", "q" }, host.Inputs);
    }

    [ChromiumTheory]
    [InlineData(SystemLanguage.French, "fr", "^", new[] { "e", "a" }, new[] { "ê", "a" })]
    [InlineData(SystemLanguage.Spanish, "es", "´", new[] { "a", "x" }, new[] { "á", "x" })]
    public void AnAccentKeyPutsItsAccentOnTheNextLetter(SystemLanguage language, string code, string accent, string[] letters, string[] expected)
    {
        using var host = new KeyboardPageHost(_browser, language);
        host.WaitForLanguage(code);

        // The accent key alone adds no input. In the French row ^ then e gives "ê", and the
        // following a stays plain because the first letter used the accent up.
        host.Click(accent, "dead", accent);
        host.Type(letters[0]);
        host.Type(letters[1]);
        host.Click(accent, "dead", accent);
        host.Type(accent);

        // The accent typed twice is the accent itself.
        Assert.Equal(expected.Append(accent), host.Inputs);
    }

    [ChromiumFact]
    public void TheMicrophoneButtonAsksForDictationAndShowsListeningWhenTold()
    {
        using var host = new KeyboardPageHost(_browser, SystemLanguage.English);
        host.WaitForLanguage("en");
        Assert.Equal("enabled", host.KeyboardData("voice"));

        host.Click("mic", "voice", "listening");
        host.SavePicture("listening");

        host.Click("mic");
        host.WaitUntil(() => host.Speech.FinishRequested, "the second click asked dictation to finish");
        // The finish request only sets a flag in the scripted recognizer; the recognition ends
        // here, when it is resolved.
        host.Speech.Hear("");
        host.WaitUntil(() => host.KeyboardData("voice") == "enabled", "the page left its listening state");
    }

    [ChromiumFact]
    public void WithoutSpeechRecognitionTheMicrophoneButtonIsDisabled()
    {
        using var host = new KeyboardPageHost(_browser, SystemLanguage.English, SpeechRecognizerStatus.Unsupported);
        host.WaitForLanguage("en");

        Assert.Equal("disabled", host.KeyboardData("voice"));
        // Evaluate returns JSON text, so the boolean is compared as the string "true".
        Assert.Equal("true", host.Evaluate("document.querySelector('[data-key=mic]').disabled"));
        // The only input afterwards is the a, so the disabled button typed nothing and the
        // keyboard still works.
        host.Click("mic");
        host.Type("a");
        Assert.Equal(new[] { "a" }, host.Inputs);
        host.SavePicture("voice-disabled");
    }

    [ChromiumFact]
    public void AStartRequestThatFailsLeavesTheListeningState()
    {
        using var host = new KeyboardPageHost(_browser, SystemLanguage.English);
        host.WaitForLanguage("en");
        // Changed only after the page is ready, so that the button starts out enabled and the
        // start request itself meets the refusal.
        host.Speech.Status = SpeechRecognizerStatus.InsufficientPermissions;
        // The listening state may be too brief for polling to catch, so an observer installed
        // before the click records each change of it.
        host.Evaluate("""
            window.voiceStates = [];
            new MutationObserver(() => voiceStates.push(document.getElementById('keyboard').dataset.voice))
              .observe(document.getElementById('keyboard'), { attributes: true, attributeFilter: ['data-voice'] })
            """);

        host.Click("mic");

        // Both parts matter: the button was enabled before the click too, so the final state alone
        // would prove nothing.
        host.WaitUntil(() => host.Evaluate("voiceStates.includes('listening') && voiceStates.at(-1) === 'enabled'") == "true",
            "the page went into its listening state and back to ready");
    }
}
