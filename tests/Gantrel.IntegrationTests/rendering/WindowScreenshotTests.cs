/*
 * Checks what the real window shows by capturing frames and comparing pixels at known points of
 * the scene. Each test hands its body to WindowProcess.Run, opens a WindowSession, builds quads or
 * a label, and captures a frame. Quad tests find their sample points with PixelOf and check them
 * with AssertColor; the label test measures the lit area with LitBounds and classifies its place
 * with Side. Texture pixels come from CellTexture or Publish and must be published before the
 * capture that is to show them.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Rendering;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.IntegrationTests.Support;

/// <summary>The real window draws what the scene holds: read back its pixels and look at known points.</summary>
public sealed class WindowScreenshotTests
{
    /// <summary>
    /// Comes out as 26 in each channel (0.1 × 255 = 25.5), the value the background checks expect.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    /// <summary>
    /// Cells along each side of the test texture. CellColor depends on it: column 3 gives 40 + 3 ×
    /// 60 = 220, while a fifth column would give 280, which no longer fits a byte.
    /// </summary>
    private const int Cells = 4;

    [Fact]
    public void TheViewportQuadShowsItsCropAndLetsTheQuadBehindShowThroughItsCutout() => WindowProcess.Run(this, () =>
    {
        using var window = WindowSession.Open(Background);
        // Shares the front quad's centre but is larger and farther away, so green can appear both
        // through the hole and beside the front quad.
        var back = WindowSession.Quad("Back", new Vector3(0.2f, 0.1f, 2.0f), 1.4f, new Material("Back") { Color = Color.Green });
        var viewport = new Material("Page", Material.ViewportShader) { MainTexture = CellTexture(window.Engine) };
        var front = WindowSession.Quad("Front", new Vector3(0.2f, 0.1f, 1.5f), 0.8f, viewport);
        // The right half of the top half of the texture fills the quad.
        front.Material.SetVector("_CropRect", new Vector4(0.5f, 0f, 0.5f, 0.5f));
        // A hole low on the left.
        front.Material.SetVector("_VideoCutoutRect", new Vector4(0.10f, 0.55f, 0.35f, 0.35f));

        window.Engine.Step();
        var frame = window.Capture();

        // The crop maps (0.25, 0.25) of the quad to (0.625, 0.125) of the texture; times 4 cells
        // that is (2.5, 0.5), so column 2, row 0.
        AssertColor(frame, window.PixelOf(front.Transform, 0.25f, 0.25f, frame), CellColor(2, 0), "crop, top left");
        AssertColor(frame, window.PixelOf(front.Transform, 0.75f, 0.25f, frame), CellColor(3, 0), "crop, top right");
        // Here the crop gives (0.875, 0.375), which is (3.5, 1.5) in cells: column 3, row 1.
        AssertColor(frame, window.PixelOf(front.Transform, 0.75f, 0.75f, frame), CellColor(3, 1), "crop, bottom right");
        // The hole is measured on the quad, not on the texture: 0.10 to 0.45 across and 0.55 to
        // 0.90 down. This point is inside it, the next one at the same height is to its right.
        AssertColor(frame, window.PixelOf(front.Transform, 0.27f, 0.72f, frame), (0, 255, 0), "cutout shows the quad behind");
        AssertColor(frame, window.PixelOf(front.Transform, 0.72f, 0.72f, frame), CellColor(3, 1), "right of the cutout");
        AssertColor(frame, window.PixelOf(back.Transform, 0.96f, 0.5f, frame), (0, 255, 0), "back quad beside the front one");
        AssertColor(frame, (4, 4), (26, 26, 26), "background");
        AssertColor(frame, (frame.Width - 5, frame.Height - 5), (26, 26, 26), "background");
    });

    [Fact]
    public void FramesPublishedFromAnotherThreadShowOnceTheyArriveAlsoAtANewSize() => WindowProcess.Run(this, () =>
    {
        using var window = WindowSession.Open(Background);
        var texture = Texture.Create(8, 8);
        var quad = WindowSession.Quad("Quad", new Vector3(0f, 0f, 2f), 1f, new Material("Quad") { MainTexture = texture });

        // Captured before anything is published: a texture that has no pixels yet must leave the
        // background visible instead of a blank quad.
        var frame = window.Capture();
        AssertColor(frame, window.PixelOf(quad.Transform, 0.5f, 0.5f, frame), (26, 26, 26), "no pixels yet: nothing drawn");

        OnAnotherThread(() => Publish(window.Engine, texture, 8, 8, (255, 0, 0)));
        frame = window.Capture();
        AssertColor(frame, window.PixelOf(quad.Transform, 0.5f, 0.5f, frame), (255, 0, 0), "first frame");

        // 32×4 differs from the 8×8 the texture was created with, in shape as well as size, and
        // goes to the same texture.
        OnAnotherThread(() => Publish(window.Engine, texture, 32, 4, (0, 0, 255)));
        frame = window.Capture();
        AssertColor(frame, window.PixelOf(quad.Transform, 0.5f, 0.5f, frame), (0, 0, 255), "frame of another size");
        // A point near the corner tells whether the new frame is stretched over the whole quad;
        // the centre alone would not show that.
        AssertColor(frame, window.PixelOf(quad.Transform, 0.05f, 0.05f, frame), (0, 0, 255), "it fills the quad");
    });

    [Fact]
    public void AnOverlayIsDrawnOverWhatIsNearerAndATransparentColourBlends() => WindowProcess.Run(this, () =>
    {
        using var window = WindowSession.Open(Background);
        var near = WindowSession.Quad("Near", new Vector3(0f, 0f, 1.5f), 1f, new Material("Near") { Color = Color.White });
        var cursor = WindowSession.Quad("Cursor", new Vector3(0f, 0f, 3f), 0.3f, new Material("Cursor") { Color = Color.Red });
        // The cursor stands at z 3 behind the white quad at 1.5, so without this flag it would be
        // hidden.
        cursor.Overlay = true;
        var glass = WindowSession.Quad("Glass", new Vector3(0.8f, 0f, 1.4f), 0.4f, new Material("Glass") { Color = new Color(0f, 0f, 1f, 0.5f) });

        var frame = window.Capture();

        AssertColor(frame, window.PixelOf(cursor.Transform, 0.5f, 0.5f, frame), (255, 0, 0), "overlay behind the white quad");
        AssertColor(frame, window.PixelOf(near.Transform, 0.1f, 0.1f, frame), (255, 255, 255), "white quad");
        // Half of the background's 26 is 13, which is what red and green keep; blue adds half of
        // 255 to that, about 141. The glass stands clear of the white quad, so only the background
        // is behind it.
        AssertColor(frame, window.PixelOf(glass.Transform, 0.8f, 0.5f, frame), (13, 13, 141), "half blue over the background");
    });

    /// <summary>
    /// The expected numbers say where the text's centre lies from its origin: 1 is right or down,
    /// -1 left or up, 0 on it. An upper left anchor puts the origin at that corner, so the text
    /// extends right and down. Run also receives the three values after the lambda.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 1, 1)]
    [InlineData(TextAnchor.LowerRight, -1, -1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    public void ALabelIsDrawnOnTheSideOfItsOriginThatItsAnchorSays(TextAnchor anchor, int right, int down) => WindowProcess.Run(this, () =>
    {
        // Black, unlike the other tests, so that LitBounds finds nothing but the white text.
        using var window = WindowSession.Open(Color.Black);
        var labelObject = new SceneObject("Label");
        labelObject.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = "HHHH\nHHHH";
        label.CharacterSize = 0.02f;
        label.FontSize = 50;
        label.Color = Color.White;
        label.Anchor = anchor;

        var frame = window.Capture();

        var (minX, minY, maxX, maxY) = LitBounds(frame);
        // Projected with the captured frame's own size, so that the origin and the lit bounds are
        // in the same pixels and can be subtracted.
        var origin = window.Camera.WorldToScreenPoint(labelObject.Transform.Position, frame.Width, frame.Height);
        var centreX = (minX + maxX) / 2f;
        var centreY = (minY + maxY) / 2f;
        var because = $"text lit in x {minX}..{maxX}, y {minY}..{maxY}; origin at {origin.X:0}, {origin.Y:0}; {WindowSession.Save(frame, $"label-{anchor}")}";
        Assert.True(maxX > minX + 20, because);
        Assert.True(maxX - minX > (maxY - minY) * 1.5f, $"two lines of four letters are wider than tall: {because}");
        // The centre of text anchored at a corner is about half its extent from the origin, well
        // beyond the quarter that Side still counts as centred.
        Assert.Equal(right, Side(centreX - origin.X, maxX - minX));
        Assert.Equal(down, Side(centreY - origin.Y, maxY - minY));
    }, [anchor, right, down]);

    /// <summary>
    /// Reduces an offset to -1, 0 or 1. Less than a quarter of the extent counts as 0: for text 100
    /// pixels wide, 20 gives 0 and 50 gives 1. This leaves room for glyph margins that keep the lit
    /// area from being exactly centred.
    /// </summary>
    private static int Side(float offset, float extent) => MathF.Abs(offset) < extent / 4 ? 0 : Math.Sign(offset);

    private static (int MinX, int MinY, int MaxX, int MaxY) LitBounds(FrameCapture frame)
    {
        // The starting values lie outside every frame, so the first lit pixel replaces all four.
        // The bounds are inclusive.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                // Red alone is enough for white text on black; the threshold ignores the fainter
                // pixels at the glyphs' edges.
                if (frame.PixelAt(x, y).R > 128)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }
        return (minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Red tells the column and green the row: cell (2, 0) is (160, 40, 128). Neighbours differ by
    /// 60 in a channel, far more than AssertColor tolerates.
    /// </summary>
    private static (byte R, byte G, byte B) CellColor(int column, int row) =>
        ((byte)(40 + column * 60), (byte)(40 + row * 60), 128);

    /// <summary>A texture of 4×4 cells, each its own colour, so that a point on screen tells which cell shows.</summary>
    private static Texture CellTexture(EngineHost engine)
    {
        const int size = 64;
        var texture = Texture.Create(size, size);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Multiplying before dividing matters with integers: x = 40 gives 160 / 64 = 2,
                // whereas 40 / 64 first would put every texel in cell 0.
                var (r, g, b) = CellColor(x * Cells / size, y * Cells / size);
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            }
        }
        engine.Textures.Publish(texture.NativeHandle, pixels, size, size);
        return texture;
    }

    // A thread of its own: the test's thread owns the window, and GL must stay on it.
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Returns only when the action has ended, so a frame published in it is there for the next
        // capture.
        thread.Join();
    }

    /// <summary>
    /// Publishes one opaque colour. The size is that of this frame and need not be the one the
    /// texture was created with; the buffer is rented for the same size.
    /// </summary>
    private static void Publish(EngineHost engine, Texture texture, int width, int height, (byte R, byte G, byte B) color)
    {
        var pixels = engine.Textures.RentBuffer(texture.NativeHandle, width, height);
        for (var i = 0; i < width * height; i++)
        {
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = (color.R, color.G, color.B, 255);
        }
        engine.Textures.Publish(texture.NativeHandle, pixels, width, height);
    }

    private static void AssertColor(FrameCapture frame, (int X, int Y) at, (byte R, byte G, byte B) expected, string what)
    {
        var actual = frame.PixelAt(at.X, at.Y);
        const int tolerance = 10;
        // Bytes are widened to int before subtracting, so a darker pixel gives a negative
        // difference and not a wrapped one.
        if (Math.Abs(actual.R - expected.R) > tolerance || Math.Abs(actual.G - expected.G) > tolerance || Math.Abs(actual.B - expected.B) > tolerance)
        {
            var path = WindowSession.Save(frame, "failed-" + string.Concat(what.Where(char.IsLetterOrDigit)));
            Assert.Fail($"{what}: pixel ({at.X}, {at.Y}) is ({actual.R}, {actual.G}, {actual.B}), expected ({expected.R}, {expected.G}, {expected.B}). Frame saved to {path}");
        }
    }
}
