using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Pages;

using Gantrel.Engine.Raylib;
using Gantrel.History;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// The home and history pages in a browser window of the real window, as the viewer sees them: each
/// frame is saved next to the test binaries, and a line of the page's text must reach the screen large,
/// dark on light and with sharp edges.
/// </summary>
public sealed class PageScreenshotTests
{
    // The page's own background (the theme's surface colour), which JPEG frames and filtering shift a little.
    private static readonly (int R, int G, int B) PageBackground = (0xee, 0xf5, 0xf3);
    private const int BackgroundTolerance = 14;
    // Body text is 26 CSS pixels; at arm's length it must not come out smaller than this on screen.
    private const float BodyTextCssPixels = 26f;
    private const float SmallestBodyTextOnScreen = 16f;
    // Inside the pages' left padding.
    private const double MarginCssPixels = 10;

    [ChromiumFact]
    public void The_home_and_history_pages_are_legible_in_a_window() => WindowProcess.Run(this, () =>
    {
        using var session = PageWindowSession.Open();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000 * 1000;
        session.Connection.InsertAll(new[]
        {
            Visit(now - 60_000, "https://weather.example/today", "Weather forecast for today and tomorrow"),
            Visit(now - 3_600_000, "https://en.wikipedia.org/wiki/Virtual_reality", "Virtual reality - Wikipedia"),
            Visit(now - 7_200_000, "https://news.example/", "Morning news"),
            Visit(now - 90_000_000, "https://mail.example/inbox", "Inbox (3)"),
        });

        session.Show("viewport://home", "home");
        CheckLegible(session, "page-home-in-window", "h1");

        session.Show("viewport://history", "history");
        CheckLegible(session, "page-history-in-window", ".visit-title");
    });

    private static HistoryEventRecord Visit(long timestamp, string url, string title) =>
        new() { Timestamp = timestamp, Url = url, Title = title, TabId = "tab", WindowId = "window" };

    private static void CheckLegible(PageWindowSession session, string name, string textSelector)
    {
        var frame = session.Capture();
        var view = session.View;
        var topLeft = session.Screen(view.PagePoint(0, 0), frame);
        var bottomRight = session.Screen(view.PagePoint(1, 1), frame);
        var path = SaveCrop(frame, topLeft, bottomRight, name);
        var failures = new List<string>();

        var cssWidth = PageScript.Evaluate<double>(Plugin(session), "innerWidth");
        var scale = (bottomRight.X - topLeft.X) / (float)cssWidth;
        if (BodyTextCssPixels * scale < SmallestBodyTextOnScreen)
        {
            failures.Add($"body text is {BodyTextCssPixels * scale:F1} px on screen, less than {SmallestBodyTextOnScreen}");
        }

        // The line of text, from the page's layout to the screen.
        var box = PageScript.Evaluate<double[]>(Plugin(session), $$"""
            (() => {
              const box = document.querySelector({{JsonSerializer.Serialize(textSelector)}}).getBoundingClientRect();
              return [box.left / innerWidth, box.top / innerHeight, box.right / innerWidth, box.bottom / innerHeight];
            })()
            """);
        var text = PageScript.Evaluate<string>(Plugin(session), $"document.querySelector({JsonSerializer.Serialize(textSelector)}).textContent");
        var from = session.Screen(view.PagePoint((float)box[0], (float)box[1]), frame);
        var to = session.Screen(view.PagePoint((float)box[2], (float)box[3]), frame);
        var (ink, edges) = Measure(frame, from, to);
        if (ink < 0.05)
        {
            failures.Add($"\"{text}\" has {ink:P1} dark pixels between {from} and {to}: no text to read there");
        }
        // Every letter has strokes with a sharp edge on each side; a blurred or squeezed line has few.
        if (edges < text.Length)
        {
            failures.Add($"\"{text}\" shows only {edges} sharp edges on its sharpest row, fewer than its {text.Length} letters");
        }

        // Level with the text, in the page's left margin.
        var margin = session.Screen(view.PagePoint((float)(MarginCssPixels / cssWidth), (float)(box[1] + box[3]) / 2), frame);
        var pixel = frame.PixelAt((int)margin.X, (int)margin.Y);
        if (Math.Abs(pixel.R - PageBackground.R) > BackgroundTolerance || Math.Abs(pixel.G - PageBackground.G) > BackgroundTolerance
            || Math.Abs(pixel.B - PageBackground.B) > BackgroundTolerance)
        {
            failures.Add($"the page's margin at {margin} is ({pixel.R}, {pixel.G}, {pixel.B}), not the page background");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\nThe page as shown is saved at {path}");
    }

    private static Gantrel.Platform.Desktop.WebViews.DesktopWebView Plugin(PageWindowSession session) => session.Plugin;

    /// <summary>The share of dark pixels in the box, and the most sharp light-dark steps found along one of its rows.</summary>
    private static (double Ink, int Edges) Measure(FrameCapture frame, Vector2 from, Vector2 to)
    {
        var (x0, y0) = ((int)MathF.Floor(from.X), (int)MathF.Floor(from.Y));
        var (x1, y1) = ((int)MathF.Ceiling(to.X), (int)MathF.Ceiling(to.Y));
        int dark = 0, all = 0, bestEdges = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            var edges = 0;
            var previous = -1;
            for (var x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                var luma = Luma(frame.PixelAt(x, y));
                all++;
                if (luma < 90)
                {
                    dark++;
                }
                if (previous >= 0 && Math.Abs(luma - previous) >= 120)
                {
                    edges++;
                }
                previous = luma;
            }
            bestEdges = Math.Max(bestEdges, edges);
        }
        return (all == 0 ? 0 : (double)dark / all, bestEdges);
    }

    private static int Luma((byte R, byte G, byte B, byte A) pixel) => (299 * pixel.R + 587 * pixel.G + 114 * pixel.B) / 1000;

    /// <summary>Saves the window's page as it appears in the frame, next to the test binaries.</summary>
    private static string SaveCrop(FrameCapture frame, Vector2 topLeft, Vector2 bottomRight, string name)
    {
        var x0 = Math.Clamp((int)MathF.Floor(topLeft.X), 0, frame.Width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(topLeft.Y), 0, frame.Height - 1);
        var x1 = Math.Clamp((int)MathF.Ceiling(bottomRight.X), x0 + 1, frame.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(bottomRight.Y), y0 + 1, frame.Height);
        var (width, height) = (x1 - x0, y1 - y0);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            Array.Copy(frame.Pixels, ((y0 + y) * frame.Width + x0) * 4, pixels, y * width * 4, width * 4);
        }
        var path = Path.Combine(AppContext.BaseDirectory, $"{name}.png");
        Png.Write(path, pixels, width, height);
        WindowSession.Save(frame, name + "-frame");
        return path;
    }
}
