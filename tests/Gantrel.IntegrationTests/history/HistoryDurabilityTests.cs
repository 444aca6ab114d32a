/*
 * Checks that history survives a killed process. A child process runs VisitRecorder on the host's
 * folder and prints a line for what it has stored; after 300 visits it is killed, and its lines
 * are compared with the rows found when this process opens the same folder. The host is not
 * started until the child is dead, so that start is the first one after the kill.
 */
using System.Diagnostics;

namespace Gantrel.IntegrationTests.History;


public sealed class HistoryDurabilityTests : IDisposable
{
    private const int VISITS_BEFORE_KILL = 300;

    private readonly HistoryTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryVisitRecordedBeforeTheProcessIsKilledIsInTheFile()
    {
        var reported = RunRecorderAndKillIt();

        _host.Start();

        var added = reported.Where(l => l.StartsWith("added ")).Select(l => int.Parse(l["added ".Length..])).ToList();
        // Splits at the first space alone, so a title may hold spaces: "titled 12 Some page" gives
        // key 12 and "Some page".
        var titled = reported.Where(l => l.StartsWith("titled "))
            .Select(l => l["titled ".Length..].Split(' ', 2))
            .ToDictionary(p => int.Parse(p[0]), p => p[1]);
        // The count may pass 300, since the child goes on recording until the kill lands.
        Assert.True(added.Count >= VISITS_BEFORE_KILL, $"only {added.Count} visits were reported");
        var stored = _host.Storage.Query().ToDictionary(e => e.Id);
        Assert.All(added, id => Assert.True(stored.ContainsKey(id), $"visit {id} was reported stored but is missing"));
        Assert.All(titled, t => Assert.Equal(t.Value, stored[t.Key].UrlAction!.Title));
        // At most the one visit that was being written at the kill may be there unreported.
        Assert.InRange(stored.Count, added.Count, added.Count + 1);
        Assert.Empty(_host.Errors);
        Assert.DoesNotContain(_host.SiblingFiles(), f => f.Contains("damaged"));
    }

    private List<string> RunRecorderAndKillIt()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(VisitRecorder).Assembly.Location);
        start.ArgumentList.Add(VisitRecorder.HELPER_NAME);
        start.ArgumentList.Add(_host.Folder);
        var lines = new List<string>();
        var enough = new TaskCompletionSource();
        using var child = Process.Start(start)!;
        try
        {
            // Read alongside the output, because a child whose error pipe fills up would block and
            // stop reporting.
            var stderr = child.StandardError.ReadToEndAsync();
            var reader = Task.Run(() =>
            {
                var visits = 0;
                while (child.StandardOutput.ReadLine() is { } line)
                {
                    lock (lines)
                    {
                        lines.Add(line);
                    }
                    // The counter moves for "added" lines alone, and the equality holds once, at
                    // the 300th.
                    if (line.StartsWith("added ") && ++visits == VISITS_BEFORE_KILL)
                    {
                        enough.TrySetResult();
                    }
                }
            });
            // Also ends when the reader does, so a child that exits early fails the test without
            // the full wait.
            Task.WhenAny(enough.Task, reader).Wait(TimeSpan.FromSeconds(60));
            if (!enough.Task.IsCompleted)
            {
                // Only now: the child's error output is complete once it has ended.
                Assert.Fail($"The recorder stopped after {lines.Count} lines: {(reader.IsCompleted ? stderr.Result : "(still running)")}");
            }

            // SIGKILL on Linux: no handler, no flush, no clean-up in the child.
            child.Kill();
            child.WaitForExit();
            // Lines printed before the kill can still be in the pipe. Left unread, they would make
            // stored visits look unreported and break the upper bound on the row count.
            reader.Wait(TimeSpan.FromSeconds(10));
            // 137 is 128 plus 9, the number of SIGKILL, so a child that ended by itself does not
            // pass.
            Assert.Equal(137, child.ExitCode);
            lock (lines)
            {
                return [.. lines];
            }
        }
        finally
        {
            // Reached with a live child when an assertion or a wait above has thrown.
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
        }
    }
}
