/*
 * Checks what is really drawn by sampling pixels of captured frames. Each test opens a
 * ChromeWindowScene, pushes state into the chrome, waits until the chrome page's DOM reflects it,
 * then measures elements and turns those fractions into window pixels. CaptureWhen repeats
 * captures until key pixels match, and a Check examines the resulting frame. Check only gathers
 * mismatches; Pass saves the frame and asserts, so a Check without Pass proves nothing.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Chrome;

using Gantrel.Chrome;
using Gantrel.Engine.Raylib;
using Gantrel.IntegrationTests.Support;
using Gantrel.Tabs;

/// <summary>
/// A window with the chrome over a served page, drawn in the real window: the page shows through the
/// viewport, the open menu is drawn over it, the find bar and thirty tabs keep to their bars. Every
/// frame is saved next to the test binaries as chrome-*.png.
/// </summary>
public sealed class ChromeScreenshotTests
{
    /// <summary>
    /// Taken from the scene that serves the page, so the expected colour follows the served one.
    /// </summary>
    private static readonly (int R, int G, int B) PageColour = ChromeWindowScene.PageColour;
    // Colours of chrome.css.
    private static readonly (int R, int G, int B) BarColour = (0xdc, 0xeb, 0xe7);
    private static readonly (int R, int G, int B) MenuColour = (255, 255, 255);
    /// <summary>
    /// At least 35 per channel away from BarColour, so Near's tolerance of 16 cannot confuse the
    /// two.
    /// </summary>
    private static readonly (int R, int G, int B) DimmedViewportColour = (0xb9, 0xc6, 0xc3);
    private static readonly (int R, int G, int B) ActiveTabColour = (0x1f, 0x6f, 0x5c);

    /// <summary>
    /// One scene goes through menu closed, open and closed again, and each state gets its own Check
    /// and saved frame. The steps depend on each other: the last one clicks an entry of the menu
    /// opened before it.
    /// </summary>
    [Fact]
    public void ThePageShowsThroughTheViewportAndTheOpenMenuIsDrawnOverIt() => WindowProcess.Run(this, () =>
    {
        using var scene = ChromeWindowScene.Open();
        scene.Chrome.SetAddressBarDropdownOptions(new[]
        {
            new AddressBarDropdownOption("New Window (Ctrl N)"), new AddressBarDropdownOption("View History (Ctrl H)"),
            new AddressBarDropdownOption("Find Text (Ctrl F)"), new AddressBarDropdownOption("Zoom In (Ctrl +)", true),
            new AddressBarDropdownOption("Zoom Out (Ctrl -)", true), new AddressBarDropdownOption("Instructions / Shortcuts"),
        });
        scene.Chrome.UpdateTabLabels(new[] { new WebBrowserTabLabel(true, "t-1", "Served page") });
        scene.Chrome.DisplayTabState(new TabState(scene.PageUrl, "Served page", true, false));
        // ChromeRect reads the tab element from the DOM, so the tab must exist before it is
        // measured, and the menu button must be enabled before it is clicked.
        scene.WaitForChrome("document.querySelectorAll('.tab').length === 1 && !document.getElementById('menu-button').disabled");
        var tab = scene.ChromeRect(".tab[aria-selected=true]");
        // Centred across the tab but only 12 % down, away from the middle where a label could
        // colour the pixel. A tab at y 0.02 with height 0.05 gives y 0.026.
        var tabPoint = (tab.X + tab.Width / 2, tab.Y + tab.Height * 0.12f);

        // On timeout CaptureWhen returns its last frame instead of throwing, so the Check below
        // still reports which pixels were wrong and saves the picture.
        var frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.5f, 0.6f)), PageColour)
                                          && Near(At(f, scene.ChromePixel(f, tabPoint.Item1, tabPoint.Item2)), ActiveTabColour));
        var check = new Check(frame, "chrome-over-page");
        check.Colour(scene.ViewportPixel(frame, 0.5f, 0.6f), PageColour, "the page, through the middle of the viewport");
        check.Colour(scene.ViewportPixel(frame, 0.9f, 0.1f), PageColour, "the page, near the viewport's top right");
        check.Colour(scene.ChromePixel(frame, 0.02f, 0.01f), BarColour, "the chrome's toolbar above the viewport");
        check.Colour(scene.ChromePixel(frame, tabPoint.Item1, tabPoint.Item2), ActiveTabColour, "the page's tab, marked active");
        check.Pass();

        scene.ClickChrome("#menu-button");
        // PageHidden is the view's state and not yet the picture; the capture below waits
        // separately for the drawn result.
        scene.Scene(() => scene.View.PageHidden, "the open menu hid the page");
        var menu = scene.ChromeRect("#menu");
        var menuPoint = (menu.X + menu.Width / 2, menu.Y + menu.Height * 0.9f);
        // This point lies low on the left of the viewport, beside the menu. The page's green is 40
        // and the dimmed colour's is 198, so a frame still showing the page cannot match.
        frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.1f, 0.8f)), DimmedViewportColour));
        check = new Check(frame, "chrome-menu-open");
        check.Colour(scene.ChromePixel(frame, menuPoint.Item1, menuPoint.Item2), MenuColour, "the menu, over where the page was");
        check.Colour(scene.ViewportPixel(frame, 0.1f, 0.8f), DimmedViewportColour, "the dimmed viewport beside the menu, the page hidden");
        check.Dark(scene.ChromePixels(frame, menu.X, menu.Y, menu.Width, menu.Height), "the menu's entries are drawn");
        check.Pass();

        // The second entry, View History, was made without the true flag that the zoom entries
        // carry, and choosing it closes the menu. A zoom entry would leave the menu open and the
        // page hidden.
        scene.ClickChrome("#menu button:nth-child(2)");
        scene.Scene(() => !scene.View.PageHidden, "the chosen entry closed the menu and showed the page again");
        frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.5f, 0.6f)), PageColour));
        check = new Check(frame, "chrome-menu-closed");
        check.Colour(scene.ViewportPixel(frame, 0.9f, 0.1f), PageColour, "the page, where the menu was");
        check.Pass();
    });

    /// <summary>
    /// The last of thirty tabs is the active one, so its colour can be sampled only if the strip
    /// has scrolled to it. The find bar is open at the same time, which moves the viewport down.
    /// </summary>
    [Fact]
    public void TheFindBarWithItsNumbersAndThirtyTabsKeepToTheChromesBars() => WindowProcess.Run(this, () =>
    {
        using var scene = ChromeWindowScene.Open();
        // Tab 7 has an empty title and the others have long ones, so both extremes share the
        // strip.
        scene.Chrome.UpdateTabLabels(Enumerable.Range(1, 30)
            .Select(i => new WebBrowserTabLabel(i == 30, $"t-{i}", i == 7 ? "" : $"Page number {i} with a long title")));
        scene.Chrome.DisplayTabState(new TabState(scene.PageUrl, "Served page", true, true));
        scene.Chrome.ShowFindTextView();
        // Two matches with the first one current: the index counts from zero, and the page shows
        // it as 1/2.
        scene.Chrome.SetFindTextMatchNumbers(2, 0);
        scene.WaitForChrome("document.getElementById('find-numbers').textContent === '1/2' && document.querySelectorAll('.tab').length === 30");
        var findBar = scene.ChromeRect("#findbar");
        var activeTab = scene.ChromeRect(".tab[aria-selected=true]");
        // ViewportPixel reads ViewportRect on each call, so sampling before the chrome has
        // reported its new viewport would aim at the old area.
        scene.Scene(() => scene.Chrome.ViewportRect.Y > findBar.Y + findBar.Height * 0.9f, "the viewport moved below the find bar");

        // Just inside the bar's top right corner, 0.01 of the page's width and height from the
        // edges.
        var findBarPoint = (findBar.X + findBar.Width - 0.01f, findBar.Y + 0.01f);
        var frame = scene.CaptureWhen(f => Near(At(f, scene.ViewportPixel(f, 0.5f, 0.5f)), PageColour)
                                          && Near(At(f, scene.ChromePixel(f, findBarPoint.Item1, findBarPoint.Item2)), BarColour)
                                          && Near(At(f, scene.ChromePixel(f, activeTab.X + activeTab.Width / 2, activeTab.Y + activeTab.Height * 0.12f)), ActiveTabColour));
        var check = new Check(frame, "chrome-find-and-thirty-tabs");
        check.Colour(scene.ViewportPixel(frame, 0.5f, 0.5f), PageColour, "the page below the find bar");
        // Only 3 % down the viewport, so a find bar reaching over the page's top would show here.
        check.Colour(scene.ViewportPixel(frame, 0.5f, 0.03f), PageColour, "the page's top edge, just below the find bar");
        check.Colour(scene.ChromePixel(frame, findBarPoint.Item1, findBarPoint.Item2), BarColour, "the find bar over where the page began");
        check.Colour(scene.ChromePixel(frame, activeTab.X + activeTab.Width / 2, activeTab.Y + activeTab.Height * 0.12f), ActiveTabColour, "the active tab, scrolled into view");
        check.Pass();
        // Thirty tabs must scroll within their strip; if they widened the document, scrollWidth
        // would exceed innerWidth.
        Assert.True(PageScript.Evaluate<bool>(scene.ChromePage, "document.documentElement.scrollWidth <= innerWidth"), "the tab strip overflows the chrome");
    });

    /// <summary>
    /// A pixel outside the frame reads as transparent black, which is near none of the colours
    /// expected here, so a misplaced point fails a colour check instead of throwing.
    /// </summary>
    internal static (byte R, byte G, byte B, byte A) At(FrameCapture frame, (int X, int Y) pixel) =>
        pixel.X >= 0 && pixel.Y >= 0 && pixel.X < frame.Width && pixel.Y < frame.Height ? frame.PixelAt(pixel.X, pixel.Y) : default;

    /// <summary>
    /// Each channel may differ by up to 16, inclusive: red 200 accepts 184 to 216. Alpha is
    /// ignored.
    /// </summary>
    internal static bool Near((byte R, byte G, byte B, byte A) actual, (int R, int G, int B) expected) =>
        Math.Abs(actual.R - expected.R) <= 16 && Math.Abs(actual.G - expected.G) <= 16 && Math.Abs(actual.B - expected.B) <= 16;

    /// <summary>Collects every mismatch of a frame, and saves the frame either way.</summary>
    private sealed class Check(FrameCapture frame, string name)
    {
        /// <summary>
        /// Filled by the checks and read by Pass, so one run reports all mismatches of the frame
        /// together.
        /// </summary>
        private readonly List<string> _failures = new();

        public void Colour((int X, int Y) pixel, (int R, int G, int B) expected, string what)
        {
            var actual = At(frame, pixel);
            if (!Near(actual, expected))
            {
                _failures.Add($"{what}: pixel {pixel} is ({actual.R}, {actual.G}, {actual.B}), expected {expected}");
            }
        }

        public void Not((int X, int Y) pixel, (int R, int G, int B) unexpected, string what)
        {
            var actual = At(frame, pixel);
            if (Near(actual, unexpected))
            {
                _failures.Add($"{what}: pixel {pixel} is ({actual.R}, {actual.G}, {actual.B})");
            }
        }

        /// <summary>Some pixel of the area is dark, as text is.</summary>
        public void Dark(IEnumerable<(int X, int Y)> pixels, string what)
        {
            // All three channels must be below 80. The white menu background does not count, and
            // neither does the active tab's colour with its green of 111. One such pixel is
            // enough, and the search stops there.
            if (!pixels.Select(p => At(frame, p)).Any(c => c.R < 80 && c.G < 80 && c.B < 80))
            {
                _failures.Add($"{what}: no dark pixel in the area");
            }
        }

        public void Pass()
        {
            // Saved before the assertion, so a failing frame is on disk too and its path can go
            // into the message.
            var path = WindowSession.Save(frame, name);
            Assert.True(_failures.Count == 0, string.Join("\n", _failures) + $"\nFrame saved to {path}");
        }
    }
}
