/*
 * Follows a download's file handling from choosing the folder, through making the name safe and
 * free, to the list that is read back at the next start. Each test builds its files under a
 * temporary folder, including a made-up home folder, and calls the code directly, with no browser
 * involved. Restart behaviour is tested by writing the list file and partial files by hand and
 * then constructing DesktopDownloads over them. The last tests check that the settings file and
 * the command line can each set the folder.
 */
using System.Text.Json;

namespace Gantrel.Tests.Desktop;

using Gantrel.Desktop;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Downloads;

/// <summary>Where downloads go, under which names, and what a program that was killed mid-download leaves behind.</summary>
public sealed class DownloadsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-downloads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // The desktop's own folder, by $HOME or by absolute path.
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/Fetched\"", "Fetched")]
    [InlineData("# a comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_DOWNLOAD_DIR=\"{home}/Elsewhere\"", "Elsewhere")]
    // The home folder itself means the desktop has none: ~/Downloads.
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/\"", "Downloads")]
    [InlineData("XDG_DOWNLOAD_DIR=\"relative/path\"", "Downloads")]
    [InlineData(null, "Downloads")]
    public void TheFolderIsTheDesktopsDownloadFolderElseDownloadsInTheHomeFolder(string? userDirs, string expected)
    {
        var home = Path.Combine(_folder, "home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        // Null stands for a home folder that has no user-dirs.dirs file at all.
        if (userDirs != null)
        {
            // Attribute values must be constants, so the row holds {home} and the temporary path
            // is filled in here.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs.Replace("{home}", home));
        }

        Assert.Equal(Path.Combine(home, expected), DownloadFolder.Resolve(null, home, null));
        // One set by the user wins.
        Assert.Equal(Path.Combine(_folder, "mine"), DownloadFolder.Resolve(Path.Combine(_folder, "mine"), home, null));
    }

    /// <summary>
    /// Folders are cut off at either kind of slash, a leading dot is dropped, and each control
    /// character becomes one underscore: the bell and the line break in the fifth row give
    /// "a_b_c.txt". When nothing is left, as with "..", the name is "download".
    /// </summary>
    [Theory]
    [InlineData("report.pdf", "report.pdf")]
    [InlineData("../../etc/passwd", "passwd")]
    [InlineData("..\\..\\boot.ini", "boot.ini")]
    [InlineData(".bashrc", "bashrc")]
    [InlineData("a\u0007b\nc.txt", "a_b_c.txt")]
    [InlineData("", "download")]
    [InlineData("..", "download")]
    [InlineData(null, "download")]
    public void ASuggestedNameIsMadeSafe(string? suggested, string expected)
    {
        Assert.Equal(expected, DownloadFileNames.Sanitize(suggested));
    }

    [Fact]
    public void AFinishedFileTakesTheFirstFreeNameAndNeverReplacesOne()
    {
        var target = Path.Combine(_folder, "target");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "report.pdf"), "older");
        File.WriteAllText(Path.Combine(target, "report (1).pdf"), "older too");
        var finished = Path.Combine(_folder, "finished");
        File.WriteAllText(finished, "newest");

        // Both report.pdf and report (1).pdf are taken, so the file lands on report (2).pdf and
        // the two older ones stay as they were.
        var path = DownloadFileNames.MoveIntoFolder(finished, target, "report.pdf");

        Assert.Equal(Path.Combine(target, "report (2).pdf"), path);
        Assert.Equal("newest", File.ReadAllText(path));
        Assert.Equal("older", File.ReadAllText(Path.Combine(target, "report.pdf")));
        // In ordinal order a space comes before a dot, which is why "report (1).pdf" precedes
        // "report.pdf".
        Assert.Equal(new[] { "report (1).pdf", "report (2).pdf", "report.pdf" }, Directory.GetFiles(target).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Index 1 is the first numbered candidate. The number goes before the whole ".tar.gz", not
        // just before ".gz", and at the end of a name without an extension.
        Assert.Equal(new[] { "archive (1).tar.gz", "README (1)" }, new[] { DownloadFileNames.Candidates("archive.tar.gz").ElementAt(1), DownloadFileNames.Candidates("README").ElementAt(1) });
    }

    [Fact]
    public void ADownloadUnderWayWhenTheProgramWasKilledIsFailedAndItsPartIsGone()
    {
        var data = Path.Combine(_folder, "data");
        var staging = Path.Combine(data, "downloads-in-progress");
        Directory.CreateDirectory(staging);
        // The partial file is named after the Id of the unfinished item in the list below.
        File.WriteAllText(Path.Combine(staging, "guid-1"), "half of it");
        var list = new[]
        {
            new DownloadItem("guid-1", "http://a.test/big.iso", "big.iso", null, 10, 100, DownloadState.InProgress, null, DateTime.UtcNow),
            new DownloadItem("guid-0", "http://a.test/small.txt", "small.txt", "/x/small.txt", 5, 5, DownloadState.Completed, null, DateTime.UtcNow.AddMinutes(-1)),
        };
        File.WriteAllText(Path.Combine(data, DesktopDownloads.LIST_FILE_NAME), JsonSerializer.Serialize(list));

        var downloads = new DesktopDownloads(Path.Combine(_folder, "target"), () => data, _ => null);

        // Only the item that was in progress changes, to Failed; the completed one keeps its state
        // and the order is kept.
        Assert.Equal(new[] { DownloadState.Failed, DownloadState.Completed }, downloads.Items.Select(i => i.State));
        Assert.Empty(Directory.GetFiles(staging));
    }

    /// <summary>
    /// The rows are JSON that is cut off, valid JSON that is not a list, and a list whose entries
    /// are null or have an empty Id. None of them may throw.
    /// </summary>
    [Theory]
    [InlineData("[1, 2")]
    [InlineData("{\"not\": \"a list\"}")]
    [InlineData("[null, {\"Id\": \"\"}]")]
    public void ABrokenListStartsEmpty(string content)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DesktopDownloads.LIST_FILE_NAME), content);

        var downloads = new DesktopDownloads(Path.Combine(_folder, "target"), () => data, _ => null);

        Assert.Empty(downloads.Items);
    }

    [Theory]
    [InlineData("""{ "downloads": "/srv/files" }""", "/srv/files")]
    [InlineData("""{ "downloads": "~/Fetched" }""", "~/Fetched")]
    public void TheSettingsFileAndTheOptionChooseTheFolder(string settings, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FILE_NAME), settings);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // The tilde in the setting is expanded to the user's home folder; "/srv/files" contains
        // none, so the replacement leaves that expectation unchanged.
        Assert.Equal(expected.Replace("~", home), SettingsFile.Read(_folder).DownloadFolder);
        Assert.Equal(Path.GetFullPath("/tmp/elsewhere"), DesktopOptions.Parse(["--downloads", "/tmp/elsewhere"]).DownloadFolder);
    }

    /// <summary>
    /// A relative path, a value that is not text and an empty text are each rejected, and the
    /// message names both the file and the key.
    /// </summary>
    [Theory]
    [InlineData("""{ "downloads": "relative" }""")]
    [InlineData("""{ "downloads": 3 }""")]
    [InlineData("""{ "downloads": "" }""")]
    public void AFolderThatIsNoneIsAnErrorNamingTheFile(string settings)
    {
        File.WriteAllText(Path.Combine(_folder, SettingsFile.FILE_NAME), settings);

        var error = Assert.Throws<ArgumentException>(() => SettingsFile.Read(_folder));

        Assert.Contains(SettingsFile.FILE_NAME, error.Message);
        Assert.Contains("\"downloads\"", error.Message);
    }
}
