/*
 * Reads pixels out of the view's texture to check what is drawn at different pixel densities. The
 * constructor loads one page in an 800 by 600 view, so each test starts from that layout and
 * changes only density, scroll position or colours. The texture's size tells the two sources
 * apart: 800 by 600 is a frame from the page itself, a larger size is a still picture taken at the
 * density once the page rests. Stills.Published counts those pictures, and tests note it before a
 * change to prove that a new one followed.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// A page drawn denser keeps its layout, its pixel ratio and its input coordinates; once it rests, its
/// texture holds a picture of it at the density, and while it moves, its frames.
/// </summary>
[Collection(ChromiumCollection.NAME)]
public sealed class PixelDensityTests : IDisposable
{
    /// <summary>
    /// The document is much taller than the view, so it can scroll by 1000. The spin function keeps
    /// the page painting for 1.5 seconds by switching between two nearly equal whites every 100 ms;
    /// they differ by one step per channel, so pixel checks cannot tell them apart.
    /// </summary>
    private const string PAGE = """
        <style>html,body{margin:0;height:300%;background:#ffffff} #b{position:absolute;left:500px;top:300px;width:100px;height:100px;background:#ff0000}
        #g{position:absolute;left:100px;top:1300px;width:100px;height:100px;background:#00ff00}</style>
        <div id="b"></div><div id="g"></div>
        <script>
        window.clicks = [];
        addEventListener('click', (e) => clicks.push(e.target.id + '@' + e.clientX + ',' + e.clientY));
        window.spin = () => { const t0 = performance.now(); const step = () => { document.body.style.background = (performance.now() - t0) % 200 < 100 ? '#fefefe' : '#ffffff'; if (performance.now() - t0 < 1500) requestAnimationFrame(step); }; step(); };
        </script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public PixelDensityTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory, width: 800, height: 600);
        _browser.Server.AddPage("/density/page.html", PAGE);
        Assert.True(_view.Load(_browser.Server.Url("/density/page.html")));
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// Gives (0, 0) while the texture has no frame yet, so a wait can poll it from the start.
    /// </summary>
    private (int Width, int Height) TextureSize()
    {
        var frame = _view.Engine.Textures.Current(_view.Texture);
        return frame == null ? (0, 0) : (frame.Width, frame.Height);
    }

    private void WaitForTexture(int width, int height) =>
        _view.WaitUntil(() => TextureSize() == (width, height), $"a {width}×{height} picture in the texture (last {TextureSize()})");

    /// <summary>
    /// Pixels lie row by row with four bytes each, the first three being red, green and blue. In an
    /// 800 wide frame (550, 350) starts at byte (350 * 800 + 550) * 4 = 1,122,200. A frame must
    /// already be there, so wait for a size first.
    /// </summary>
    private (int R, int G, int B) Pixel(int x, int y)
    {
        var frame = _view.Engine.Textures.Current(_view.Texture)!;
        var index = (y * frame.Width + x) * 4;
        return (frame.Pixels[index], frame.Pixels[index + 1], frame.Pixels[index + 2]);
    }

    /// <summary>
    /// Every channel must be less than 40 off: 216 passes for 255, 215 does not. The box colours
    /// used here differ by 255 in two channels, so they cannot be confused.
    /// </summary>
    private static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected) =>
        Math.Abs(actual.R - expected.R) < 40 && Math.Abs(actual.G - expected.G) < 40 && Math.Abs(actual.B - expected.B) < 40;

    [ChromiumFact]
    public void ARestingPageIsPicturedAtTheDensityWithItsLayoutAndClicksUnchanged()
    {
        WaitForTexture(800, 600);

        _view.View.SetPixelDensity(2);

        WaitForTexture(1600, 1200);
        // The box at (500, 300) page pixels lies at twice that in the picture, and nowhere before it.
        Assert.True(Near(Pixel(1010, 610), (255, 0, 0)), $"the box at twice its place: {Pixel(1010, 610)}");
        Assert.True(Near(Pixel(990, 590), (255, 255, 255)), $"white before the box: {Pixel(990, 590)}");
        Assert.Equal("1", _view.Evaluate("devicePixelRatio"));
        Assert.Equal("[800,600]", _view.Evaluate("[innerWidth, innerHeight]"));
        // The click is given in page pixels, the box's centre, and not in the doubled pixels of
        // the texture.
        _view.View.Click(550, 350);
        _view.WaitForPage("clicks.length === 1");
        Assert.Equal("""["b@550,350"]""", _view.Evaluate("clicks"));
    }

    [ChromiumFact]
    public void AScrolledPageIsPicturedWhereItStandsAndAMovingOneByItsFramesUntilItRestsAgain()
    {
        _view.View.SetPixelDensity(1.5f);
        WaitForTexture(1200, 900);

        // After scrolling, the green box covers 100 to 200 across and 300 to 400 down. Its centre
        // (150, 350) times 1.5 is the point (225, 525) read below.
        _view.Evaluate("scrollTo(0, 1000)");
        // The green box at (100, 1300) of the document, 300 below the top of what shows.
        _view.WaitUntil(() => TextureSize() == (1200, 900) && Near(Pixel(225, 525), (0, 255, 0)),
            $"the scrolled page pictured sharp (texture {TextureSize()})");

        // Noted before the movement starts, so that the last assertion proves a fresh picture and
        // not the return of the old one.
        var stills = _view.Desktop.Stills.Published;
        _view.Evaluate("spin()");
        // This state is a passing one: it must be seen while spin is still running, before the
        // page rests and is pictured again.
        _view.WaitUntil(() => TextureSize() == (800, 600), "the moving page's own frames");
        WaitForTexture(1200, 900);
        Assert.True(_view.Desktop.Stills.Published > stills, "a new picture once the page rested");
    }

    [ChromiumFact]
    public void AChangeMadeRightAfterAPictureIsShownAndPicturedInTurn()
    {
        _view.View.SetPixelDensity(2);
        WaitForTexture(1600, 1200);

        // The box starts red, so beginning with blue makes every round a real change. Repeating
        // the pair tries the timing against a just finished picture several times.
        foreach (var (name, colour) in new[] { ("#0000ff", (0, 0, 255)), ("#ff0000", (255, 0, 0)), ("#0000ff", (0, 0, 255)), ("#ff0000", (255, 0, 0)) })
        {
            var pictures = _view.Desktop.Stills.Published;
            // At once, while the browser may still be busy with the picture just taken.
            _view.Evaluate($"document.getElementById('b').style.background = '{name}'");
            // The first wait accepts either size, since the change may show in a plain frame. The
            // second asks for a newly published picture at full density that has the colour as
            // well.
            _view.WaitUntil(() => Near(BoxCentre(), colour), $"the box turned {name} on screen");
            _view.WaitUntil(() => _view.Desktop.Stills.Published > pictures && TextureSize() == (1600, 1200) && Near(BoxCentre(), colour),
                $"a picture of the {name} box");
        }
    }

    /// <summary>The middle of the box at (500, 300), whatever the size of what the texture holds.</summary>
    private (int R, int G, int B) BoxCentre()
    {
        var (width, _) = TextureSize();
        // A 1600 wide texture gives scale 2 and the point (1100, 700); an 800 wide one gives 1 and
        // (550, 350).
        var scale = width / 800.0;
        return Pixel((int)(550 * scale), (int)(350 * scale));
    }

    [ChromiumFact]
    public void AtDensityOneOrOutsideTheRangeNothingIsPicturedBeyondWhatATextureHolds()
    {
        WaitForTexture(800, 600);
        _view.View.SetPixelDensity(1);
        _view.Evaluate("document.getElementById('b').style.background = '#0000ff'");
        // Seeing the change first makes sure the sleep below covers the rest that follows it.
        _view.WaitUntil(() => Near(Pixel(550, 350), (0, 0, 255)), "the page's change in its own frame");
        // Longer than a page must rest before it is pictured.
        Thread.Sleep(SharpStills.Rest + TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, _view.Desktop.Stills.Published);
        Assert.Equal((800, 600), TextureSize());

        // Density 7 ends at the same 1600 by 1200 that density 2 gives, so a larger value is
        // limited. NaN falls back to the plain 800 by 600.
        _view.View.SetPixelDensity(7);
        WaitForTexture(1600, 1200);
        _view.View.SetPixelDensity(float.NaN);
        _view.Evaluate("document.getElementById('b').style.background = '#ff0000'");
        WaitForTexture(800, 600);
    }
}
