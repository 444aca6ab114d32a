/*
 * Checks the key table from three sides: by engine key, by chord name and by the character a key
 * types on a US layout. Lookups that match nothing return null, and five sample rows pin the exact
 * names, codes and text.
 */
namespace Gantrel.Tests.Input;

using Gantrel.Engine.Input;
using Gantrel.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void EveryKeyIsFoundByItsEngineKeyAndByItsChordName()
    {
        Assert.All(KeyMap.All, key =>
        {
            Assert.Same(key, KeyMap.Find(key.EngineKey));
            Assert.Same(key, KeyMap.FindByChordName(key.ChordName));
        });
        // A lone modifier has no entry here, and the lower-case spelling "tab" must not match a
        // chord name.
        Assert.Null(KeyMap.Find(KeyCode.LeftShift));
        Assert.Null(KeyMap.FindByChordName("tab"));
    }

    [Fact]
    public void EveryPrintableUsCharacterHasTheKeyThatTypesIt()
    {
        // Runs through the 95 characters from space (32) to tilde (126); the returned shift flag
        // selects which of the key's two texts must equal the character.
        for (var c = ' '; c <= '~'; c++)
        {
            var found = KeyMap.FindByUsCharacter(c.ToString());

            Assert.True(found.HasValue, $"no key types '{c}'");
            var (key, shift) = found.Value;
            Assert.Equal(c.ToString(), shift ? key.UsShiftedKey : key.UsKey);
        }
        Assert.Null(KeyMap.FindByUsCharacter("é"));
    }

    [Theory]
    [InlineData(KeyCode.Return, "Enter", "Enter", 13, "\r")]
    [InlineData(KeyCode.LeftBracket, "[", "BracketLeft", 219, "[")]
    [InlineData(KeyCode.Alpha7, "7", "Digit7", 55, "7")]
    [InlineData(KeyCode.F5, "F5", "F5", 116, null)]
    [InlineData(KeyCode.UpArrow, "ArrowUp", "ArrowUp", 38, null)]
    public void AKeyHasTheNamesOfChordsAndPages(KeyCode engineKey, string chordName, string code, int windowsKeyCode, string? text)
    {
        var key = KeyMap.Find(engineKey)!;

        Assert.Equal((chordName, code, windowsKeyCode, text), (key.ChordName, key.Code, key.WindowsKeyCode, key.UsText));
    }
}
