namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gantrel-private-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void NewFoldersAndTheirNewParentsAreForTheOwnerOnly()
    {
        var folder = PrivateFolder.Ensure(Path.Combine(_root, "a", "b"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        // The parent "a" did not exist either, so Ensure has to restrict it as well and not only
        // the last folder of the path.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_root, "a")));
    }

    [Fact]
    public void AnExistingFolderOfTheUserIsTightenedOnlyWhenAsked()
    {
        var shared = Directory.CreateDirectory(Path.Combine(_root, "shared")).FullName;
        // The bits are rwxr-xr-x (755). Setting them explicitly makes the start independent of the
        // process's umask; tightening must then leave rwx------ (700).
        File.SetUnixFileMode(shared, (UnixFileMode)0b111_101_101);

        PrivateFolder.Ensure(shared);
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(shared));
        PrivateFolder.Ensure(shared, tighten: true);
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(shared));
    }

    [Fact]
    public void AFolderOfAnotherUserIsRefused()
    {
        if (PrivateFolder.CurrentUserId() != 0)
        {
            // Only root can give a folder away; the integration tests try it with a second user.
            return;
        }
        var foreign = Directory.CreateDirectory(Path.Combine(_root, "foreign")).FullName;
        // With all permission bits set, the refusal can only come from who owns the folder.
        File.SetUnixFileMode(foreign, (UnixFileMode)0b111_111_111);
        // chown returns 0 on success, so a failed change of owner shows here and not as a missing
        // exception below.
        Assert.Equal(0, Chown(foreign, 65534, 65534));

        var error = Assert.Throws<PrivateFolderException>(() => PrivateFolder.Ensure(foreign));
        Assert.Contains("belongs to another user", error.Message);
    }

    [Theory]
    [InlineData("/data/mine", "/engine", "/data/mine")]
    [InlineData(null, "/engine", "/engine")]
    [InlineData("", "/engine", "/engine")]
    public void TheWebViewsTakeTheirDataFolderFromTheSettingsOrTheEngine(string? configured, string engine, string expected)
    {
        Assert.Equal(expected, Gantrel.Platform.Desktop.WebViews.DesktopWebViewFactory.ResolveDataFolder(configured, engine));
    }

    [Fact]
    public void WithoutEitherTheWebViewsHaveNoDataFolderRatherThanASharedOne()
    {
        var error = Assert.Throws<PrivateFolderException>(() => Gantrel.Platform.Desktop.WebViews.DesktopWebViewFactory.ResolveDataFolder(null, null));
        Assert.Contains("DataFolder", error.Message);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown(string path, uint owner, uint group);
}
