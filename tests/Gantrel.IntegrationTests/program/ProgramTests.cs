/*
 * Runs the built desktop program in a child process and judges it from outside: by pixels of its
 * window, requests reaching a local web server, its process tree, its exit code and the files it
 * leaves. Each test calls Start, waits for the home page and only then sends input, because the
 * fixed points mean nothing before the window has drawn. Tests that need a page of their own go on
 * through OpenFieldPage, which expects that home page. The server and the program belong to one
 * test, since xUnit builds a new instance for each, and Dispose ends both.
 */
using SQLite;

namespace Gantrel.IntegrationTests.Program;

using Gantrel.IntegrationTests.Journeys;
using Gantrel.IntegrationTests.Support;
using Gantrel.IntegrationTests.Voice;

/// <summary>The whole program in its window, driven as a user would: keys, mouse, a recording for the microphone.</summary>
public sealed class ProgramTests : IDisposable
{
    // Pixels of the 1280 × 720 view (see ProgramSession).
    private static readonly (int X, int Y) FirstWindowPage = (640, 452);
    /// <summary>
    /// Right of the first window's edge (about x 957) and below its foot (about y 588), yet inside
    /// the second's span to about (1107, 680), so light here can only come from a second window.
    /// </summary>
    private static readonly (int X, int Y) OnlySecondWindow = (1058, 645);
    private static readonly (int X, int Y) VoiceButton = (905, 151);
    private static readonly (int X, int Y) QuitLink = (559, 281);
    private static readonly (int X, int Y) QuitButton = (591, 385);
    private static readonly (int X, int Y) MessageTab = (579, 195);
    private static readonly (byte R, byte G, byte B) SelectedTab = (29, 113, 90);

    // The served page: one red text field over the whole page, which reports what it holds.
    private const string FieldPage = """
        <!doctype html><html><head><title>Field</title></head>
        <body style="margin:0;background:#c81e1e">
        <textarea id="field" style="width:100vw;height:100vh;border:0;background:#c81e1e;color:#fff;font-size:40px"></textarea>
        <script>document.getElementById('field').addEventListener('input', e => { new Image().src = '/typed?v=' + encodeURIComponent(e.target.value); });</script>
        </body></html>
        """;

    private readonly LocalWebServer _server = new();
    /// <summary>
    /// Null until Start has returned; Dispose relies on this when the program never came up.
    /// </summary>
    private ProgramSession? _program;

    public ProgramTests()
    {
        _server.AddPage("/field.html", FieldPage);
    }

    [ChromiumFact]
    public void It_starts_with_the_home_page_in_one_window()
    {
        var program = Start();

        // The dark point is half of the check: a second window would cover it with its own light
        // page.
        program.WaitForScreen(f => IsLight(f, FirstWindowPage) && IsDark(f, OnlySecondWindow), "the home page in one window", "program-start");

        Assert.True(File.Exists(program.HistoryFile));
        Assert.NotEmpty(program.BrowserProcesses());
    }

    [ChromiumFact]
    public void Ctrl_N_gives_a_second_window()
    {
        var program = Start();
        program.WaitForScreen(f => IsLight(f, FirstWindowPage), "the home page", "program-home");

        // xdotool's quick chord: every key of it may land in the frame in which Ctrl goes up.
        program.Key("ctrl+n");

        program.WaitForScreen(f => IsLight(f, OnlySecondWindow), "a second window with its home page", "program-second-window");
    }

    [ChromiumFact]
    public void Closing_the_last_tab_of_the_last_window_leaves_the_window_with_a_new_home_tab()
    {
        var program = Start();
        program.WaitForScreen(f => IsLight(f, FirstWindowPage), "the home page", "program-home");
        OpenFieldPage(program);

        program.Chord("ctrl", "w");

        // The field page is red at this point, so light there means that a home page has replaced
        // it, and the dark point that no window was added.
        program.WaitForScreen(f => IsLight(f, FirstWindowPage) && IsDark(f, OnlySecondWindow), "a new home tab in the one window", "program-last-tab");
        Assert.False(program.HasExited);
    }

    [DictationFact]
    public void Dictation_types_the_recognised_words_into_the_pages_focused_text_field()
    {
        // Under CI=true the attribute does not skip for a missing recognizer, so the test can
        // reach this line without one.
        SpeechTestData.RequireInstalled();
        // Silence follows the speech, so the recording does not break off at the last word.
        var recording = SpeechTestData.WriteWav(Directory.CreateTempSubdirectory("gantrel-dictation-").FullName, "goforward.wav",
            SpeechTestData.Samples(SpeechTestData.GoForward).Concat(SpeechTestData.Silence(1)).ToArray());
        var program = Start("--audio-file", recording);
        program.WaitForScreen(f => IsLight(f, FirstWindowPage), "the home page", "program-home");
        OpenFieldPage(program);

        // The click on the page comes first to put the focus in the text field, which fills the
        // page and is where the dictated words must go.
        program.Click(FirstWindowPage.X, FirstWindowPage.Y);
        program.Click(VoiceButton.X, VoiceButton.Y);

        // The page sends the field's whole content after every input, percent-encoded, so a space
        // arrives as %20 on both sides of the comparison. The field must begin with the expected
        // text, but may hold more after it.
        ProgramSession.WaitUntil(() => _server.Requests.Any(r => r.Contains("/typed?v=" + Uri.EscapeDataString(SpeechTestData.GoForwardText), StringComparison.Ordinal)),
            $"the field holds \"{SpeechTestData.GoForwardText}\" (requests: {string.Join(", ", _server.Requests.TakeLast(3))})");
    }

    [ChromiumFact]
    public void Killing_the_program_leaves_no_browser_process()
    {
        var program = Start();
        program.WaitForScreen(f => IsLight(f, FirstWindowPage), "the home page", "program-home");
        // Listed while the program lives: they are found as its descendants, and that link is lost
        // once it is dead.
        var browsers = program.BrowserProcesses();
        // Without this an empty list would pass the final wait at once, as All is true of no
        // elements.
        Assert.NotEmpty(browsers);

        // Ends the program's own process only, not its tree, so the browsers have to go without
        // the test's help.
        program.Kill();

        ProgramSession.WaitUntil(() => browsers.All(pid => !ProcessTree.IsAlive(pid)), "every browser process has ended", TimeSpan.FromSeconds(15));
    }

    [ChromiumFact]
    public void Quitting_on_Oculus_asks_first_and_then_ends_cleanly()
    {
        var program = Start();
        program.WaitForScreen(f => IsLight(f, FirstWindowPage), "the home page", "program-home");
        var browsers = program.BrowserProcesses();

        // The remote's Back button with nothing to go back to offers to quit, in a tab of its own.
        program.Key("F3");
        // This frame is kept as the baseline against which the confirmation is recognised.
        var offer = program.WaitForScreen(f => User.Is(f, MessageTab, SelectedTab, 25), "the offer to quit", "program-quit-offer");
        program.Click(QuitLink.X, QuitLink.Y);
        // The confirmation is known by a change of colour where its button appears, so the next
        // click cannot come before there is something to hit.
        program.WaitForScreen(f => Differs(f, offer, QuitButton), "the quit confirmation", "program-quit-confirmation");
        Assert.False(program.HasExited);
        program.Click(QuitButton.X, QuitButton.Y);

        if (!program.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            var path = XWindowCapture.Save(program.Capture(), "program-quit");
            Assert.Fail($"The program did not end after Quit; its window is {path}.");
        }
        Assert.Equal(0, program.ExitCode);
        ProgramSession.WaitUntil(() => browsers.All(pid => !ProcessTree.IsAlive(pid)), "every browser process has ended", TimeSpan.FromSeconds(15));
        // SQLite removes these side files when a transaction ends and the last connection closes,
        // so one left behind would mean the history was not closed properly.
        Assert.False(File.Exists(program.HistoryFile + "-journal"));
        Assert.False(File.Exists(program.HistoryFile + "-wal"));
    }

    [ChromiumFact]
    public void Closing_the_desktop_window_ends_the_program_cleanly()
    {
        var program = Start();
        program.WaitForScreen(f => IsLight(f, FirstWindowPage), "the home page", "program-home");
        var browsers = program.BrowserProcesses();

        XWindowClose.Request(program.WindowId);

        if (!program.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            // Capturing fails when the window has gone but the process hangs on. Catching that
            // keeps the real failure, with the program's output, from being hidden by the
            // capture's exception.
            string shown;
            try
            {
                shown = "its window still shows " + XWindowCapture.Save(program.Capture(), "program-close");
            }
            catch (InvalidOperationException e)
            {
                shown = "its window is gone (" + e.Message + ")";
            }
            Assert.Fail($"The program did not end when its window was closed; {shown}. Output:\n{string.Join("\n", program.Output.TakeLast(20))}");
        }
        Assert.Equal(0, program.ExitCode);
        ProgramSession.WaitUntil(() => browsers.All(pid => !ProcessTree.IsAlive(pid)), "every browser process has ended", TimeSpan.FromSeconds(15));
        Assert.False(File.Exists(program.HistoryFile + "-journal"));
    }

    [ChromiumFact]
    public void A_visit_made_just_before_the_window_closes_is_in_the_history_file()
    {
        var program = Start();
        program.WaitForScreen(f => IsLight(f, FirstWindowPage), "the home page", "program-home");
        OpenFieldPage(program);

        // Closed right after the visit: whatever the history still had queued is stored before the program ends.
        XWindowClose.Request(program.WindowId);

        // The file is read only after the exit, when nothing more can be written to it.
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(20)), "the program did not end when its window was closed");
        Assert.Equal(0, program.ExitCode);
        // Read-only, so the check can neither create a missing file nor change what the program
        // stored.
        using var stored = new SQLiteConnection(new SQLiteConnectionString(program.HistoryFile, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: true));
        Assert.Contains(_server.Url("/field.html"), stored.QueryScalars<string>("select Url from HistoryEventRecord"));
    }

    /// <summary>
    /// Puts the local server's root before the test's own arguments. Call it once per test, since
    /// Dispose ends only the session held last. Passing another --window-size would replace the
    /// 1280 × 720 view for which the points of this class are measured.
    /// </summary>
    private ProgramSession Start(params string[] args)
    {
        _program = ProgramSession.Start(new[] { "--search", _server.Url("") }.Concat(args).ToArray());
        return _program;
    }

    /// <summary>
    /// Needs the home page on screen with its address bar about to take the focus; keys typed
    /// before the focus ring shows could be lost. Returns once the page is red at the first
    /// window's point, which the light home page cannot satisfy.
    /// </summary>
    private void OpenFieldPage(ProgramSession program)
    {
        // The address bar takes the focus a second after the home page shows.
        program.WaitForScreen(f => User.IsPixel(f, User.AddressBarFocusRing.X, User.AddressBarFocusRing.Y, (41, 107, 89), 25),
            "the address bar focused", "program-address-bar");
        program.Type(_server.Url("/field.html").Replace("http://", ""));
        program.Key("Return");
        program.WaitForScreen(f => IsRed(f, FirstWindowPage), "the served page", "program-field-page");
    }

    /// <summary>
    /// Adds up the change of the three channels at the point: 20 in each makes 60 and does not
    /// count, 21 in each makes 63 and does.
    /// </summary>
    private static bool Differs((byte[] Rgba, int Width, int Height) frame, (byte[] Rgba, int Width, int Height) before, (int X, int Y) at)
    {
        var (r, g, b) = User.Average(frame, at);
        var (r0, g0, b0) = User.Average(before, at);
        return Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 60;
    }

    /// <summary>
    /// All three channels must pass, so a strong colour is not light: the field page's (200, 30,
    /// 30) fails on green and blue.
    /// </summary>
    private static bool IsLight((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = XWindowCapture.At(frame, at.X, at.Y);
        return r > 200 && g > 200 && b > 200;
    }

    /// <summary>
    /// Not the opposite of IsLight: a mid grey such as (100, 100, 100) is neither.
    /// </summary>
    private static bool IsDark((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = XWindowCapture.At(frame, at.X, at.Y);
        return r < 70 && g < 70 && b < 70;
    }

    /// <summary>
    /// The field page's #c81e1e is (200, 30, 30) and passes; white has enough red but fails on
    /// green and blue.
    /// </summary>
    private static bool IsRed((byte[] Rgba, int Width, int Height) frame, (int X, int Y) at)
    {
        var (r, g, b) = XWindowCapture.At(frame, at.X, at.Y);
        return r > 170 && g < 80 && b < 80;
    }

    /// <summary>
    /// The program goes first, so its browser does not outlive the server it talks to. Its data
    /// folder is deleted with it, so anything read from the history file must be read within the
    /// test.
    /// </summary>
    public void Dispose()
    {
        _program?.Dispose();
        _server.Dispose();
    }
}
