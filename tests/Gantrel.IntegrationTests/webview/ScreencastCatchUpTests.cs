/*
 * Runs a real browser session whose screencast frames are acknowledged late and checks that the
 * last painted colour still arrives. The frame handler decodes each frame, stores the name of its
 * centre colour in _lastColour and hands the delayed acknowledgement to ScreencastCatchUp, which
 * can restart the screencast through its callback. The test polls _lastColour, first for white to
 * know that frames flow, then for cyan, the last of the six colours. Browser and profile folder
 * belong to this test alone.
 */
using System.Text.Json;
using SkiaSharp;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// A busy machine acknowledges screencast frames late; the browser then drops the paints it makes
/// meanwhile and never sends them. The page here paints six colours on six animation frames while
/// every acknowledgement takes 300 ms: the browser alone stops at an earlier colour.
/// </summary>
public sealed class ScreencastCatchUpTests : IAsyncDisposable
{
    private static readonly string[] Colours = ["red", "lime", "blue", "yellow", "magenta", "cyan"];
    private static readonly TimeSpan SlowAcknowledgement = TimeSpan.FromMilliseconds(300);

    private readonly string _profile = Directory.CreateTempSubdirectory("gantrel-catch-up-").FullName;
    private ChromiumBrowser? _browser;
    /// <summary>
    /// Written by the session's event handler and polled by the test, possibly on different
    /// threads, hence volatile.
    /// </summary>
    private volatile string _lastColour = "";

    [ChromiumFact]
    public async Task Slowly_acknowledged_frames_still_end_with_the_page_s_last_picture()
    {
        _browser = await ChromiumBrowser.LaunchAsync(BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH")), _profile, null, CancellationToken.None);
        var (_, session) = await _browser.CreatePageAsync(200, 150);
        await session.SendAsync("Page.enable");
        // With asynchronous continuations the test does not resume inside the event handler that
        // completes the task, where it would hold up the session's further events.
        var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before navigating, so the load event cannot slip by unseen.
        session.EventReceived += (method, _) =>
        {
            if (method == "Page.loadEventFired")
            {
                loaded.TrySetResult();
            }
        };
        await session.SendAsync("Page.navigate", new { url = "data:text/html,<body style='margin:0;background:white'></body>" });
        await loaded.Task.WaitAsync(TimeSpan.FromSeconds(15));

        async Task Restart()
        {
            await session.SendAsync("Page.stopScreencast");
            await StartAsync(session);
        }
        using var catchUp = new ScreencastCatchUp(() => _ = Restart());
        session.EventReceived += (method, parameters) =>
        {
            if (method != "Page.screencastFrame")
            {
                return;
            }
            _lastColour = ColourAtCentre(parameters.GetProperty("data").GetBytesFromBase64());
            var sessionId = parameters.GetProperty("sessionId").GetInt32();
            // The delay stands for the busy machine. ContinueWith yields a task within a task;
            // Unwrap makes the one handed over finish when the acknowledgement itself has been
            // answered, not when it was merely sent.
            catchUp.FrameAcknowledged(Task.Delay(SlowAcknowledgement)
                .ContinueWith(_ => session.SendAsync("Page.screencastFrameAck", new { sessionId }), TaskScheduler.Default).Unwrap());
        };
        await StartAsync(session);
        // White proves that the screencast is running before the colours start.
        await WaitForColour("white");

        var list = string.Join(",", Colours.Select(c => $"'{c}'"));
        // The first call paints red at once and each animation frame paints the next colour. After
        // cyan i is 6, so done is scheduled instead of paint, and awaitPromise holds the command
        // until that frame.
        await session.SendAsync("Runtime.evaluate", new
        {
            expression = $"new Promise(done => {{ const colours = [{list}]; let i = 0; " +
                "const paint = () => { document.body.style.background = colours[i++]; requestAnimationFrame(i < colours.length ? paint : done); }; paint(); })",
            awaitPromise = true,
        });

        await WaitForColour("cyan");
    }

    private static Task<JsonElement> StartAsync(DevToolsSession session) =>
        session.SendAsync("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = 200, maxHeight = 150, everyNthFrame = 1 });

    private async Task WaitForColour(string colour)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (_lastColour != colour)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the view kept {_lastColour} instead of {colour}");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// JPEG shifts colours slightly, so the nearest known one is taken by the sum of channel
    /// differences. For example (250, 4, 3) is 12 from red but 259 from yellow. Some known name
    /// comes back for any pixel.
    /// </summary>
    private static string ColourAtCentre(byte[] jpeg)
    {
        using var bitmap = SKBitmap.Decode(jpeg);
        var pixel = bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2);
        (string Name, int R, int G, int B)[] known =
        [
            ("white", 255, 255, 255), ("red", 255, 0, 0), ("lime", 0, 255, 0), ("blue", 0, 0, 255),
            ("yellow", 255, 255, 0), ("magenta", 255, 0, 255), ("cyan", 0, 255, 255),
        ];
        return known.MinBy(k => Math.Abs(k.R - pixel.Red) + Math.Abs(k.G - pixel.Green) + Math.Abs(k.B - pixel.Blue)).Name;
    }

    /// <summary>
    /// The browser goes first because it uses the profile folder. It is null when the launch
    /// failed, and the folder is still deleted then.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_browser != null)
        {
            await _browser.DisposeAsync();
        }
        BrowserFixture.DeleteFolder(_profile);
    }
}
