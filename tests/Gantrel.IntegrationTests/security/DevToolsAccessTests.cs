/*
 * Checks that the browser's DevTools cannot be reached over a local TCP port. The tests load a
 * page so that the browser is running, collect its process and all descendants, and read their
 * open sockets from /proc. One test compares those sockets with the kernel's listening ones and
 * looks for a port file; the other has a second user query any port found. The inode number links
 * the two sources: SocketInodes reads it per process, TcpTable per socket.
 */
using System.Globalization;

namespace Gantrel.IntegrationTests.Security;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>Nobody but the program reaches the browser's DevTools: there is no port for other users or pages to find.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class DevToolsAccessTests
{
    private readonly BrowserFixture _browser;

    public DevToolsAccessTests(BrowserFixture browser)
    {
        _browser = browser;
    }

    [ChromiumFact]
    public void TheBrowserListensOnNoPortAndWritesNoPortFile()
    {
        var data = Directory.CreateTempSubdirectory("gantrel-devtools-").FullName;
        try
        {
            // A browser with a data folder of its own, so the search for the port file sees this
            // run only. The view and factory are disposed at the end of the try block, before the
            // folder is deleted.
            using var factory = new DesktopWebViewFactory(_browser.Options() with { DataFolder = data });
            using var view = new WebViewHarness(factory);
            _browser.Server.AddPage("/devtools/page.html", "<title>Private</title>");
            Assert.True(view.Load(_browser.Server.Url("/devtools/page.html")));

            // Descendants are joined with the browser process itself, as any of them could hold a
            // listening socket.
            var browserProcesses = ProcessTree.Descendants(factory.BrowserProcessId!.Value).Append(factory.BrowserProcessId.Value).ToList();
            var listening = ListeningSocketInodes();
            var open = browserProcesses.SelectMany(SocketInodes).ToHashSet();

            // Other programs may listen as they like: only an inode in both sets belongs to the
            // browser.
            Assert.Empty(open.Intersect(listening));
            Assert.Empty(Directory.GetFiles(data, "DevToolsActivePort", SearchOption.AllDirectories));
        }
        finally
        {
            BrowserFixture.DeleteFolder(data);
        }
    }

    [SecondUserFact]
    public void AnotherUserFindsNoDevToolsOnAnyLocalPort()
    {
        using var view = new WebViewHarness(_browser.Factory);
        _browser.Server.AddPage("/devtools/secret.html", "<title>Secret page</title>");
        Assert.True(view.Load(_browser.Server.Url("/devtools/secret.html")));

        // What the other user tried: ask each port the browser listens on for its list of pages. (Other
        // programs' ports are left alone: they are not ours to judge.)
        var browserProcesses = ProcessTree.Descendants(_browser.Factory.BrowserProcessId!.Value).Append(_browser.Factory.BrowserProcessId.Value);
        var sockets = browserProcesses.SelectMany(SocketInodes).ToHashSet();
        // With no listening port the loop has nothing to ask, and the test passes.
        foreach (var port in ListeningPorts(sockets))
        {
            // Curl gives up after two seconds. Its exit status is ignored, because a refused
            // connection is as good as an answer without the page list.
            var (_, output) = SecondUser.Run("/usr/bin/curl", "-s", "-m", "2", $"http://127.0.0.1:{port}/json/list");
            Assert.DoesNotContain("webSocketDebuggerUrl", output);
            Assert.DoesNotContain("/devtools/secret.html", output);
        }
    }

    /// <summary>
    /// Splits each socket's row into columns, leaving out the heading line. The IPv6 table is
    /// skipped where it does not exist. The files are read anew on each enumeration.
    /// </summary>
    private static IEnumerable<string[]> TcpTable() =>
        new[] { "/proc/net/tcp", "/proc/net/tcp6" }.Where(File.Exists)
            .SelectMany(f => File.ReadLines(f).Skip(1))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    // Columns: sl local_address rem_address st … inode; state 0A is LISTEN.
    private static HashSet<string> ListeningSocketInodes() =>
        TcpTable().Where(c => c[3] == "0A").Select(c => c[9]).ToHashSet();

    /// <summary>
    /// The local address is hexadecimal with the port after the colon: 0100007F:1F90 gives port
    /// 8080. A port listed for both IPv4 and IPv6 is returned once.
    /// </summary>
    private static IEnumerable<int> ListeningPorts(HashSet<string> socketInodes) =>
        TcpTable().Where(c => c[3] == "0A" && socketInodes.Contains(c[9]))
            .Select(c => int.Parse(c[1].Split(':')[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            .Distinct();

    /// <summary>
    /// Lists the sockets a process has open by following its descriptor links. A process that has
    /// ended, or whose descriptors may not be read, counts as having none.
    /// </summary>
    private static IEnumerable<string> SocketInodes(int pid)
    {
        string[] links;
        try
        {
            links = Directory.GetFiles($"/proc/{pid}/fd");
        }
        catch (IOException)
        {
            return [];
        }
        catch (UnauthorizedAccessException)
        {
            return [];
        }
        var inodes = new List<string>();
        foreach (var link in links)
        {
            var target = new FileInfo(link).LinkTarget;
            if (target != null && target.StartsWith("socket:[", StringComparison.Ordinal))
            {
                // Drops the eight characters of "socket:[" and the closing bracket: socket:[12345]
                // becomes 12345, the form in the TCP table's inode column.
                inodes.Add(target[8..^1]);
            }
        }
        return inodes;
    }
}
