/*
 * Loads small coloured pages into a web view and reads the pixels that arrive in its texture. Each
 * test starts with its own 640 by 360 view, while the browser, its page server and its factory
 * come from the shared fixture. A test first waits for a known colour, which shows that frames are
 * flowing, and then changes the page or switches updates off and on. Pauses are checked by
 * comparing the texture's published count before and after a short sleep, resumptions by waiting
 * for the new colour.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>The page's pixels stream into the view's texture while, and only while, view updates are on.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class TextureTests : IDisposable
{
    // Four coloured quarters show that the frame holds the page the right way up and round.
    private const string QUARTERS = """
        <style>html,body{margin:0;height:100%} div{position:absolute;width:50%;height:50%}</style>
        <div style="left:0;top:0;background:#ff0000"></div><div style="left:50%;top:0;background:#00ff00"></div>
        <div style="left:0;top:50%;background:#0000ff"></div><div style="left:50%;top:50%;background:#ffffff"></div>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public TextureTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory, width: 640, height: 360);
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// Takes x and y as fractions of the frame, from the top left, and reads four bytes per pixel,
    /// row by row. In a 640 by 360 frame (0.25, 0.25) is row 90, column 160, so the index is (90 *
    /// 640 + 160) * 4 = 231040. Both fractions must stay below 1, and a frame must already have
    /// arrived, since a null one is not handled here.
    /// </summary>
    private (int R, int G, int B) Pixel(double x, double y, int? texture = null)
    {
        var frame = _view.Engine.Textures.Current(texture ?? _view.Texture)!;
        var index = ((int)(y * frame.Height) * frame.Width + (int)(x * frame.Width)) * 4;
        return (frame.Pixels[index], frame.Pixels[index + 1], frame.Pixels[index + 2]);
    }

    /// <summary>
    /// Each channel may be off by at most 23, so (240, 10, 5) still counts as red (255, 0, 0), but
    /// 231 in the red channel does not.
    /// </summary>
    private static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected) =>
        Math.Abs(actual.R - expected.R) < 24 && Math.Abs(actual.G - expected.G) < 24 && Math.Abs(actual.B - expected.B) < 24;

    /// <summary>
    /// Tests for a frame before calling Pixel, which would fail on null while nothing has been
    /// published yet. Without a texture argument it looks at this test's own view.
    /// </summary>
    private void WaitForColour(double x, double y, (int, int, int) colour, int? texture = null) =>
        _view.WaitUntil(() => _view.Engine.Textures.Current(texture ?? _view.Texture) != null && Near(Pixel(x, y, texture), colour),
            $"the texture shows {colour} at ({x}, {y})");

    [ChromiumFact]
    public void EachFrameIsTheWholePageAtItsPixelSize()
    {
        _browser.Server.AddPage("/pixels/quarters.html", QUARTERS);
        _view.Load(_browser.Server.Url("/pixels/quarters.html"));

        WaitForColour(0.25, 0.25, (255, 0, 0));
        // Red in the first quarter has shown that the page is there, so the other three are read
        // at once, without waiting. A mirrored or upside-down frame would swap their colours.
        Assert.True(Near(Pixel(0.75, 0.25), (0, 255, 0)), $"top right is {Pixel(0.75, 0.25)}");
        Assert.True(Near(Pixel(0.25, 0.75), (0, 0, 255)), $"bottom left is {Pixel(0.25, 0.75)}");
        Assert.True(Near(Pixel(0.75, 0.75), (255, 255, 255)), $"bottom right is {Pixel(0.75, 0.75)}");
        var frame = _view.Engine.Textures.Current(_view.Texture)!;
        Assert.Equal((640, 360), (frame.Width, frame.Height));
    }

    [ChromiumFact]
    public void NothingReachesTheTextureWhileUpdatesAreOffAndAFreshFrameComesWhenTheyAreBackOn()
    {
        _browser.Server.AddPage("/pixels/colour.html", "<style>html{background:#ff0000}</style>");
        _view.Load(_browser.Server.Url("/pixels/colour.html"));
        WaitForColour(0.5, 0.5, (255, 0, 0));

        _view.View.DisableViewUpdates();
        // Counted after the switch-off, so that frames published before it do not matter.
        var published = _view.Engine.Textures.PublishedCount(_view.Texture);
        _view.Evaluate("document.documentElement.style.background = '#0000ff'");
        // The absence of a frame cannot be waited for, so the changed page gets 300 ms in which a
        // frame could still slip through.
        Thread.Sleep(300);
        Assert.Equal(published, _view.Engine.Textures.PublishedCount(_view.Texture));

        // The page is static now: only a restarted stream delivers the change.
        _view.View.EnableViewUpdates();
        WaitForColour(0.5, 0.5, (0, 0, 255));
    }

    [ChromiumFact]
    public void TheGlobalSwitchPausesEveryViewAndResumesOnlyThoseThatWereOn()
    {
        // Shares the first view's engine, so both textures are found in the same Textures. It is
        // disposed at the end of the method, before Dispose ends the view that brought the engine.
        using var other = new WebViewHarness(_browser.Factory, engine: _view.Engine);
        _browser.Server.AddPage("/pixels/colour.html", "<style>html{background:#ff0000}</style>");
        _view.Load(_browser.Server.Url("/pixels/colour.html"));
        other.Load(_browser.Server.Url("/pixels/colour.html"));
        WaitForColour(0.5, 0.5, (255, 0, 0));
        // Switched off on its own before the global switch, so that the two views enter the pause
        // in different states.
        other.View.DisableViewUpdates();

        _browser.Factory.GloballyDisableViewUpdates();
        // The factory belongs to the shared fixture: without the finally, a failed assertion would
        // leave updates off for the tests that follow.
        try
        {
            var published = (_view.Engine.Textures.PublishedCount(_view.Texture), _view.Engine.Textures.PublishedCount(other.Texture));
            _view.Evaluate("document.documentElement.style.background = '#00ff00'");
            other.Evaluate("document.documentElement.style.background = '#00ff00'");
            Thread.Sleep(300);
            Assert.Equal(published, (_view.Engine.Textures.PublishedCount(_view.Texture), _view.Engine.Textures.PublishedCount(other.Texture)));
        }
        finally
        {
            _browser.Factory.GloballyEnableViewUpdates();
        }

        WaitForColour(0.5, 0.5, (0, 255, 0));
        // Green in the first view shows that the global resume has taken effect. The other page
        // turned green during the pause as well, so a stream restarted there would have a change
        // to deliver and raise this count.
        var otherCount = _view.Engine.Textures.PublishedCount(other.Texture);
        Thread.Sleep(300);
        Assert.Equal(otherCount, _view.Engine.Textures.PublishedCount(other.Texture));
    }

    [ChromiumFact]
    public void UpdatesTurnedOnWhileThePageChangesBrowserProcessStillReachTheTexture()
    {
        _browser.Server.AddPage("/pixels/colour.html", "<style>html{background:#ff0000}</style>");
        _view.Load(_browser.Server.Url("/pixels/colour.html"));
        WaitForColour(0.5, 0.5, (255, 0, 0));
        var folder = Directory.CreateTempSubdirectory("gantrel-process-change-").FullName;
        try
        {
            // A file page is served by another renderer than a web page: the load swaps the page's process.
            var file = Path.Combine(folder, "blue.html");
            File.WriteAllText(file, "<style>html{background:#0000ff}</style>");
            _view.View.DisableViewUpdates();
            var turnedOn = 0;
            // Subscribed before the load starts, so that the document's response cannot be missed.
            // The exchange lets just the first such response switch updates on.
            _view.Desktop.Session!.EventReceived += (method, parameters) =>
            {
                // The browser has the new document's answer and is handing the page to its new renderer.
                if (method == "Network.responseReceived" && parameters.GetProperty("type").GetString() == "Document" && Interlocked.Exchange(ref turnedOn, 1) == 0)
                {
                    _view.View.EnableViewUpdates();
                }
            };
            _view.View.LoadUrl(new Uri(file).AbsoluteUri);

            // The page is static: only a screencast that runs shows it.
            WaitForColour(0.5, 0.5, (0, 0, 255));
            // Confirms that updates were switched on from the handler, in the middle of the load,
            // and not at some other moment.
            Assert.Equal(1, turnedOn);
        }
        finally
        {
            BrowserFixture.DeleteFolder(folder);
        }
    }
}
