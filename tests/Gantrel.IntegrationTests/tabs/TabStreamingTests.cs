namespace Gantrel.IntegrationTests.Tabs;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Tabs;

/// <summary>Three tabs of one window share its texture; only the active one streams frames into it.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class TabStreamingTests : IDisposable
{
    private static readonly string[] Colours = { "#ff0000", "#00ff00", "#0000ff" };

    private readonly TabsTestHost _host;
    private readonly WebBrowserTabManager _manager;
    private readonly int[] _frames = new int[3];

    public TabStreamingTests(BrowserFixture browser)
    {
        _host = new TabsTestHost(browser);
        _manager = _host.CreateManager();
    }

    public void Dispose()
    {
        _manager.CloseAllTabs();
        _host.Dispose();
    }

    /// <summary>A page of one colour whose corner changes every animation frame, so a streaming page sends frames all the time.</summary>
    private static string AnimatedPage(string colour) => $$"""
        <!DOCTYPE html><title>{{colour}}</title>
        <body style="margin:0;background:{{colour}}">
        <div id="tick" style="position:fixed;left:0;top:0;width:20px;height:20px"></div>
        <script>
          let n = 0;
          const tick = () => { n++; document.getElementById('tick').style.background = n % 2 ? '#000' : '#fff'; requestAnimationFrame(tick); };
          requestAnimationFrame(tick);
        </script>
        """;

    private void CountFrames(DesktopWebView view, int index) =>
        view.Session!.EventReceived += (method, _) =>
        {
            if (method == "Page.screencastFrame")
            {
                Interlocked.Increment(ref _frames[index]);
            }
        };

    /// <summary>
    /// Frames counted from a little after every view's last switch reached the browser: a frame it was
    /// already encoding when told to stop may still arrive just after.
    /// </summary>
    private int[] FramesDuring(TimeSpan duration)
    {
        foreach (var view in _host.Views)
        {
            Assert.True(view.Idle().Wait(TimeSpan.FromSeconds(10)), "a view's calls did not reach the browser");
        }
        _host.StepFor(TimeSpan.FromMilliseconds(100));
        for (var i = 0; i < 3; i++)
        {
            Interlocked.Exchange(ref _frames[i], 0);
        }
        _host.StepFor(duration);
        return _frames.Select(f => Volatile.Read(ref f)).ToArray();
    }

    private static bool Shows((byte R, byte G, byte B)? pixel, string colour)
    {
        if (pixel is not { } p)
        {
            return false;
        }
        var want = (R: Convert.ToByte(colour[1..3], 16), G: Convert.ToByte(colour[3..5], 16), B: Convert.ToByte(colour[5..7], 16));
        return Math.Abs(p.R - want.R) < 40 && Math.Abs(p.G - want.G) < 40 && Math.Abs(p.B - want.B) < 40;
    }

    [ChromiumFact]
    public void OnlyTheActiveTabStreamsAndASwitchShowsTheNewTabsPage()
    {
        var ids = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var path = $"/stream/{i}.html";
            _host.Server.AddPage(path, AnimatedPage(Colours[i]));
            _manager.OpenNewTab();
            ids.Add(_manager.TabLabels[^1].TabId);
            if (i > 0)
            {
                // A new tab shows nothing of the tab it took the texture from, even before it has painted.
                _host.Engine.Step();
                Assert.False(Shows(_host.CentreOfTexture(_host.ViewportTexture), Colours[i - 1]), $"tab {i} showed tab {i - 1}'s page");
            }
            // At once, while the new tab's page still moves from its home page to the web page's renderer.
            _manager.LoadUrl(_host.Server.Url(path));
            _host.WaitUntil(() => _manager.TabLabels[i].Title == Colours[i], $"tab {i} loaded its page");
            _host.WaitUntil(() => Shows(_host.CentreOfTexture(_host.ViewportTexture), Colours[i]), $"tab {i}'s page is in the texture");
        }
        for (var i = 0; i < 3; i++)
        {
            CountFrames(_host.Views[i], i);
        }
        _host.WaitUntil(() => Shows(_host.CentreOfTexture(_host.ViewportTexture), Colours[2]), "the last tab's page is in the texture");

        var frames = FramesDuring(TimeSpan.FromSeconds(1));
        Assert.True(frames[2] > 10, $"the active tab streamed only {frames[2]} frames");
        Assert.Equal(0, frames[0]);
        Assert.Equal(0, frames[1]);

        _manager.SwitchToTab(ids[0]);
        // The old tab stops publishing before the switch returns, whatever it was decoding then.
        var published = _host.Views.Select(v => v.Decoder.PublishedFrames).ToArray();
        // The very next frame drawn shows the tab switched to, not the one switched from.
        _host.Engine.Step();
        Assert.True(Shows(_host.CentreOfTexture(_host.ViewportTexture), Colours[0]), $"the first frame after the switch shows {_host.CentreOfTexture(_host.ViewportTexture)}");
        _host.WaitUntil(() => Shows(_host.CentreOfTexture(_host.ViewportTexture), Colours[0]), "the first tab's page replaced the last one's");
        frames = FramesDuring(TimeSpan.FromSeconds(1));
        Assert.True(frames[0] > 10, $"the active tab streamed only {frames[0]} frames");
        Assert.Equal(0, frames[1]);
        Assert.Equal(0, frames[2]);
        // After the switch nothing of the other pages reached the shared texture.
        Assert.Equal(published[1], _host.Views[1].Decoder.PublishedFrames);
        Assert.Equal(published[2], _host.Views[2].Decoder.PublishedFrames);
    }
}
