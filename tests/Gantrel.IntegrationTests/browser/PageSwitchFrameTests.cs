/*
 * Serves one page whose canvas turns red and blue on alternate animation frames and one that is
 * plain green, then leaves the first for the second by typing in the window's address bar. The
 * test reads the centre pixel of the tab's native texture while it steps the engine, so colour
 * alone tells which page a frame came from. The constructor starts the host on the shared fixture
 * and registers both pages before the test loads them, and Dispose ends the host.
 */
namespace Gantrel.IntegrationTests.Browser;

using Gantrel.IntegrationTests.Support;

/// <summary>
/// Leaving a page that changes every frame: the next page's frames are shown as they come, with nothing
/// from the page left behind and no input needed to bring them.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class PageSwitchFrameTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly BrowserWindowHost _host;

    public PageSwitchFrameTests(BrowserFixture browser)
    {
        _browser = browser;
        _host = new BrowserWindowHost(browser);
        browser.Server.AddPage("/switch/animated.html", """
            <!doctype html><title>Animated</title><canvas id="c" style="position:fixed;inset:0;width:100vw;height:100vh"></canvas>
            <script>
              const x = c.getContext('2d'); let n = 0;
              const step = () => { n++; x.fillStyle = n % 2 ? '#f00' : '#00f'; x.fillRect(0, 0, c.width, c.height); requestAnimationFrame(step); };
              requestAnimationFrame(step);
            </script>
            """);
        browser.Server.AddPage("/switch/still.html", "<!doctype html><title>Still</title><body style='margin:0;background:#0a0'></body>");
    }

    public void Dispose() => _host.Dispose();

    private (byte R, byte G, byte B)? Centre(int texture)
    {
        var frame = _host.Engine.Textures.Current(texture);
        if (frame == null)
        {
            return null;
        }
        // Pixels lie row by row with four bytes each, of which the first three are read: a frame 4
        // wide and 2 high gives (1 * 4 + 2) * 4 = 24.
        var i = ((frame.Height / 2) * frame.Width + frame.Width / 2) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }

    /// <summary>
    /// The still page's #0a0 is (0, 170, 0) and matches, while full red and full blue do not. Null,
    /// when there is no frame yet, does not match either, so a wait on it just goes on.
    /// </summary>
    private static bool IsStill((byte R, byte G, byte B)? colour) => colour is { R: < 80, G: > 120, B: < 80 };

    [ChromiumFact]
    public void TheNextPagesFramesReplaceAnAnimationAtOnceAndForGood()
    {
        var view = _host.Start();
        var texture = view.Viewport.ViewportTexture.GetNativeTexturePtr();
        for (var round = 0; round < 3; round++)
        {
            _host.LoadAndWait(view, _browser.Server.Url($"/switch/animated.html?{round}"));
            var streaming = _host.Engine.Textures.PublishedCount(texture);
            // At least 11 more frames must arrive, which proves the animation is running when the
            // switch begins.
            _host.WaitUntil(() => _host.Engine.Textures.PublishedCount(texture) > streaming + 10, $"round {round}: the animation streams");

            _host.Key(view, "cmd+l");
            // Another site (localhost is not 127.0.0.1), so the next page comes in another renderer.
            _host.Type(view, _browser.Server.Url($"/switch/still.html?{round}").Replace("http://127.0.0.1", "localhost"));
            _host.Key(view, "Enter");

            _host.WaitUntil(() => IsStill(Centre(texture)), $"round {round}: the still page's frame is shown", TimeSpan.FromSeconds(5));
            // Each frame from now on is the still page's: none of the animation's comes after it.
            var arrived = _host.Engine.Textures.PublishedCount(texture);
            var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(600);
            while (DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
                _host.Engine.Step();
                Assert.True(IsStill(Centre(texture)), $"round {round}: a frame of the animation came after the still page's: {Centre(texture)}");
            }
            // At 60 frames a second an animation would publish about 36 frames in these 600 ms, so
            // the limit of 10 also catches one that still streams unseen.
            Assert.InRange(_host.Engine.Textures.PublishedCount(texture) - arrived, 0, 10);
        }
    }
}
