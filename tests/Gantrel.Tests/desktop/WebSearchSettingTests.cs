namespace Gantrel.Tests.Desktop;

using Gantrel.Desktop;

public sealed class WebSearchSettingTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each case, and the GUID keeps their folders apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gantrel-settings-" + Guid.NewGuid().ToString("N"));

    public WebSearchSettingTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Plain http, a port and a path are accepted. Only the slash at the end goes: "/engine/"
    /// becomes "/engine".
    /// </summary>
    [Theory]
    [InlineData("https://search.example.org", "https://search.example.org")]
    [InlineData("https://search.example.org/", "https://search.example.org")]
    [InlineData("http://127.0.0.1:4000", "http://127.0.0.1:4000")]
    [InlineData("https://example.org/engine/", "https://example.org/engine")]
    public void The_prefix_is_an_http_address_without_its_trailing_slash(string value, string expected)
    {
        Assert.Equal(expected, DesktopOptions.Parse(["--search", value]).SearchUrlPrefix);
    }

    /// <summary>
    /// A bare host name has no scheme, and ftp and javascript are the wrong ones. A query counts
    /// even when its value is empty, as in "?q=".
    /// </summary>
    [Theory]
    [InlineData("search.example.org", "is not a web address")]
    [InlineData("ftp://search.example.org", "is not a web address")]
    [InlineData("javascript:alert(1)", "is not a web address")]
    [InlineData("https://search.example.org/search?q=", "has a query or fragment")]
    [InlineData("https://search.example.org/#x", "has a query or fragment")]
    public void Anything_else_is_an_error_that_says_what_to_give(string value, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--search", value]));

        Assert.StartsWith("--search: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Without_the_option_or_a_settings_file_no_prefix_is_chosen()
    {
        Assert.Null(DesktopOptions.Parse([]).SearchUrlPrefix);
        // The folder is empty here: a missing settings file is no error, and null says that
        // nothing was chosen.
        Assert.Null(SettingsFile.Read(_folder).SearchUrlPrefix);
    }

    [Fact]
    public void The_settings_file_can_name_the_engine()
    {
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FILE_NAME), """{ "search": "https://search.example.org/" }""");

        Assert.Equal("https://search.example.org", SettingsFile.Read(_folder).SearchUrlPrefix);
    }

    [Theory]
    [InlineData("{}", false)]
    [InlineData("{ \"curvedWindows\": true }", true)]
    [InlineData("{ \"search\": \"https://search.example.org\", \"curvedWindows\": false }", false)]
    public void The_settings_file_can_curve_the_windows(string content, bool curved)
    {
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FILE_NAME), content);

        Assert.Equal(curved, SettingsFile.Read(_folder).CurvedWindows);
        Assert.False(DesktopOptions.Parse([]).CurvedWindows);
        Assert.True(DesktopOptions.Parse(["--curved-windows"]).CurvedWindows);
    }

    [Theory]
    [InlineData("{ \"search\": ", "not valid JSON")]
    [InlineData("[\"https://search.example.org\"]", "must be a JSON object")]
    [InlineData("{ \"serch\": \"https://search.example.org\" }", "unknown setting \"serch\"")]
    [InlineData("{ \"search\": 42 }", "\"search\" must be a text")]
    [InlineData("{ \"search\": \"nowhere\" }", "is not a web address")]
    [InlineData("{ \"curvedWindows\": \"yes\" }", "\"curvedWindows\" must be true or false")]
    public void A_settings_file_that_cannot_be_used_is_an_error_that_names_it(string content, string message)
    {
        var path = Path.Combine(_folder, SettingsFile.FILE_NAME);
        File.WriteAllText(path, content);

        var error = Assert.Throws<ArgumentException>(() => SettingsFile.Read(_folder));

        // The full path comes first, so that the user sees which file to correct.
        Assert.StartsWith(path, error.Message);
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task A_settings_file_that_is_not_a_regular_file_is_refused_at_once(string kind)
    {
        var path = Path.Combine(_folder, SettingsFile.FILE_NAME);
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }

        // Reading a FIFO with nobody writing would never return.
        var error = await Task.Run(() => Assert.Throws<ArgumentException>(() => SettingsFile.Read(_folder))).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith(path, error.Message);
        Assert.Contains("not a regular file", error.Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
