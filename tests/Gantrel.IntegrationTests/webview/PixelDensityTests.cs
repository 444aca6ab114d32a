namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Prompts;
using Gantrel.IntegrationTests.Support;

/// <summary>A page drawn denser keeps its layout and its input coordinates; only its frames grow.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class PixelDensityTests : IDisposable
{
    private const string PAGE = """
        <style>html,body{margin:0;height:100%;background:#ffffff} #b{position:absolute;left:500px;top:300px;width:100px;height:100px;background:#ff0000}
        select{position:absolute;left:40px;top:40px;width:200px;height:40px}</style>
        <div id="b"></div><select id="fruit"><option>Apple</option><option>Banana</option></select>
        <script>window.clicks = []; addEventListener('click', (e) => clicks.push(e.target.id + '@' + e.clientX + ',' + e.clientY));</script>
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

    private (int Width, int Height) FrameSize()
    {
        var frame = _view.Engine.Textures.Current(_view.Texture);
        return frame == null ? (0, 0) : (frame.Width, frame.Height);
    }

    private void WaitForFrames(int width, int height) =>
        _view.WaitUntil(() => FrameSize() == (width, height), $"frames of {width}×{height} (last {FrameSize()})");

    private bool RedAt(int x, int y)
    {
        var frame = _view.Engine.Textures.Current(_view.Texture)!;
        var index = (y * frame.Width + x) * 4;
        return frame.Pixels[index] > 230 && frame.Pixels[index + 1] < 30 && frame.Pixels[index + 2] < 30;
    }

    [ChromiumFact]
    public void ADenserPageKeepsItsLayoutAndItsClicksWhileItsFramesGrowAndShrinkBack()
    {
        WaitForFrames(800, 600);

        _view.View.SetPixelDensity(2);

        WaitForFrames(1600, 1200);
        Assert.Equal("2", _view.Evaluate("devicePixelRatio"));
        Assert.Equal("[800,600]", _view.Evaluate("[innerWidth, innerHeight]"));
        // The box at (500, 300) page pixels lies at twice that in the frame, and nowhere before it.
        Assert.True(RedAt(1010, 610), "the box is drawn at its place at twice the size");
        Assert.False(RedAt(990, 590), "nothing red before the box");
        _view.View.Click(550, 350);
        _view.WaitForPage("clicks.length === 1");
        Assert.Equal("""["b@550,350"]""", _view.Evaluate("clicks"));

        _view.View.SetPixelDensity(1);

        WaitForFrames(800, 600);
        Assert.Equal("1", _view.Evaluate("devicePixelRatio"));
    }

    [ChromiumFact]
    public void ADensityOutsideTheRangeIsKeptWithinIt()
    {
        WaitForFrames(800, 600);

        _view.View.SetPixelDensity(7);
        WaitForFrames(1600, 1200);
        _view.View.SetPixelDensity(float.NaN);
        WaitForFrames(800, 600);
    }

    [ChromiumFact]
    public void WhatTheBrowserDrawsOverADensePageIsDrawnAtTheSameDensity()
    {
        _view.View.SetPixelDensity(1.5f);
        WaitForFrames(1200, 900);

        _view.View.Click(140, 60);
        _view.WaitForPrompt("select");

        Assert.Equal("1.5", _view.ReadOverlay("devicePixelRatio"));
        // The list still lies right under the field, in page pixels.
        Assert.Equal("[40,80]", _view.ReadOverlay("(() => { const r = panel.getBoundingClientRect(); return [r.left, r.top]; })()"));
        Assert.Equal((1200, 900), FrameSize());
    }
}
