/*
 * Plays a canvas-fed video in a page and follows the messages and requests that the view sends out
 * about it. One test checks the reported rectangles in a view without a video layer. The other
 * answers the play request of a view with a layer and waits for the video's green in the layer's
 * own texture.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>A playing video is reported by its rectangle, and a view with a video layer shows it there.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class VideoTests
{
    // A video fed from a green canvas, so that no media file is needed.
    private const string VIDEO = """
        <style>body{margin:0;background:#ff0000}</style>
        <video id="v" muted style="position:absolute;left:200px;top:150px;width:400px;height:300px"></video>
        <script>
          const canvas = document.createElement('canvas');
          canvas.width = 160; canvas.height = 120;
          const paint = () => { const g = canvas.getContext('2d'); g.fillStyle = '#00ff00'; g.fillRect(0, 0, 160, 120); requestAnimationFrame(paint); };
          paint();
          document.getElementById('v').srcObject = canvas.captureStream(30);
        </script>
        """;

    private readonly BrowserFixture _browser;

    public VideoTests(BrowserFixture browser)
    {
        _browser = browser;
        _browser.Server.AddPage("/video/green.html", VIDEO);
    }

    /// <summary>
    /// Returns the raw JSON in the order of the messages, so comparisons depend on property order
    /// and number format as well.
    /// </summary>
    private static List<string> Rects(WebViewHarness view) =>
        view.MessagesOfType("VIDEO_RECT_CHANGED").Select(m => m.GetProperty("value").GetProperty("rect").GetRawText()).ToList();

    [ChromiumFact]
    public void APlayingVideoReportsItsRectangleInFractionsOfTheViewAndStoppingClearsIt()
    {
        using var view = new WebViewHarness(_browser.Factory);
        view.Load(_browser.Server.Url("/video/green.html"));

        view.Evaluate("document.getElementById('v').play()");
        // Waiting for the first rectangle before pausing keeps the two reports apart; the exact
        // count also fails the test if playing reports more than one.
        view.WaitUntil(() => Rects(view).Count == 1, "the video's rectangle arrived");
        view.Evaluate("document.getElementById('v').pause()");
        view.WaitUntil(() => Rects(view).Count == 2, "the paused video's rectangle was cleared");

        // The fractions are those of an 800 by 600 page: 200 / 800 and 150 / 600 give 0.25, 400 /
        // 800 and 300 / 600 give 0.5. The pause then reports a rectangle of zeros.
        Assert.Equal(new[] { """{"x":0.25,"y":0.25,"width":0.5,"height":0.5}""", """{"x":0,"y":0,"width":0,"height":0}""" }, Rects(view));
        // Without a video layer there is nothing to play the video on.
        Assert.Equal(0, view.Count("HandleInitialVideoPlayRequest"));
    }

    [ChromiumFact]
    public void AViewWithAVideoLayerAsksToPlayTheVideoAndThenShowsItOnTheLayer()
    {
        using var view = new WebViewHarness(_browser.Factory, videoLayer: true);
        view.Load(_browser.Server.Url("/video/green.html"));
        view.Evaluate("document.getElementById('v').play()");
        view.WaitUntil(() => view.Count("HandleInitialVideoPlayRequest") == 1, "the play request arrived");

        // Hands the recorded arguments of the request back unchanged, as the receiver of the
        // request would. Single fails if there was more than one request.
        view.View.CreateVideoPlayerAndPlay(view.Recorder.Arguments("HandleInitialVideoPlayRequest").Single());

        view.WaitUntil(() =>
        {
            var frame = view.Engine.Textures.Current(view.VideoTexture);
            if (frame == null)
            {
                return false;
            }
            // Index of the middle pixel at four bytes each: in a 400 by 300 frame (150 * 400 +
            // 200) * 4 = 240800. The page behind the video is red, so low red with high green can
            // only be the video.
            var centre = (frame.Height / 2 * frame.Width + frame.Width / 2) * 4;
            return frame.Pixels[centre] < 40 && frame.Pixels[centre + 1] > 215 && frame.Pixels[centre + 2] < 40;
        }, "the video layer shows the green video");
    }
}
