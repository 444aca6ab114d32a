using System.Diagnostics;

namespace Gantrel.IntegrationTests.Program;

using Gantrel.History;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// The desktop program itself in a child process on the test display, with a data folder of its own,
/// driven with real X input and looked at with screenshots of its window.
/// </summary>
/// <remarks>
/// Points in the window are pixels of its 1280 × 720 view. With the default window distance the
/// first browser window's content spans about x 324–957 and y 105–588, and a second window about
/// x 468–1107 and y 194–680.
/// </remarks>
internal sealed class ProgramSession : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The window's size unless a test asks for another.</summary>
    public const string ViewSize = "1280x720";
    private readonly Process _process;
    private readonly List<string> _output = new();

    private readonly bool _ownsDataFolder;

    private ProgramSession(Process process, string dataFolder, string windowId, bool ownsDataFolder)
    {
        _process = process;
        DataFolder = dataFolder;
        WindowId = windowId;
        _ownsDataFolder = ownsDataFolder;
    }

    public string DataFolder { get; }

    public string WindowId { get; }

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string HistoryFile => Path.Combine(DataFolder, WebBrowserDatabase.DATABASE_NAME);

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToList();
            }
        }
    }

    /// <summary>Starts the program and waits until its window is there.</summary>
    public static ProgramSession Start(params string[] args) =>
        StartIn(Directory.CreateTempSubdirectory("gantrel-program-").FullName, ownsDataFolder: true, args);

    /// <summary>Starts the program on a data folder an earlier run used; the folder is left for the caller.</summary>
    public static ProgramSession StartAgainIn(string dataFolder, params string[] args) => StartIn(dataFolder, ownsDataFolder: false, args);

    private static ProgramSession StartIn(string dataFolder, bool ownsDataFolder, string[] args)
    {
        var display = Display.Require();
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gantrel.Desktop.dll"));
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(dataFolder);
        if (!args.Contains("--window-size") && !args.Contains("--fullscreen"))
        {
            // The points the tests use are pixels of this view; by itself the window fills the display.
            info.ArgumentList.Add("--window-size");
            info.ArgumentList.Add(ViewSize);
        }
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["DISPLAY"] = display;
        var process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        var lines = new List<string>();
        process.OutputDataReceived += (_, e) => Record(lines, e.Data);
        process.ErrorDataReceived += (_, e) => Record(lines, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        string? windowId = null;
        while (windowId == null)
        {
            if (process.HasExited || clock.Elapsed > StartTimeout)
            {
                var output = string.Join("\n", lines);
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }
                throw new InvalidOperationException($"The program's window did not appear. Output:\n{output}");
            }
            try
            {
                windowId = Xdotool.Run("search", "--pid", process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            }
            catch (InvalidOperationException)
            {
                // Not there yet: xdotool fails when nothing matches.
            }
            Thread.Sleep(100);
        }
        var session = new ProgramSession(process, dataFolder, windowId, ownsDataFolder);
        try
        {
            // Keys go to the window under the pointer (there is no window manager): rest it where nothing is.
            session.PointAt(RestingPoint.X, RestingPoint.Y);
        }
        catch
        {
            // A program nobody holds any more would stay on the display and take the next test's input.
            session.Dispose();
            throw;
        }
        lock (lines)
        {
            session._output.AddRange(lines);
        }
        process.OutputDataReceived += (_, e) => Record(session._output, e.Data);
        process.ErrorDataReceived += (_, e) => Record(session._output, e.Data);
        return session;
    }

    public (byte[] Rgba, int Width, int Height) Capture() => XWindowCapture.Capture(WindowId);

    /// <summary>Waits until the window's pixels meet the condition; saves the last frame when they never do.</summary>
    public (byte[] Rgba, int Width, int Height) WaitForScreen(Func<(byte[] Rgba, int Width, int Height), bool> condition, string description, string name)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var frame = Capture();
            if (condition(frame))
            {
                return frame;
            }
            if (clock.Elapsed > StartTimeout)
            {
                var path = XWindowCapture.Save(frame, name);
                throw new Xunit.Sdk.XunitException($"The window never showed {description}; its last frame is {path}. Output:\n{string.Join("\n", Output.TakeLast(20))}");
            }
            Thread.Sleep(200);
        }
    }

    public static void WaitUntil(Func<bool> condition, string description, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (timeout ?? StartTimeout))
            {
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {description}.");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>A chord held long enough for the program's frames to see every key down together.</summary>
    public void Chord(string modifier, string key)
    {
        Xdotool.Run("keydown", modifier);
        Thread.Sleep(80);
        Xdotool.Run("key", key);
        Thread.Sleep(80);
        Xdotool.Run("keyup", modifier);
        Thread.Sleep(200);
    }

    public void Key(string key)
    {
        Xdotool.Run("key", key);
        Thread.Sleep(200);
    }

    public void Type(string text)
    {
        Xdotool.Run("type", "--delay", "40", text);
        Thread.Sleep(200);
    }

    /// <summary>A corner of the view where no browser window lies.</summary>
    public static readonly (int X, int Y) RestingPoint = (20, 700);

    public void PointAt(int x, int y)
    {
        // No --sync: it waits for a motion that never comes when the pointer is there already (the last
        // test may have left it at the same point). The warp is done once xdotool has ended.
        Xdotool.Run("mousemove", "--window", WindowId, x.ToString(), y.ToString());
        Thread.Sleep(100);
    }

    /// <summary>A click of the left button (the controller's trigger) at a pixel of the window.</summary>
    public void Click(int x, int y)
    {
        PointAt(x, y);
        Thread.Sleep(200);
        Xdotool.Run("click", "1");
        Thread.Sleep(300);
    }

    /// <summary>The browser processes started for the program (its descendants that are not the program).</summary>
    public List<int> BrowserProcesses() =>
        ProcessTree.Descendants(_process.Id).Where(pid => CommandLine(pid).Contains("chromium", StringComparison.Ordinal)).ToList();

    public void Kill() => _process.Kill();

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
        if (_ownsDataFolder)
        {
            BrowserFixture.DeleteFolder(DataFolder);
        }
    }

    private static string CommandLine(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static void Record(List<string> lines, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
