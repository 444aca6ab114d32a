using System.Diagnostics;
using SQLite;

namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.History;
using Gantrel.IntegrationTests.Program;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// A user at the real program: starts it with a data folder of its own, clicks, types, scrolls and turns
/// the head with real X input, looks at the window's pixels and, once done, at the history file. The
/// journeys read as the steps this user takes.
/// </summary>
/// <remarks>
/// Points are pixels of the program's 1280 × 720 view with the first window where it opens: its chrome
/// row at y 155, its tab row at y 189 and its page from about (330, 207) to (950, 580).
/// </remarks>
internal sealed class User : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static readonly (int X, int Y) BackButton = (340, 151);
    public static readonly (int X, int Y) ForwardButton = (374, 151);
    public static readonly (int X, int Y) ReloadButton = (409, 151);
    public static readonly (int X, int Y) AddressBar = (650, 151);
    public static readonly (int X, int Y) AddressBarFocusRing = (650, 134);
    public static readonly (int X, int Y) VoiceButton = (905, 151);
    public static readonly (int X, int Y) MenuButton = (940, 151);
    public static readonly (int X, int Y) NewTabButton = (939, 186);
    public static readonly (int X, int Y) TitleBar = (640, 114);
    public static readonly (int X, int Y) Page = (640, 421);

    /// <summary>Where the page's colour is read: clear of the pointer, its ray and any text at the top.</summary>
    public static readonly (int X, int Y) PageProbe = (884, 543);

    /// <summary>The menu's entries from the top, as offered while the controller is the pointer.</summary>
    public static readonly string[] MenuEntries =
    [
        "New Window", "View History", "Downloads", "Find Text", "Zoom In", "Zoom Out", "Move Closer", "Move Farther",
        "Curved Windows", "Instructions / Shortcuts", "Site Permissions", "Show Keyboard", "Use Gaze Pointer",
    ];

    private readonly ProgramSession _program;
    private readonly string _name;
    private int _shots;
    private (int X, int Y) _pointer = ProgramSession.RestingPoint;

    private User(ProgramSession program, string name)
    {
        _program = program;
        _name = name;
    }

    public ProgramSession Program => _program;

    public string HistoryFile => _program.HistoryFile;

    /// <summary>Starts the program and waits for its home page; web searches go to the site.</summary>
    public static User Starts(JourneySite site, string name, params string[] args) => Starts(site, name, new Dictionary<string, string>(), args);

    /// <summary>Starts the program with more environment variables (a home folder of its own) and waits for its home page.</summary>
    public static User Starts(JourneySite site, string name, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        StartsWith(ProgramSession.Start(environment, new[] { "--search", site.Url("") }.Concat(args).ToArray()), name, waitForHome: true);

    /// <summary>Starts the program on a data folder the caller keeps (and deletes) across runs; waits for the home page only when asked.</summary>
    public static User StartsIn(JourneySite site, string name, string dataFolder, bool waitForHome, params string[] args) =>
        StartsWith(ProgramSession.StartAgainIn(dataFolder, new[] { "--search", site.Url("") }.Concat(args).ToArray()), name, waitForHome);

    private static User StartsWith(ProgramSession program, string name, bool waitForHome)
    {
        var user = new User(program, name);
        if (!waitForHome)
        {
            return user;
        }
        try
        {
            user.Sees(f => IsLight(f, PageProbe), "the home page");
            // A second after the home page shows, the address bar takes the focus, which closes an open menu.
            user.Sees(f => IsPixel(f, AddressBarFocusRing.X, AddressBarFocusRing.Y, (41, 107, 89), 25), "the address bar focused");
        }
        catch
        {
            user.Dispose();
            throw;
        }
        return user;
    }

    // Looking -----------------------------------------------------------------------------------

    public (byte[] Rgba, int Width, int Height) Screen() => _program.Capture();

    /// <summary>Waits until the window shows what the condition looks for; saves the last frame when it never does.</summary>
    public (byte[] Rgba, int Width, int Height) Sees(Func<(byte[] Rgba, int Width, int Height), bool> condition, string what, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var frame = Screen();
            if (condition(frame))
            {
                return frame;
            }
            if (clock.Elapsed > (timeout ?? Patience))
            {
                var path = SaveEvidence(frame);
                throw new Xunit.Sdk.XunitException(
                    $"The window never showed {what}; its last frame is {path}. Program output:\n{string.Join("\n", _program.Output.TakeLast(15))}");
            }
            Thread.Sleep(150);
        }
    }

    public void SeesPage((byte R, byte G, byte B) colour, string what) => Sees(f => Is(f, PageProbe, colour), what);

    /// <summary>Waits until a condition outside the window holds (a request reached the site, a process ended).</summary>
    public void Awaits(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (timeout ?? Patience))
            {
                var path = SaveEvidence(Screen());
                throw new Xunit.Sdk.XunitException($"Timed out waiting until {what}; the window is {path}.");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>Whether the small square around the point has, on average, about the colour.</summary>
    public static bool Is((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        var (r, g, b) = Average(frame, at);
        return Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
    }

    public static bool IsLight((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = Average(frame, at);
        return r > 200 && g > 200 && b > 200;
    }

    public static bool IsDark((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = Average(frame, at);
        return r < 60 && g < 60 && b < 60;
    }

    public static (int R, int G, int B) Average((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at, int radius = 3)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var y = at.Y - radius; y <= at.Y + radius; y++)
        {
            for (var x = at.X - radius; x <= at.X + radius; x++)
            {
                var (pr, pg, pb) = XWindowCapture.At(frame, Math.Clamp(x, 0, frame.Width - 1), Math.Clamp(y, 0, frame.Height - 1));
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>Keeps the frame and the program's whole output beside the test assembly.</summary>
    private string SaveEvidence((byte[] Rgba, int Width, int Height) frame)
    {
        var path = XWindowCapture.Save(frame, $"journey-{_name}-{++_shots}");
        File.WriteAllLines(Path.ChangeExtension(path, ".log"), _program.Output);
        return path;
    }

    public string SaveScreen(string step) => XWindowCapture.Save(Screen(), $"journey-{_name}-{step}");

    // Acting ------------------------------------------------------------------------------------

    /// <summary>Clicks at a point, then rests the pointer out of the way of what the user looks at.</summary>
    public void Clicks((int X, int Y) at)
    {
        PointsAt(at);
        Thread.Sleep(200);
        ClicksHere();
        RestsThePointer();
    }

    public void PointsAt((int X, int Y) at)
    {
        // A pointer already there gets no motion event: the program has nothing new to see.
        if (at != _pointer)
        {
            _program.PointAt(at.X, at.Y);
            _pointer = at;
        }
    }

    public void Presses(string key) => _program.Key(key);

    public void PressesChord(string modifier, string key) => _program.Chord(modifier, key);

    /// <summary>A chord of two modifiers and a key, each held long enough for the program's frames to see them together.</summary>
    public void PressesChord(string first, string second, string key)
    {
        Xdotool.Run("keydown", first);
        Xdotool.Run("keydown", second);
        Thread.Sleep(80);
        Xdotool.Run("key", key);
        Thread.Sleep(80);
        Xdotool.Run("keyup", second);
        Xdotool.Run("keyup", first);
        Thread.Sleep(200);
    }

    public void Types(string text) => _program.Type(text);

    /// <summary>Selects the address bar, types the address over what it holds and submits it.</summary>
    public void GoesTo(string typedAddress)
    {
        Clicks(AddressBar);
        PressesChord("ctrl", "a");
        Types(typedAddress);
        Presses("Return");
        RestsThePointer();
    }

    public void ChoosesFromMenu(string entry)
    {
        var index = Array.IndexOf(MenuEntries, entry);
        if (index < 0)
        {
            throw new ArgumentException($"No menu entry \"{entry}\".", nameof(entry));
        }
        // From the button straight down to the entry, as a hand would go.
        PointsAt(MenuButton);
        Thread.Sleep(200);
        ClicksHere();
        Sees(ShowsMenu, "the open menu");
        PointsAt(MenuEntry(entry));
        Thread.Sleep(200);
        ClicksHere();
        RestsThePointer();
    }

    /// <summary>The menu's light ground shows in the gap between its left edge and its labels.</summary>
    public static bool ShowsMenu((byte[] Rgba, int Width, int Height) frame) =>
        Enumerable.Range(0, MenuEntries.Length).All(i => IsPixel(frame, 759, MenuRow(i), (255, 255, 255), 12));

    public static (int X, int Y) MenuEntry(string entry) => (823, MenuRow(Array.IndexOf(MenuEntries, entry)));

    // The menu's rows from y 190 down: thirteen entries share the window's height, 30.6 pixels apart.
    private static int MenuRow(int index) => (int)MathF.Round(190 + 30.6f * index);

    /// <summary>Turns the wheel over a point: positive clicks scroll down.</summary>
    public void Scrolls((int X, int Y) at, int clicks)
    {
        PointsAt(at);
        for (var i = 0; i < Math.Abs(clicks); i++)
        {
            Xdotool.Run("click", clicks > 0 ? "5" : "4");
            Thread.Sleep(30);
        }
    }

    /// <summary>Presses the left button at one point, moves in steps to another and lets go there.</summary>
    public void Drags((int X, int Y) from, (int X, int Y) to)
    {
        PointsAt(from);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(150);
        MovesInSteps(from, to);
        Thread.Sleep(150);
        Xdotool.Run("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>Turns the head by moving the mouse with the right button held.</summary>
    public void TurnsHead((int X, int Y) from, (int X, int Y) to)
    {
        PointsAt(from);
        Xdotool.Run("mousedown", "3");
        Thread.Sleep(150);
        MovesInSteps(from, to);
        Thread.Sleep(150);
        Xdotool.Run("mouseup", "3");
        Thread.Sleep(300);
    }

    /// <summary>A click of the left button wherever the pointer is.</summary>
    public void ClicksHere()
    {
        Xdotool.Run("click", "1");
        Thread.Sleep(300);
    }

    /// <summary>Keys go to the window under the pointer: the pointer rests where no browser window is.</summary>
    public void RestsThePointer() => PointsAt(ProgramSession.RestingPoint);

    private void MovesInSteps((int X, int Y) from, (int X, int Y) to)
    {
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            PointsAt((from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps));
        }
    }

    // Finding things on the screen ------------------------------------------------------------------

    /// <summary>The background of the scene, where no window is.</summary>
    public static readonly (byte R, byte G, byte B) Scene = (31, 33, 38);

    public static bool IsScene((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at) => Is(frame, at, Scene, 12);

    /// <summary>The first x from the left, along the row, where something other than the scene's background is.</summary>
    public static int LeftEdge((byte[] Rgba, int Width, int Height) frame, int y)
    {
        for (var x = 0; x < frame.Width; x++)
        {
            if (!IsPixel(frame, x, y, Scene, 12))
            {
                return x;
            }
        }
        return frame.Width;
    }

    /// <summary>The first y from the top, along the column, where something other than the scene's background is.</summary>
    public static int TopEdge((byte[] Rgba, int Width, int Height) frame, int x)
    {
        for (var y = 0; y < frame.Height; y++)
        {
            if (!IsPixel(frame, x, y, Scene, 12))
            {
                return y;
            }
        }
        return frame.Height;
    }

    public static bool IsPixel((byte[] Rgba, int Width, int Height) frame, int x, int y, (byte R, byte G, byte B) colour, int tolerance)
    {
        var (r, g, b) = XWindowCapture.At(frame, x, y);
        return Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
    }

    // What is stored ------------------------------------------------------------------------------

    /// <summary>The history as stored, oldest first, read without writing to the file.</summary>
    public List<HistoryEventRecord> StoredHistory()
    {
        using var connection = new SQLiteConnection(new SQLiteConnectionString(HistoryFile, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: true));
        return connection.Query<HistoryEventRecord>($"select * from \"{nameof(HistoryEventRecord)}\" order by Id");
    }

    public void Dispose() => _program.Dispose();
}
