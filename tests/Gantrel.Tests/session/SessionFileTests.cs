/*
 * Checks SessionFile against a real temporary folder: a round trip, damaged content, a write that
 * fails and a missing file. Each test has its own folder, and _logged gathers the log messages
 * that name it. Snapshots are compared as serialized text, because their lists and arrays would
 * otherwise be compared by reference.
 */
namespace Gantrel.Tests.Session;

using Gantrel.Engine.Services;
using Gantrel.Session;

/// <summary>The session file: written whole or not at all, read back as written, set aside when it cannot be used.</summary>
public sealed class SessionFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-session-file-").FullName;
    private readonly List<string> _logged = new();
    private readonly SessionFile _file;

    public SessionFileTests()
    {
        _file = new SessionFile(_folder);
        // The event is static and outlives the test, so Dispose has to unsubscribe; otherwise it
        // would keep this instance alive and go on calling it.
        Log.MessageLogged += Record;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        Directory.Delete(_folder, recursive: true);
    }

    // Other tests log at the same time; only lines about this test's file count.
    private void Record(LogLevel level, string message)
    {
        if (message.Contains(_folder, StringComparison.Ordinal))
        {
            // Messages can be raised on several threads at once, and List doesn't support
            // concurrent adds.
            lock (_logged)
            {
                _logged.Add(message);
            }
        }
    }

    /// <summary>
    /// The first window leaves rotation and active tab at their defaults, while the second sets
    /// them and has a tab with its own zoom, type and two entries. The round trip so covers both
    /// set and unset values.
    /// </summary>
    private static SessionSnapshot Sample() => new()
    {
        WindowDistance = 1.1f,
        ActiveWindow = 1,
        Windows =
        [
            new WindowSnapshot { Position = [0, 0, 1], Width = 1.75f, Height = 1.25f, Tabs = [Tab("viewport://home")] },
            new WindowSnapshot
            {
                Position = [0.4f, -0.25f, 0.99f], Rotation = [0, 1, 0, 0], Width = 1.2f, Height = 0.9f, ActiveTab = 1,
                Tabs = [Tab("https://a.example/"), Tab("https://b.example/x", "https://b.example/y") with { Zoom = -2, Type = "History" }],
            },
        ],
    };

    /// <summary>
    /// Makes the last URL the current entry: two URLs give index 1. At least one is needed, since
    /// none would give -1.
    /// </summary>
    private static TabSnapshot Tab(params string[] urls) => new()
    {
        Entries = urls.Select(u => new EntrySnapshot(u, "Title of " + u)).ToList(),
        CurrentEntry = urls.Length - 1,
    };

    [Fact]
    public void AWrittenSessionReadsBackTheSameAndOnlyItsOwnerCanReadIt()
    {
        Assert.True(_file.Write(SessionFile.Serialize(Sample())));

        var read = _file.Read();

        Assert.NotNull(read);
        Assert.Equal(SessionFile.Serialize(Sample()), SessionFile.Serialize(read!));
        // Nothing but the session file may remain, so a helper file used while writing has to be
        // gone by now.
        Assert.Equal(new[] { SessionFile.FILE_NAME }, Directory.GetFiles(_folder).Select(Path.GetFileName));
        // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked elsewhere
        // only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_file.Path));
        }
    }

    /// <summary>
    /// The first two rows are not valid JSON: plain text and a text cut short. The others parse but
    /// each breaks one rule: version 9, no windows, active window 3 where there is one, a tab
    /// without entries, a rotation of all zeros, a negative distance. Read therefore has to check
    /// values as well as syntax.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"windowDistance\":1,\"windows\":[{\"position\":[0,0")]
    [InlineData("{\"version\":9,\"windowDistance\":1,\"activeWindow\":0,\"windows\":[]}")]
    [InlineData("{\"version\":1,\"windowDistance\":1,\"activeWindow\":0,\"windows\":[]}")]
    [InlineData("{\"version\":1,\"windowDistance\":1,\"activeWindow\":3,\"windows\":[{\"position\":[0,0,1],\"rotation\":[0,0,0,1],\"width\":1,\"height\":1,\"activeTab\":0,\"tabs\":[{\"type\":\"Default\",\"currentEntry\":0,\"entries\":[{\"url\":\"https://a.example/\",\"title\":\"\"}]}]}]}")]
    [InlineData("{\"version\":1,\"windowDistance\":1,\"activeWindow\":0,\"windows\":[{\"position\":[0,0,1],\"rotation\":[0,0,0,1],\"width\":1,\"height\":1,\"activeTab\":0,\"tabs\":[{\"type\":\"Default\",\"currentEntry\":0,\"entries\":[]}]}]}")]
    [InlineData("{\"version\":1,\"windowDistance\":1,\"activeWindow\":0,\"windows\":[{\"position\":[0,0,1],\"rotation\":[0,0,0,0],\"width\":1,\"height\":1,\"activeTab\":0,\"tabs\":[{\"type\":\"Default\",\"currentEntry\":0,\"entries\":[{\"url\":\"https://a.example/\",\"title\":\"\"}]}]}]}")]
    [InlineData("{\"version\":1,\"windowDistance\":-1,\"activeWindow\":0,\"windows\":[{\"position\":[0,0,1],\"rotation\":[0,0,0,1],\"width\":1,\"height\":1,\"activeTab\":0,\"tabs\":[{\"type\":\"Default\",\"currentEntry\":0,\"entries\":[{\"url\":\"https://a.example/\",\"title\":\"\"}]}]}]}")]
    public void ADamagedFileIsMovedAsideWithOneLineAndNoSessionIsRestored(string content)
    {
        File.WriteAllText(_file.Path, content);

        Assert.Null(_file.Read());

        Assert.False(File.Exists(_file.Path));
        // The content survives under a new name, and the single log line has to contain that path
        // so the user can find it.
        var aside = Assert.Single(Directory.GetFiles(_folder, SessionFile.FILE_NAME + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(_logged));
    }

    [Fact]
    public void AWriteTheDiskRefusesLeavesTheOldSessionWholeAndIsReportedOnceUntilWritesWorkAgain()
    {
        Assert.True(_file.Write(SessionFile.Serialize(Sample())));
        // Where the new text would go stands a folder: the write fails, for root too.
        var blocker = Directory.CreateDirectory(_file.Path + ".new");

        // Write reports the failure by returning false, not by throwing.
        Assert.False(_file.Write("{\"changed\":1}"));
        Assert.False(_file.Write("{\"changed\":2}"));
        // Two failed writes, one line: a failure that goes on doesn't fill the log.
        Assert.Single(_logged);
        Assert.Equal(SessionFile.Serialize(Sample()), SessionFile.Serialize(_file.Read()!));

        // The same SessionFile has to recover once the folder is gone, without being created anew.
        blocker.Delete();
        Assert.True(_file.Write(SessionFile.Serialize(Sample() with { WindowDistance = 2 })));
        Assert.Equal(2, _file.Read()!.WindowDistance);
    }

    [Fact]
    public void NoFileMeansNoSessionAndNothingLogged()
    {
        // A missing file gives null just as a damaged one does; the empty log is what sets the two
        // apart.
        Assert.Null(_file.Read());
        Assert.Empty(_logged);
    }
}
