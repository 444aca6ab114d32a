/*
 * Pins the catalogue of key commands: lookup by exact name, the order of the entries, their
 * shortcut texts and their JSON form. The manager is used directly, with no engine or fake, and a
 * lookup that fails throws instead of returning null.
 */
using System.Text.Json;

namespace Gantrel.Tests.Input;

using Gantrel.Input;

public sealed class WebBrowserKeyCommandManagerTests
{
    private readonly WebBrowserKeyCommandManager _manager = new();

    [Theory]
    [InlineData("Click", "Shift and Enter")]
    [InlineData("Zoom In", "Ctrl +")]
    [InlineData("View History", "Ctrl H")]
    [InlineData("Move Windows Farther", "Ctrl Shift -")]
    [InlineData("Move Left One Tab", "Ctrl Shift [")]
    [InlineData("Find Previous", "Ctrl Shift G")]
    public void DefinitionsAreFoundByTheirExactName(string name, string displayShortcut)
    {
        var definition = _manager.GetDefinition(name);

        Assert.Equal(name, definition.name);
        Assert.Equal(displayShortcut, definition.displayShortcut);
    }

    /// <summary>
    /// Near misses fail too: a difference in case or a trailing space is not forgiven.
    /// </summary>
    [Theory]
    [InlineData("zoom in")]
    [InlineData("Zoom In ")]
    [InlineData("")]
    [InlineData("Bookmark")]
    public void AnyOtherNameFails(string name)
    {
        var error = Assert.Throws<KeyNotFoundException>(() => _manager.GetDefinition(name));

        Assert.Equal("No key command defined for the name " + name, error.Message);
    }

    [Fact]
    public void TheCatalogueKeepsItsOrderAndTheCtrlTexts()
    {
        // Compares whole sequences, so adding, removing or moving a command means changing this
        // list as well.
        Assert.Equal(
            new[]
            {
                "Click", "New Tab", "Close Tab", "New Window", "Focus Address Bar", "Go Back", "Go Forward", "Reload",
                "View History", "Zoom In", "Zoom Out", "Move Windows Closer", "Move Windows Farther", "Scroll to Top",
                "Scroll to Bottom", "Move Left One Tab", "Move Right One Tab", "Find Text", "Find Previous",
            },
            _manager.GetDefinitions().Select(d => d.name));
        Assert.DoesNotContain(_manager.GetDefinitions(), d => d.displayShortcut.Contains('⌘'));
    }

    [Fact]
    public void ADefinitionSerializesWithExactlyTheTwoPageKeys()
    {
        // Default options write property names unchanged, so the lower-case names in the class are
        // the page's keys; renaming one or adding a public property changes the JSON.
        var json = JsonSerializer.Serialize(_manager.GetDefinition("Reload"));

        Assert.Equal("{\"name\":\"Reload\",\"displayShortcut\":\"Ctrl R\"}", json);
    }
}
