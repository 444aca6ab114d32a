using System.Diagnostics;
using System.Globalization;

namespace Gantrel.IntegrationTests.Program;

using Gantrel.Engine.Raylib;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// The program as a user first meets it: a window that fills the display, text as large as in a desktop
/// browser, and a wheel that scrolls what lies under the pointer by about 100 pixels a notch.
/// </summary>
public sealed class ReadableWindowTests : IDisposable
{
    // Red text on white: nothing else in the view below the title bars is red.
    private const string TextPage = """
        <!doctype html><html><head><title>Text</title></head>
        <body style="margin:0;background:#fff">
        <div style="position:absolute;left:40px;top:60px;font:16px 'DejaVu Sans';color:#f00">HgHgHgHgHgHg</div>
        </body></html>
        """;

    // The left half is a box of its own that scrolls; the page reports where both stand once they rest.
    private const string ScrollPage = """
        <!doctype html><html><head><title>Scroll</title></head>
        <body style="margin:0;background:#c81e1e">
        <div id="box" style="width:50vw;height:80vh;overflow:auto;background:#1e1ec8"><div style="height:4000px"></div></div>
        <div style="height:6000px"></div>
        <script>
        let timer = 0;
        addEventListener('scroll', () => {
          clearTimeout(timer);
          timer = setTimeout(() => { new Image().src = '/at?y=' + Math.round(scrollY) + '&box=' + Math.round(document.getElementById('box').scrollTop); }, 300);
        }, true);
        </script>
        </body></html>
        """;

    // A blue strip down the left of the page and red beside it, each reporting the clicks it takes.
    private const string SidesPage = """
        <!doctype html><html><head><title>Sides</title></head>
        <body style="margin:0">
        <div style="position:fixed;left:0;top:0;width:15vw;height:100vh;background:#1e1ec8" onclick="new Image().src='/side?left'"></div>
        <div style="position:fixed;left:15vw;top:0;right:0;height:100vh;background:#c81e1e" onclick="new Image().src='/side?right'"></div>
        </body></html>
        """;

    // Black text at the top; a purple box that spins while the pointer is over it, so that the page sends frames.
    private const string SharpPage = """
        <!doctype html><html><head><title>Sharp</title><style>
        body{margin:0;background:#fff}
        #text{position:absolute;left:20px;top:20px;width:520px;font:14px 'DejaVu Sans';color:#000;line-height:18px}
        #spin{position:absolute;left:700px;top:350px;width:120px;height:120px;background:#c83cb4}
        #spin:hover{animation:turn 0.3s linear infinite}
        @keyframes turn{from{transform:rotate(0deg)}to{transform:rotate(360deg)}}
        </style></head><body>
        <div id="text">The quick brown fox jumps over the lazy dog. Pack my box with five dozen liquor jugs.
        How vexingly quick daft zebras jump. Sphinx of black quartz, judge my vow.</div>
        <div id="spin"></div>
        </body></html>
        """;

    // Pixels of the 1280 × 720 view: the page from about (330, 207) to (950, 580).
    private static readonly (int X, int Y) OverTheBox = (480, 400);
    private static readonly (int X, int Y) BesideTheBox = (800, 400);

    private readonly LocalWebServer _server = new();
    private ProgramSession? _program;

    public ReadableWindowTests()
    {
        _server.AddPage("/text.html", TextPage);
        _server.AddPage("/scroll.html", ScrollPage);
        _server.AddPage("/sides.html", SidesPage);
        _server.AddPage("/sharp.html", SharpPage);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    public void The_window_opens_at_the_size_of_the_display(int width, int height)
    {
        using var displays = new DisplaysOfSize(width, height);
        var display = displays.Usable;
        var dataFolder = Directory.CreateTempSubdirectory("gantrel-fit-").FullName;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gantrel.Desktop.dll"));
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(dataFolder);
        info.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(info)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        process.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            (int Width, int Height)? size = null;
            // Asked of xdotool, in a process of its own: reading a window that is not yet shown is an X
            // error, which ends the process that asked.
            ProgramSession.WaitUntil(() =>
            {
                size = WindowOf(display.Name, process.Id) is { } window ? SizeOf(display.Name, window) : null;
                return process.HasExited || size == (width, height);
            }, $"the program's window is {width}×{height} (last seen {size})");

            Assert.False(process.HasExited, "the program ended instead of opening its window: " + string.Join("\n", output));
            Assert.Equal((width, height), size);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            BrowserFixture.DeleteFolder(dataFolder);
        }
    }

    [ChromiumFact]
    public void On_a_1080_line_display_16_pixel_text_is_drawn_at_least_14_pixels_high()
    {
        var program = Start("--window-size", "1920x1080");
        program.WaitForScreen(f => IsLight(f, (960, 700)), "the home page", "readable-home");
        Open(program, "/text.html");
        var frame = program.WaitForScreen(f => RedRows(f).Count > 0, "the red text", "readable-text");
        // The text has been drawn in full once two captures agree.
        ProgramSession.WaitUntil(() => RedRows(program.Capture()).Count == RedRows(frame).Count, "the text settles");

        var rows = RedRows(program.Capture());
        var height = rows[^1] - rows[0] + 1;
        // From the top of H to the foot of g, about 15.4 pixels in the page.
        Assert.InRange(height, 14, 18);
    }

    [ChromiumFact]
    public void A_wheel_notch_scrolls_about_100_pixels_of_whatever_lies_under_the_pointer()
    {
        var program = Start();
        program.WaitForScreen(f => IsLight(f, (640, 450)), "the home page", "readable-home");
        Open(program, "/scroll.html");
        program.WaitForScreen(f => IsBlue(f, OverTheBox) && IsRed(f, BesideTheBox), "the scroll page", "readable-scroll");

        program.PointAt(OverTheBox.X, OverTheBox.Y);
        Thread.Sleep(300);
        Xdotool.Run("click", "5");
        var box = Report(r => r.Box > 0);
        program.PointAt(BesideTheBox.X, BesideTheBox.Y);
        Thread.Sleep(300);
        Xdotool.Run("click", "5");
        var page = Report(r => r.Y > 0);

        Assert.InRange(box.Box, 80, 120);
        Assert.Equal(0, box.Y);
        Assert.InRange(page.Y, 80, 120);
        Assert.Equal(box.Box, page.Box);
    }

    [ChromiumFact]
    public void A_click_on_a_curved_window_lands_on_the_page_element_drawn_under_the_pointer()
    {
        var program = Start("--curved-windows");
        program.WaitForScreen(f => IsLight(f, (640, 450)), "the home page", "curved-home");
        Open(program, "/sides.html");
        const int row = 450;
        var frame = program.WaitForScreen(f => IsRed(f, (640, row)) && Boundary(f, row) != null, "the blue strip beside the red", "curved-sides");
        var boundary = Boundary(frame, row)!.Value;
        // Drawn curved, the strip's edge lies well away from where the flat window would show it.
        Assert.True(Math.Abs(boundary - FlatBoundary) > 20, $"the edge is drawn at x {boundary}, as flat it would be at about {FlatBoundary}");

        program.Click(boundary - 5, row);
        ProgramSession.WaitUntil(() => _server.Requests.Any(r => r.Contains("/side?left", StringComparison.Ordinal)), "the blue strip took the click left of its edge");
        program.Click(boundary + 5, row);
        ProgramSession.WaitUntil(() => _server.Requests.Any(r => r.Contains("/side?right", StringComparison.Ordinal)), "the red part took the click right of the edge");
        Assert.Single(_server.Requests, r => r.Contains("/side?left", StringComparison.Ordinal));
    }

    [ChromiumFact]
    public void Text_on_a_window_brought_nearer_is_drawn_sharp_once_the_page_rests()
    {
        // On 1080 lines a window at its first distance is drawn at about one pixel per page pixel.
        var program = Start("--window-size", "1920x1080");
        program.WaitForScreen(f => IsLight(f, (960, 700)), "the home page", "sharp-home");
        Open(program, "/sharp.html");
        program.WaitForScreen(f => PurpleBox(f) != null, "the purple box", "sharp-page");
        for (var i = 0; i < 8; i++)
        {
            program.Chord("ctrl+shift", "equal");
        }

        // While the box spins the page sends frames, which are drawn stretched.
        var box = PurpleBox(program.WaitForScreen(f => PurpleBox(f) != null, "the purple box nearer", "sharp-nearer"))!.Value;
        var text = TextArea(box);
        program.PointAt(box.X, box.Y);
        Thread.Sleep(1500);
        var moving = Sharpness(program.Capture(), text);
        // At rest it is drawn again at the density it is seen at.
        program.PointAt(box.X - box.Width * 4, box.Y);
        var resting = moving;
        ProgramSession.WaitUntil(() => (resting = Sharpness(program.Capture(), text)) > moving + 0.15,
            $"the text drawn sharper at rest (moving {moving:F2}, now {resting:F2})");
        // Moving again, it is drawn from the frames again.
        program.PointAt(box.X, box.Y);
        ProgramSession.WaitUntil(() => Sharpness(program.Capture(), text) < resting - 0.15, "the text drawn from the frames while the box spins");
    }

    /// <summary>Where the text lies on screen, found from the box's place and size: the text spans (20, 20) to (540, 92) of the page.</summary>
    private static (int Left, int Top, int Right, int Bottom) TextArea((int X, int Y, int Width) box)
    {
        var scale = box.Width / 120.0;
        // The box's centre is at (760, 410) of the page.
        int At(double page, int centre, double centrePage) => centre + (int)((page - centrePage) * scale);
        return (At(20, box.X, 760), At(20, box.Y, 410), At(540, box.X, 760), At(92, box.Y, 410));
    }

    /// <summary>The centre and width of the purple box, or null while none shows.</summary>
    private static (int X, int Y, int Width)? PurpleBox((byte[] Rgba, int Width, int Height) frame)
    {
        var (sumX, sumY, count, left, right) = (0L, 0L, 0, int.MaxValue, 0);
        for (var y = 0; y < frame.Height; y += 2)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                var (r, g, b) = XWindowCapture.At(frame, x, y);
                if (Math.Abs(r - 200) < 12 && Math.Abs(g - 60) < 12 && Math.Abs(b - 180) < 12)
                {
                    (sumX, sumY, count) = (sumX + x, sumY + y, count + 1);
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
            }
        }
        return count > 800 ? ((int)(sumX / count), (int)(sumY / count), right - left + 1) : null;
    }

    /// <summary>
    /// Of the text's pixels, the share that are fully dark rather than grey: stretched text has soft grey
    /// edges, text drawn at the screen's own scale crisp ones.
    /// </summary>
    private static double Sharpness((byte[] Rgba, int Width, int Height) frame, (int Left, int Top, int Right, int Bottom) area)
    {
        var (ink, grey) = (0, 0);
        for (var y = Math.Max(0, area.Top); y < Math.Min(frame.Height, area.Bottom); y++)
        {
            for (var x = Math.Max(0, area.Left); x < Math.Min(frame.Width, area.Right); x++)
            {
                var (r, g, b) = XWindowCapture.At(frame, x, y);
                var light = (r + g + b) / 3;
                if (light < 80)
                {
                    ink++;
                }
                else if (light < 200)
                {
                    grey++;
                }
            }
        }
        return ink / (double)Math.Max(1, ink + grey);
    }

    // Where the strip's edge is drawn on a flat window: 15 % across a page from about x 324 to 957.
    private const int FlatBoundary = 324 + (957 - 324) * 15 / 100;

    /// <summary>The x where the row turns from the strip's blue to red, or null.</summary>
    private static int? Boundary((byte[] Rgba, int Width, int Height) frame, int y)
    {
        // The edge's own pixels are blends of the two.
        for (var x = 1; x + 3 < frame.Width; x++)
        {
            if (IsBlue(frame, (x - 1, y)) && !IsBlue(frame, (x, y)))
            {
                return Enumerable.Range(x, 4).Any(r => IsRed(frame, (r, y))) ? x + 1 : null;
            }
        }
        return null;
    }

    /// <summary>The page's first report of where it and its box stand that meets the condition.</summary>
    private (int Y, int Box) Report(Func<(int Y, int Box), bool> condition)
    {
        (int Y, int Box)? found = null;
        ProgramSession.WaitUntil(() =>
        {
            found = _server.Requests.Where(r => r.Contains("/at?", StringComparison.Ordinal))
                .Select(r => ((int Y, int Box)?)(Query(r, "y"), Query(r, "box")))
                .FirstOrDefault(r => condition(r!.Value));
            return found != null;
        }, $"the page reports its scroll (requests: {string.Join(", ", _server.Requests.TakeLast(3))})", TimeSpan.FromSeconds(15));
        return found!.Value;
    }

    private static int Query(string request, string name)
    {
        var query = request[(request.IndexOf('?') + 1)..].Split(' ')[0];
        var pair = query.Split('&').First(p => p.StartsWith(name + "=", StringComparison.Ordinal));
        return int.Parse(pair[(name.Length + 1)..], CultureInfo.InvariantCulture);
    }

    private ProgramSession Start(params string[] args)
    {
        _program = ProgramSession.Start(new[] { "--search", _server.Url("") }.Concat(args).ToArray());
        return _program;
    }

    private void Open(ProgramSession program, string path)
    {
        // The address bar takes the focus a second after the home page shows.
        Thread.Sleep(1500);
        program.Type(_server.Url(path).Replace("http://", ""));
        program.Key("Return");
    }

    /// <summary>The rows below the title bars with a reddish pixel.</summary>
    private static List<int> RedRows((byte[] Rgba, int Width, int Height) frame)
    {
        var rows = new List<int>();
        for (var y = frame.Height / 4; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                var (r, g, b) = XWindowCapture.At(frame, x, y);
                if (r > 150 && r - g > 70 && r - b > 70)
                {
                    rows.Add(y);
                    break;
                }
            }
        }
        return rows;
    }

    /// <summary>
    /// A private X server with a screen of the size that clients can connect to. On a shared machine the
    /// lowest free display number may be one whose socket another server holds (clients then reach that
    /// one): such a server is kept, so that the next start takes the next number, until one answers.
    /// </summary>
    private sealed class DisplaysOfSize : IDisposable
    {
        private readonly List<VirtualDisplay> _started = new();

        public DisplaysOfSize(int width, int height)
        {
            for (var attempt = 0; attempt < 3; attempt++)
            {
                var display = VirtualDisplay.Start(width, height);
                _started.Add(display);
                try
                {
                    using var capture = XScreenCapture.Open(display.Name);
                    if (capture.ScreenSize == (width, height))
                    {
                        Usable = display;
                        return;
                    }
                }
                catch (InvalidOperationException)
                {
                    // Not ours to reach: try the next number.
                }
            }
            Dispose();
            throw new InvalidOperationException($"No private {width}×{height} X server could be reached.");
        }

        public VirtualDisplay Usable { get; } = null!;

        public void Dispose()
        {
            foreach (var display in _started)
            {
                display.Dispose();
            }
            _started.Clear();
        }
    }

    private static string? WindowOf(string display, int processId) =>
        XdotoolOn(display, "search", "--pid", processId.ToString(CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();

    /// <summary>The window's size from "Geometry: 1280x800", or null while it cannot be told.</summary>
    private static (int Width, int Height)? SizeOf(string display, string window)
    {
        var line = XdotoolOn(display, "getwindowgeometry", window).Split('\n').FirstOrDefault(l => l.Contains("Geometry:", StringComparison.Ordinal));
        var parts = line?.Split(':')[1].Trim().Split('x');
        return parts is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height) ? (width, height) : null;
    }

    private static string XdotoolOn(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        using var xdotool = Process.Start(start)!;
        var output = xdotool.StandardOutput.ReadToEndAsync();
        xdotool.StandardError.ReadToEnd();
        xdotool.WaitForExit();
        return output.Result;
    }

    private static bool IsLight((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = XWindowCapture.At(frame, at.X, at.Y);
        return r > 200 && g > 200 && b > 200;
    }

    private static bool IsRed((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = XWindowCapture.At(frame, at.X, at.Y);
        return r > 170 && g < 80 && b < 80;
    }

    private static bool IsBlue((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = XWindowCapture.At(frame, at.X, at.Y);
        return b > 170 && r < 80 && g < 80;
    }

    public void Dispose()
    {
        _program?.Dispose();
        _server.Dispose();
    }
}
