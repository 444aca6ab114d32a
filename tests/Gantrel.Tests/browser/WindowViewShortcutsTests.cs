/*
 * Checks the lookup from a chord's text to a window shortcut on its own, without a window: known
 * chords give their shortcut and other input is refused.
 */
namespace Gantrel.Tests.Browser;

using Gantrel.Browser;

public class WindowViewShortcutsTests
{
    /// <summary>
    /// Different chords may share a result: F5 and cmd+r both reload. The four chords that map to
    /// Chrome, Escape among them, don't say which action is meant; the lookup only tells that they
    /// belong to the chrome.
    /// </summary>
    [Theory]
    [InlineData("cmd+n", WindowViewShortcut.NewWindow)]
    [InlineData("cmd+r", WindowViewShortcut.Reload)]
    [InlineData("F5", WindowViewShortcut.Reload)]
    [InlineData("cmd+t", WindowViewShortcut.NewTab)]
    [InlineData("cmd+w", WindowViewShortcut.CloseTab)]
    [InlineData("cmd+y", WindowViewShortcut.ViewHistory)]
    [InlineData("ctrl+h", WindowViewShortcut.ViewHistory)]
    [InlineData("cmd+[", WindowViewShortcut.GoBack)]
    [InlineData("cmd+]", WindowViewShortcut.GoForward)]
    [InlineData("cmd+shift+[", WindowViewShortcut.PreviousTab)]
    [InlineData("ctrl+shift+tab", WindowViewShortcut.PreviousTab)]
    [InlineData("cmd+shift+]", WindowViewShortcut.NextTab)]
    [InlineData("ctrl+tab", WindowViewShortcut.NextTab)]
    [InlineData("cmd+f", WindowViewShortcut.Chrome)]
    [InlineData("cmd+shift+g", WindowViewShortcut.Chrome)]
    [InlineData("cmd+l", WindowViewShortcut.Chrome)]
    [InlineData("Escape", WindowViewShortcut.Chrome)]
    [InlineData("cmd+=", WindowViewShortcut.ZoomIn)]
    [InlineData("cmd+-", WindowViewShortcut.ZoomOut)]
    public void Chord_is_a_shortcut(string chord, WindowViewShortcut expected)
    {
        Assert.True(WindowViewShortcuts.TryGet(chord, out var shortcut));
        Assert.Equal(expected, shortcut);
    }

    /// <summary>
    /// The match is exact in case and modifiers: "Escape" is known but "escape" is not, and cmd+t
    /// is known but ctrl+t is not. Empty and null input give false and do not throw.
    /// </summary>
    [Theory]
    [InlineData("CMD+T")]
    [InlineData("Cmd+t")]
    [InlineData("escape")]
    [InlineData("ctrl+t")]
    [InlineData("cmd+shift+=")]
    [InlineData("cmd+shift+-")]
    [InlineData("ArrowDown")]
    [InlineData("Enter")]
    [InlineData("t")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_input_is_not_a_shortcut(string? input)
    {
        Assert.False(WindowViewShortcuts.TryGet(input, out _));
    }
}
