/*
 * Checks how the "immersive" section of the settings file is read, using real files: Write puts
 * JSON under SettingsFile.FILE_NAME in a temporary folder, and SettingsFile.Read is pointed at
 * that folder. xUnit builds a new instance for each test case, so a file written by one case is
 * not seen by another, and Dispose deletes the folder afterwards.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Desktop;

public sealed class ImmersiveSettingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-settings-").FullName;

    private string Write(string content)
    {
        var path = Path.Combine(_folder, SettingsFile.FILE_NAME);
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void Immersive_sessions_are_on_with_the_left_eye_and_no_blocked_site_unless_the_file_says_otherwise()
    {
        // Nothing has been written yet, so this reads a folder without a settings file and gets
        // the defaults. It has to stay ahead of Write.
        var unset = SettingsFile.Read(_folder).Immersive;
        Assert.True(unset.Enabled);
        Assert.False(unset.Stereo);
        Assert.Empty(unset.BlockedSites);

        Write("""{ "search": "https://search.example.org", "immersive": { "enabled": false, "stereo": true, "blocked_sites": ["https://Games.example/vr"] } }""");
        var set = SettingsFile.Read(_folder);
        Assert.False(set.Immersive.Enabled);
        Assert.True(set.Immersive.Stereo);
        Assert.Equal(["https://games.example"], set.Immersive.BlockedSites);
        Assert.Equal("https://search.example.org", set.SearchUrlPrefix);
    }

    [Theory]
    [InlineData("""{ "immersive": true }""", "\"immersive\" must be an object")]
    [InlineData("""{ "immersive": { "enabled": "yes" } }""", "\"immersive.enabled\" must be true or false")]
    [InlineData("""{ "immersive": { "blocked_sites": "https://a.example" } }""", "must be a list of sites")]
    [InlineData("""{ "immersive": { "blocked_sites": ["a.example"] } }""", "\"a.example\" is not a web site")]
    [InlineData("""{ "immersive": { "stero": true } }""", "unknown setting \"immersive.stero\"")]
    public void An_immersive_setting_that_cannot_be_used_is_an_error_that_names_the_file(string content, string message)
    {
        // The path is kept because the error message must begin with it.
        var path = Write(content);

        var error = Assert.Throws<ArgumentException>(() => SettingsFile.Read(_folder));

        Assert.StartsWith(path, error.Message);
        Assert.Contains(message, error.Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
