/*
 * Checks by pixel comparison that the cursor shapes can be seen and told apart. Each theory case
 * opens a headset session, aims the controller at a fixed point with xdotool, then disconnects the
 * controller so the gaze takes over at the view's centre. For either pointer, the shared helper
 * sets each shape through the static InputManager, steps frames, captures, crops around the aim
 * point and compares the crops pairwise.
 */
using System.Globalization;

namespace Gantrel.IntegrationTests.Input;

using Gantrel.Engine.Raylib;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;
using Gantrel.Shared;

/// <summary>The seven cursor shapes are drawn, and told apart, in the real window for both pointers.</summary>
public sealed class CursorScreenshotTests
{
    /// <summary>
    /// Half the side of the crop: 24 gives a 48 by 48 square, or 2304 pixels and 6912 channel
    /// values.
    /// </summary>
    private const int Half = 24;

    [Theory]
    [InlineData("Oculus")]
    [InlineData("daydream")]
    public void Every_cursor_shape_shows_its_own_picture_at_the_controller_and_at_the_gaze(string device) => WindowProcess.Run(this, () =>
    {
        using var session = HeadsetWindowSession.Open(device);
        var id = session.WindowId;
        session.Drive("mousemove", "--window", id, "400", "300", "sleep", "0.2");
        session.Frames(3);
        Assert.Equal(InputDeviceType.CONTROLLER_POINTER, InputManager.ActivePointerType);
        AssertSevenDistinctPictures(session, 400, 300, "controller");

        // F2 disconnects the emulated controller: the head's gaze points from the middle of the view.
        session.Drive("key", "--window", id, "F2", "sleep", "0.2");
        Assert.Equal(InputDeviceType.GAZE_POINTER, InputManager.ActivePointerType);
        var (width, height) = session.Backend.ViewSize;
        AssertSevenDistinctPictures(session, width / 2, height / 2, "gaze");
    }, [device]);

    private static void AssertSevenDistinctPictures(HeadsetWindowSession session, int x, int y, string pointer)
    {
        var pictures = new List<byte[]>();
        foreach (var type in Enum.GetValues<CursorType>())
        {
            InputManager.SetCursor(type);
            // A shape set now shows only in frames stepped afterwards; Capture steps one more to
            // read back.
            session.Frames(2);
            var frame = session.Capture();
            var picture = Crop(frame, x, y);
            var bright = Enumerable.Range(0, picture.Length / 3).Count(i => picture[3 * i] > 200 && picture[3 * i + 1] > 200 && picture[3 * i + 2] > 200);
            // White means above 200 in all three channels. The failing frame is saved before the
            // assertion throws, as nothing after it would run.
            if (bright < 12)
            {
                WindowSession.Save(frame, $"cursor-{pointer}-{type}");
            }
            Assert.True(bright >= 12, $"the {pointer} cursor {type} is drawn white at ({x}, {y}): {bright} white pixels");
            pictures.Add(picture);
        }
        for (var a = 0; a < pictures.Count; a++)
        {
            for (var b = a + 1; b < pictures.Count; b++)
            {
                // This counts channel values, not pixels: a white pixel against a black one adds
                // three, so passing 20 takes at least seven pixels.
                var differing = Enumerable.Range(0, pictures[a].Length).Count(i => Math.Abs(pictures[a][i] - pictures[b][i]) > 60);
                Assert.True(differing > 20, string.Create(CultureInfo.InvariantCulture,
                    $"the {pointer} cursors {(CursorType)a} and {(CursorType)b} look alike ({differing} differing values)"));
            }
        }
    }

    // The RGB values of the square around a pixel.
    private static byte[] Crop(FrameCapture frame, int x, int y)
    {
        var values = new List<byte>();
        for (var row = y - Half; row < y + Half; row++)
        {
            for (var column = x - Half; column < x + Half; column++)
            {
                var (r, g, b, _) = frame.PixelAt(column, row);
                values.Add(r);
                values.Add(g);
                values.Add(b);
            }
        }
        return values.ToArray();
    }
}
