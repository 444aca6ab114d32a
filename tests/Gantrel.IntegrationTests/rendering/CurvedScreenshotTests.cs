using System.Numerics;

namespace Gantrel.IntegrationTests.Rendering;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// A panel a unit ahead, bent round the viewer as curved windows are, in the real window: what lies on it
/// is drawn where the curve puts it, text included.
/// </summary>
public sealed class CurvedScreenshotTests
{
    [Fact]
    public void TextOnACurvedPanelFollowsTheCurve() => WindowProcess.Run(this, () =>
    {
        using var window = WindowSession.Open(Color.Black);
        var panel = new SceneObject("Panel");
        panel.Transform.Position = new Vector3(0, 0, 1);
        // Its forward axis back at the viewer, as windows are turned.
        panel.Transform.Rotation = MathUtil.AngleAxis(180f, Vector3.UnitY);
        var surface = panel.AddComponent<CurvedSurface>();

        // A short label off to the side, where the curve brings the panel nearer and further out.
        var side = Label(panel, "Side", "H", new Vector3(-0.6f, 0.25f, 0.01f), 0.02f);
        var frame = window.Capture();
        var bent = window.Camera.WorldToScreenPoint(surface.Bend(side.Position), frame.Width, frame.Height);
        var flat = window.Camera.WorldToScreenPoint(side.Position, frame.Width, frame.Height);
        var (minX, minY, maxX, maxY) = LitBounds(frame, 0, frame.Width);
        var because = $"lit x {minX}..{maxX}, y {minY}..{maxY}; bent origin {bent.X:0}, {bent.Y:0}, flat {flat.X:0}, {flat.Y:0}; {WindowSession.Save(frame, "curved-label-side")}";
        Assert.True(MathF.Abs(bent.X - flat.X) > 30, $"the fixture must tell the two apart: {because}");
        Assert.True(MathF.Abs((minX + maxX) / 2f - bent.X) < 6 && MathF.Abs((minY + maxY) / 2f - bent.Y) < 6, $"drawn where the curve puts it: {because}");

        // A label across the panel: each letter is bent, so those at its ends, nearer, are drawn taller.
        side.SceneObject.SetActive(false);
        Label(panel, "Across", "HHHHHHHHHHH", new Vector3(0, 0, 0.01f), 0.03f);
        frame = window.Capture();
        var (left, _, right, _) = LitBounds(frame, 0, frame.Width);
        var middle = (left + right) / 2;
        var span = right - left;
        var atEnd = LitBounds(frame, left, left + span / 12).Height();
        var atMiddle = LitBounds(frame, middle - span / 24, middle + span / 24).Height();
        because = $"letters {atEnd} px high at the left end, {atMiddle} px in the middle; {WindowSession.Save(frame, "curved-label-across")}";
        Assert.True(atMiddle > 20, because);
        Assert.True(atEnd > 1.12f * atMiddle, because);
    });

    private static Transform Label(SceneObject panel, string name, string text, Vector3 position, float characterSize)
    {
        var labelObject = new SceneObject(name, panel.Transform);
        labelObject.Transform.LocalPosition = position;
        // Turned round so that it reads left to right from the panel's front, as button labels are.
        labelObject.Transform.LocalRotation = MathUtil.AngleAxis(180f, Vector3.UnitY);
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = text;
        label.CharacterSize = characterSize;
        label.FontSize = 50;
        label.Color = Color.White;
        label.Anchor = TextAnchor.MiddleCenter;
        return labelObject.Transform;
    }

    /// <summary>The bounds of the lit pixels in the columns from <paramref name="fromX"/> up to <paramref name="toX"/>.</summary>
    private static (int MinX, int MinY, int MaxX, int MaxY) LitBounds(FrameCapture frame, int fromX, int toX)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = Math.Max(0, fromX); x < Math.Min(frame.Width, toX); x++)
            {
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
}

internal static class LitBoundsExtensions
{
    public static int Height(this (int MinX, int MinY, int MaxX, int MaxY) bounds) => bounds.MaxY < 0 ? 0 : bounds.MaxY - bounds.MinY + 1;
}
