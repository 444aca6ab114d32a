/*
 * Checks who can get at the browser's data: other local users through the file system, and local
 * files through web storage. The folder tests start their own factory on a data folder beneath a
 * temporary root and inspect modes, or act as a second user through SecondUser. The storage test
 * uses the shared factory and loads a built-in page, then a local file, in one view.
 */
namespace Gantrel.IntegrationTests.Security;

using Gantrel.Engine.Services;
using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>The browser's data is this user's alone, and the built-in pages keep nothing in the storage local files share.</summary>
[Collection(ChromiumCollection.NAME)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateDataTests : IDisposable
{
    /// <summary>
    /// Mode 700: nothing for the group or for others.
    /// </summary>
    private const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly BrowserFixture _browser;
    private readonly string _root = Directory.CreateTempSubdirectory("gantrel-private-data-").FullName;

    public PrivateDataTests(BrowserFixture browser)
    {
        _browser = browser;
    }

    public void Dispose() => BrowserFixture.DeleteFolder(_root);

    [ChromiumFact]
    public void TheDataAndProfileFoldersAreTheOwnersOnly()
    {
        var data = Path.Combine(_root, "data");
        // Needs its own factory, since the data folder is set through the factory's options.
        using var factory = new DesktopWebViewFactory(_browser.Options() with { DataFolder = data });
        using var view = new WebViewHarness(factory);

        Assert.True(view.Load("viewport://blank"));

        var profile = Path.Combine(data, "chromium", "profile");
        foreach (var folder in new[] { data, Path.Combine(data, "chromium"), profile })
        {
            Assert.Equal(OWNER_ONLY, File.GetUnixFileMode(folder));
        }
    }

    [SecondUserFact]
    public void AFolderAnotherUserMadeBeforehandIsRefusedAndTheProfileIsClosedToThem()
    {
        // A shared parent, such as /tmp, where the other user was first.
        var shared = Path.Combine(_root, "shared");
        Directory.CreateDirectory(shared);
        // Mode 1777: everyone may create entries, and the sticky bit keeps users from removing
        // each other's.
        File.SetUnixFileMode(shared, (UnixFileMode)0b1_111_111_111);
        // Mode 755 lets the second user pass through the temporary root, which is created for its
        // owner only.
        File.SetUnixFileMode(_root, (UnixFileMode)0b111_101_101);
        var planted = Path.Combine(shared, "data");
        // The folder is writable by everyone, so its owner, and not a lack of permission, has to
        // be the reason for the refusal.
        Assert.Equal(0, SecondUser.Run("/bin/mkdir", "-m", "777", planted).ExitCode);
        // Starts before the factory exists, so an error logged early is captured too.
        using var log = new LogCapture("belongs to another user");
        using (var factory = new DesktopWebViewFactory(_browser.Options() with { DataFolder = planted }))
        using (var view = new WebViewHarness(factory))
        {
            Assert.False(view.Load("viewport://blank"));
            // The refusal has to come before anything is written into the other user's folder.
            Assert.Empty(Directory.GetFileSystemEntries(planted));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(planted, StringComparison.Ordinal));
        }

        // Even in a data folder others may enter, the other user cannot look into the browser's profiles.
        var open = Path.Combine(_root, "open-data");
        Directory.CreateDirectory(open);
        File.SetUnixFileMode(open, (UnixFileMode)0b111_101_101);
        using (var factory = new DesktopWebViewFactory(_browser.Options() with { DataFolder = open }))
        using (var view = new WebViewHarness(factory))
        {
            Assert.True(view.Load("viewport://blank"));
            // Shows that the second user can reach and list the parent, so the failure on the next
            // line is due to the chromium folder itself.
            Assert.Equal(0, SecondUser.Run("/bin/ls", open).ExitCode);
            Assert.NotEqual(0, SecondUser.Run("/bin/ls", Path.Combine(open, "chromium")).ExitCode);
        }
    }

    [ChromiumFact]
    public void BuiltInPagesCannotUseTheStorageLocalFilesShare()
    {
        using var view = new WebViewHarness(_browser.Factory);
        var local = Path.Combine(_root, "local.html");
        File.WriteAllText(local, "<title>Local file</title>");

        Assert.True(view.Load("viewport://home"));
        // Returns the exception's name, or 'stored' if the write went through, so a failure shows
        // which happened.
        Assert.Equal("\"SecurityError\"", view.Evaluate("(() => { try { localStorage.setItem('k', 'v'); return 'stored'; } catch (e) { return e.name; } })()"));
        Assert.Equal("\"SecurityError\"", view.Evaluate("(() => { try { return typeof indexedDB.open; } catch (e) { return e.name; } })()"));

        Assert.True(view.Load(new Uri(local).AbsoluteUri));
        // The local file must find nothing, in particular not the key the built-in page tried to
        // store.
        Assert.Equal("0", view.Evaluate("localStorage.length"));
    }
}
