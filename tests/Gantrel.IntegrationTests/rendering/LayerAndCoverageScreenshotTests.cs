/*
 * Draws small scenes in a real window and checks single pixels of the captured frame. Each test
 * body goes as a lambda to WindowProcess.Run, opens a WindowSession, places quads, and captures.
 * PixelOf turns a fraction of a quad into a pixel, which AssertColor compares with the expected
 * colour. Tests that need texture pixels publish them on a second thread and wait for it to end,
 * so the frame is in place before Capture.
 */
using System.Numerics;

namespace Gantrel.IntegrationTests.Rendering;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.IntegrationTests.Support;

/// <summary>What the window draws of depth layers, of a quad whose covered part it may leave out, and of textures without transparency.</summary>
public sealed class LayerAndCoverageScreenshotTests
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);
    /// <summary>
    /// Background as bytes: 0.1 × 255 = 25.5, expected as 26. Change both together, as the
    /// background checks compare against this one.
    /// </summary>
    private static readonly (byte, byte, byte) BackgroundPixel = (26, 26, 26);

    [Fact]
    public void EachDepthLayerCoversTheLayersBelowItWhereverTheyStandAndDepthStillDecidesWithinALayer() => WindowProcess.Run(this, () =>
    {
        using var window = WindowSession.Open(Background);
        // Lower layers stand nearer: only the layers' order may put the higher ones over them.
        var loose = WindowSession.Quad("In no layer", new Vector3(-0.3f, 0f, 1.2f), 0.5f, new Material("White") { Color = Color.White });
        // The quads' depths run 1.2, 1.5, 2.5 and 4, so plain depth testing would give the reverse
        // of the order asserted below.
        var low = InLayer(1, WindowSession.Quad("Low", new Vector3(-0.1f, 0f, 1.5f), 0.5f, new Material("Red") { Color = Color.Red }));
        var middle = InLayer(2, WindowSession.Quad("Middle", new Vector3(0.1f, 0.15f, 2.5f), 0.6f, new Material("Green") { Color = Color.Green }));
        var high = InLayer(3, WindowSession.Quad("High", new Vector3(0.6f, -0.3f, 4f), 0.8f, new Material("Blue") { Color = Color.Blue }));
        // In the middle layer a nearer quad hides the green one where they overlap.
        var nearInMiddle = WindowSession.Quad("Near in middle", new Vector3(0.25f, 0.2f, 2.2f), 0.3f, new Material("Yellow") { Color = new Color(1f, 1f, 0f) });
        // The parent is the layer object made by InLayer, so this quad joins layer 2. Keeping the
        // world position leaves it at z 2.2, in front of the green quad at 2.5.
        nearInMiddle.Transform.SetParent(middle.Transform.Parent, worldPositionStays: true);

        var frame = window.Capture();

        // PixelOf takes fractions from the quad's left and top edges: (0.1, 0.5) is near the left
        // edge, halfway down.
        AssertColor(frame, window.PixelOf(loose.Transform, 0.1f, 0.5f, frame), (255, 255, 255), "no layer, left of the rest");
        AssertColor(frame, window.PixelOf(loose.Transform, 0.8f, 0.5f, frame), (255, 0, 0), "layer 1 over what is in no layer");
        AssertColor(frame, window.PixelOf(low.Transform, 0.8f, 0.5f, frame), (0, 255, 0), "layer 2 over layer 1");
        // The lower right corner of the green quad is used because the yellow quad does not reach
        // it, while the blue one does.
        AssertColor(frame, window.PixelOf(middle.Transform, 0.9f, 0.9f, frame), (0, 0, 255), "layer 3 over layer 2");
        // The green quad covers this point too, so yellow shows here only if depth is still
        // compared inside the layer.
        AssertColor(frame, window.PixelOf(nearInMiddle.Transform, 0.2f, 0.5f, frame), (255, 255, 0), "the nearer quad of layer 2");
        AssertColor(frame, window.PixelOf(high.Transform, 0.95f, 0.5f, frame), (0, 0, 255), "layer 3 alone");
        AssertColor(frame, (4, 4), BackgroundPixel, "background");
    });

    [Fact]
    public void AViewportQuadLeavesOutItsCoveredPartAndDrawsTheRestWithItsCrop() => WindowProcess.Run(this, () =>
    {
        using var window = WindowSession.Open(Background);
        var texture = Texture.Create(16, 4);
        var quad = WindowSession.Quad("Chrome", new Vector3(0f, 0f, 2f), 1.2f, new Material("Chrome", Material.ViewportShader) { MainTexture = texture });
        var material = quad.Material;
        // The crop is checked against these columns, so they must be published before the capture.
        OnAnotherThread(() => PublishColumns(window.Engine, texture));
        // The right half of the texture, stretched; the middle of the quad is said to be covered.
        material.SetVector("_CropRect", new Vector4(0.5f, 0f, 0.5f, 1f));
        // The rectangle is x, y, width, height in fractions of the quad, not of the texture: it
        // covers 0.25 to 0.75 across and 0.3 to 0.7 down. The four outer samples below each lie
        // beyond a different side of it.
        material.SetVector(Material.CoveredRectProperty, new Vector4(0.25f, 0.3f, 0.5f, 0.4f));

        var frame = window.Capture();

        AssertColor(frame, window.PixelOf(quad.Transform, 0.5f, 0.5f, frame), BackgroundPixel, "the covered middle is not drawn");
        // The crop maps 0.1 across the quad to 0.5 + 0.1 × 0.5 = 0.55 of the texture, texel 8 of
        // 16, which is in the green column. In the same way 0.9 gives 0.95, texel 15, in the blue
        // one.
        AssertColor(frame, window.PixelOf(quad.Transform, 0.1f, 0.5f, frame), (0, 255, 0), "left of it: the crop's first column");
        AssertColor(frame, window.PixelOf(quad.Transform, 0.9f, 0.5f, frame), (0, 0, 255), "right of it: the crop's last column");
        AssertColor(frame, window.PixelOf(quad.Transform, 0.3f, 0.1f, frame), (0, 255, 0), "above it");
        AssertColor(frame, window.PixelOf(quad.Transform, 0.8f, 0.9f, frame), (0, 0, 255), "below it");

        // A rectangle without width or height covers nothing. The next sample, at 0.4 across, lies
        // inside the part that was left out before, so it proves that part is drawn again.
        material.SetVector(Material.CoveredRectProperty, Vector4.Zero);
        frame = window.Capture();
        AssertColor(frame, window.PixelOf(quad.Transform, 0.4f, 0.5f, frame), (0, 255, 0), "uncovered, the whole quad is drawn");
    });

    [Fact]
    public void ATextureDrawnUnblendedWhileOpaqueBlendsAgainOnceAFrameWithTransparencyArrives() => WindowProcess.Run(this, () =>
    {
        using var window = WindowSession.Open(Background);
        // Larger than the front quad and behind it: it gives the transparent frame a known colour
        // to blend with.
        var back = WindowSession.Quad("Back", new Vector3(0f, 0f, 3f), 2f, new Material("Green") { Color = Color.Green });
        var texture = Texture.Create(4, 4);
        var front = WindowSession.Quad("Front", new Vector3(0f, 0f, 2f), 0.6f, new Material("Page", Material.ViewportShader) { MainTexture = texture });

        OnAnotherThread(() => Publish(window.Engine, texture, (255, 0, 0, 255), opaque: true));
        var frame = window.Capture();
        AssertColor(frame, window.PixelOf(front.Transform, 0.5f, 0.5f, frame), (255, 0, 0), "opaque frame");
        AssertColor(frame, window.PixelOf(back.Transform, 0.9f, 0.5f, frame), (0, 255, 0), "the quad behind, beside it");

        // The same texture gets a second frame with the flag turned off, so the choice to blend
        // must follow the latest frame and not the first one.
        OnAnotherThread(() => Publish(window.Engine, texture, (255, 0, 0, 128), opaque: false));
        frame = window.Capture();
        // Alpha 128 of 255 keeps 128 of the red and lets 127 of the green through. Without
        // blending the pixel would still be pure red.
        AssertColor(frame, window.PixelOf(front.Transform, 0.5f, 0.5f, frame), (128, 127, 0), "half transparent red over green");
    });

    /// <summary>
    /// Puts the quad under a new object carrying a DepthLayer, and returns the quad so that the
    /// call can wrap its creation. The world position is kept, so joining a layer does not move it.
    /// </summary>
    private static Renderer InLayer(int order, Renderer quad)
    {
        var layer = new SceneObject($"Layer {order}");
        layer.AddComponent<DepthLayer>().Order = order;
        quad.Transform.SetParent(layer.Transform, worldPositionStays: true);
        return quad;
    }

    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Waiting here makes the publication finish before the caller captures its next frame.
        thread.Join();
    }

    /// <summary>
    /// Fills a 4×4 frame with one colour, four bytes a pixel in the order R, G, B, A. The caller
    /// must pass an opaque flag that agrees with the alpha it gives.
    /// </summary>
    private static void Publish(EngineHost engine, Texture texture, (byte R, byte G, byte B, byte A) color, bool opaque)
    {
        var pixels = engine.Textures.RentBuffer(texture.NativeHandle, 4, 4);
        for (var i = 0; i < 16; i++)
        {
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = color;
        }
        engine.Textures.Publish(texture.NativeHandle, pixels, 4, 4, opaque);
    }

    /// <summary>Four columns, four texels wide each: red, yellow, green, blue.</summary>
    private static void PublishColumns(EngineHost engine, Texture texture)
    {
        var columns = new (byte, byte, byte)[] { (255, 0, 0), (255, 255, 0), (0, 255, 0), (0, 0, 255) };
        var pixels = engine.Textures.RentBuffer(texture.NativeHandle, 16, 4);
        for (var i = 0; i < 64; i++)
        {
            // The remainder gives the texel's place in its row of 16, and the division its column:
            // i = 21 is place 5, column 1, yellow.
            var (r, g, b) = columns[i % 16 / 4];
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = (r, g, b, 255);
        }
        engine.Textures.Publish(texture.NativeHandle, pixels, 16, 4, opaque: true);
    }

    /// <summary>
    /// Allows each channel to be off by up to 10, which absorbs rounding. On a mismatch the frame
    /// is saved first, so that the failure message can name the picture to look at.
    /// </summary>
    private static void AssertColor(FrameCapture frame, (int X, int Y) at, (byte R, byte G, byte B) expected, string what)
    {
        var actual = frame.PixelAt(at.X, at.Y);
        const int tolerance = 10;
        if (Math.Abs(actual.R - expected.R) > tolerance || Math.Abs(actual.G - expected.G) > tolerance || Math.Abs(actual.B - expected.B) > tolerance)
        {
            // Only letters and digits of the description go into the file name, since it may hold
            // spaces, colons or commas.
            var path = WindowSession.Save(frame, "failed-" + string.Concat(what.Where(char.IsLetterOrDigit)));
            Assert.Fail($"{what}: pixel ({at.X}, {at.Y}) is ({actual.R}, {actual.G}, {actual.B}), expected ({expected.R}, {expected.G}, {expected.B}). Frame saved to {path}");
        }
    }
}
