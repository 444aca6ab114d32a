/*
 * Judges the keyboard's placement and drawing from one captured frame of the real window. Position
 * and facing are asserted directly on the transforms; colours and key legibility are read from
 * pixels, found by projecting world points into the frame. The pixel helpers add to a shared list
 * of failures instead of throwing, so one run reports them together with the saved picture's path.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.IntegrationTests.Support;

/// <summary>The web keyboard in the real window, as the input manager places it without a hardware keyboard.</summary>
public sealed class KeyboardScreenshotTests
{
    [ChromiumFact]
    public void The_keyboard_floats_below_the_active_window_and_its_keys_are_legible() => WindowProcess.Run(this, () =>
    {
        using var scene = KeyboardWindowScene.Open();
        var keyboard = scene.Keyboard;
        var keys = scene.Keys();

        var frame = scene.Session.Capture();
        // Saved before the assertions, so the picture is there to look at when one of them fails.
        var path = WindowSession.Save(frame, "keyboard-below-window");
        var failures = new List<string>();
        Assert.True(keyboard.IsVisible);
        // Just below the window, facing the viewer.
        Assert.True(keyboard.Transform.Position.Y < scene.Window.Rect.Bottom.Y, "the keyboard's top is below the window's bottom edge");
        // A dot product above 0.999 allows the keyboard to turn away from the viewer by about 2.5
        // degrees.
        var towardsViewer = Vector3.Normalize(scene.Session.Camera.Transform.Position - keyboard.Transform.Position);
        Assert.True(Vector3.Dot(keyboard.Transform.Forward, towardsViewer) > 0.999f, "the keyboard faces the viewer");
        ExpectColor(scene, frame, scene.Window.Transform.Position, KeyboardWindowScene.Panel, "the window's content", failures);
        foreach (var key in new[] { "q", "p", "a", "m" })
        {
            ExpectLegibleKey(scene, frame, keys[key], key, failures);
        }
        // The one green key is at the right end of its row: a mirrored page would show a letter here.
        ExpectColor(scene, frame, scene.PointOf(keys["enter"], 0.2f, 0.5f), UserSettings.ThemeColor, "the Enter key", failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\nFrame saved to {path}");
    });

    /// <summary>
    /// Compares the single pixel where the world point lands; a point outside the frame is itself a
    /// failure, as there is no pixel to read.
    /// </summary>
    private static void ExpectColor(KeyboardWindowScene scene, FrameCapture frame, Vector3 world, Color expected, string what, List<string> failures)
    {
        var (x, y) = scene.Pixel(world, frame.Width, frame.Height);
        if (x < 0 || y < 0 || x >= frame.Width || y >= frame.Height)
        {
            failures.Add($"{what} is outside the frame at ({x}, {y})");
            return;
        }
        var actual = frame.PixelAt(x, y);
        // Scene colours run from 0 to 1 and frame pixels from 0 to 255: the panel's 0.2, 0.4, 1
        // becomes 51, 102, 255. With the tolerance of 16, a red from 35 to 67 passes.
        var (r, g, b) = ((int)(expected.R * 255), (int)(expected.G * 255), (int)(expected.B * 255));
        if (Math.Abs(actual.R - r) > 16 || Math.Abs(actual.G - g) > 16 || Math.Abs(actual.B - b) > 16)
        {
            failures.Add($"{what}: pixel ({x}, {y}) is ({actual.R}, {actual.G}, {actual.B}), expected about ({r}, {g}, {b})");
        }
    }

    // Legible: the key's face is light and its letter dark and of a fair size.
    private static void ExpectLegibleKey(KeyboardWindowScene scene, FrameCapture frame, PageKey key, string letter, List<string> failures)
    {
        // Only the inner 80 percent of the key is measured, which keeps its border and the gaps
        // between keys out of the counts.
        var (left, top) = scene.Pixel(scene.PointOf(key, 0.1f, 0.1f), frame.Width, frame.Height);
        var (right, bottom) = scene.Pixel(scene.PointOf(key, 0.9f, 0.9f), frame.Width, frame.Height);
        int light = 0, dark = 0, total = 0;
        // The corners are put in order and clamped to the frame; a key wholly outside it yields no
        // pixels and fails on the total.
        for (var y = Math.Max(0, Math.Min(top, bottom)); y <= Math.Min(frame.Height - 1, Math.Max(top, bottom)); y++)
        {
            for (var x = Math.Max(0, Math.Min(left, right)); x <= Math.Min(frame.Width - 1, Math.Max(left, right)); x++)
            {
                var p = frame.PixelAt(x, y);
                // The weights add up to 1000, so the result stays within 0 to 255. Values from 90
                // to 200 count only towards the total.
                var luminance = (p.R * 299 + p.G * 587 + p.B * 114) / 1000;
                total++;
                if (luminance > 200)
                {
                    light++;
                }
                else if (luminance < 90)
                {
                    dark++;
                }
            }
        }
        // A key of 20 by 20 pixels has a total of 400 and needs at least 200 light and 16 dark
        // ones.
        if (total < 60 || light < total / 2 || dark < total / 25)
        {
            failures.Add($"key \"{letter}\": {total} pixels from ({left}, {top}) to ({right}, {bottom}), {light} light and {dark} dark: not a legible key");
        }
    }
}
