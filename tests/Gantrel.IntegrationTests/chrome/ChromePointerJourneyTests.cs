using System.Globalization;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Chrome;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// The real mouse as the headset's controller over a window with the chrome: it opens the menu and
/// chooses an entry on the chrome page, points at and clicks the tab's page through the viewport, and
/// the page learns when the pointer leaves.
/// </summary>
public sealed class ChromePointerJourneyTests
{
    private const string PAGE_SCRIPT = """
        <script>
          const report = (type, e) => _HalvaneBridge.sendMessage({ type, value: e ? `${e.clientX},${e.clientY}` : '' });
          addEventListener('mousemove', (e) => report('MOVED', e));
          addEventListener('click', (e) => report('CLICKED', e));
          document.documentElement.addEventListener('mouseleave', () => report('LEFT'));
        </script>
        """;

    [Fact]
    public void TheControllerUsesTheChromesMenuAndPointsAndClicksThroughTheViewport() => WindowProcess.Run(this, () =>
    {
        using var scene = ChromeWindowScene.OpenWithHeadset(PAGE_SCRIPT);
        var session = scene.Headset!;
        var pageMessages = new List<(string Type, string Value)>();
        scene.View.Page.MessageEmitted += (_, e) =>
        {
            var message = JsonDocument.Parse(e.Value).RootElement;
            pageMessages.Add((message.GetProperty("type").GetString()!, message.TryGetProperty("value", out var v) ? v.GetString() ?? "" : ""));
        };
        var chosen = new List<string>();
        scene.Chrome.AddressBarDropdownOptionSelected += (_, e) => chosen.Add(e.Value);
        scene.Chrome.SetAddressBarDropdownOptions(new[] { new AddressBarDropdownOption("Zoom In (Ctrl +)", true), new AddressBarDropdownOption("Find Text (Ctrl F)") });
        scene.WaitForChrome("!document.getElementById('menu-button').disabled");
        scene.Scene(() => scene.View.Page is not null && pageMessages.Count == 0 && scene.Chrome.ViewportRect.Height > 0, "the scene is ready");
        var (width, height) = session.Backend.ViewSize;
        var id = session.WindowId;
        string[] MoveTo((int X, int Y) p) => ["mousemove", "--window", id, Text(p.X), Text(p.Y), "sleep", "0.3"];
        (int, int) OnChrome(string selector)
        {
            var centre = PageScript.CentreOf(scene.ChromePage, selector);
            return scene.ChromePixel(width, height, centre.X, centre.Y);
        }

        session.Drive([.. MoveTo(OnChrome("#menu-button")), "click", "1", "sleep", "0.3"]);
        scene.Scene(() => scene.Chrome.IsViewportObstructed && scene.View.PageHidden, "the click opened the menu over the page");

        // The entry that keeps the menu open, then the one that closes it.
        session.Drive([.. MoveTo(OnChrome("#menu button:nth-child(1)")), "click", "1", "sleep", "0.3"]);
        scene.Scene(() => chosen.Count == 1, "the first entry was chosen");
        Assert.True(scene.Chrome.IsViewportObstructed);
        session.Drive([.. MoveTo(OnChrome("#menu button:nth-child(2)")), "click", "1", "sleep", "0.3"]);
        scene.Scene(() => !scene.Chrome.IsViewportObstructed && !scene.View.PageHidden, "the second entry closed the menu");
        Assert.Equal(new[] { "Zoom In (Ctrl +)", "Find Text (Ctrl F)" }, chosen);

        // Through the viewport: the page gets pointer moves and the click at the point under the pointer.
        var rect = scene.Chrome.ViewportRect;
        var scale = scene.Chrome.Transform.LocalScale;
        var target = scene.ChromePixel(width, height, (rect.X + 0.5f * rect.Width) / scale.X, (rect.Y + 0.25f * rect.Height) / scale.Y);
        session.Drive([.. MoveTo(target), "click", "1", "sleep", "0.3"]);
        scene.Scene(() => pageMessages.Any(m => m.Type == "CLICKED"), "the click reached the page");
        Assert.Contains(pageMessages, m => m.Type == "MOVED");
        var click = pageMessages.First(m => m.Type == "CLICKED").Value.Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var pageWidth = rect.Width * 550;
        var pageHeight = rect.Height * 550;
        Assert.InRange(click[0], pageWidth * 0.45, pageWidth * 0.55);
        Assert.InRange(click[1], pageHeight * 0.2, pageHeight * 0.3);

        // Off the window: the page hears the pointer leave.
        session.Drive(MoveTo((width / 2, 5)));
        scene.Scene(() => pageMessages.Any(m => m.Type == "LEFT"), "the page heard the pointer leave");
    });

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
