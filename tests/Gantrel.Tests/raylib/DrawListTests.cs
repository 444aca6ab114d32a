/*
 * Checks the order in which DrawList.Collect returns what a scene holds, seen from the origin.
 * Each test fills the scene through the Quad, Label and Layer helpers and compares the names from
 * Order with the expected list. The helpers are static and take no scene: what they create turns
 * up in _engine.Scene, so the engine has to exist before the first of them runs.
 */
using System.Numerics;

namespace Gantrel.Tests.Raylib;

using Gantrel.Engine.Core;
using Gantrel.Engine.Raylib;
using Gantrel.Engine.Rendering;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so objects of one test don't appear
    /// in the list of another.
    /// </summary>
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void FartherThingsAreDrawnFirstWithinASortingOrder()
    {
        Quad("Near", z: 1);
        Quad("Far", z: 3);
        Quad("Middle", z: 2);

        Assert.Equal(["Far", "Middle", "Near"], Order());
    }

    [Fact]
    public void LowerSortingOrdersAreDrawnFirstWhateverTheirDistance()
    {
        // Distance alone would give FarOnTop (5), Behind (2), Near (1). The sorting orders -1, 0
        // and 1 override it.
        Quad("FarOnTop", z: 5, sortingOrder: 1);
        Quad("Near", z: 1);
        Quad("Behind", z: 2, sortingOrder: -1);

        Assert.Equal(["Behind", "Near", "FarOnTop"], Order());
    }

    [Fact]
    public void OverlaysComeLastInTheirOwnOrder()
    {
        // Both overlays have sorting order -5, below the window's 3, so without the flag they
        // would come first. Between the two, distance decides: 4 before 2.
        var laser = Quad("Laser", z: 4, sortingOrder: -5);
        laser.Overlay = true;
        var cursor = Quad("Cursor", z: 2, sortingOrder: -5);
        cursor.Overlay = true;
        Quad("Window", z: 1, sortingOrder: 3);

        Assert.Equal(["Window", "Laser", "Cursor"], Order());
    }

    [Fact]
    public void HiddenThingsAreLeftOut()
    {
        Quad("Shown", z: 1);
        // Three separate reasons to be left out: a disabled renderer, an inactive parent and a
        // label without text.
        Quad("Disabled", z: 1).Enabled = false;
        var parent = new SceneObject("InactiveParent");
        parent.SetActive(false);
        Quad("UnderInactive", z: 1).Transform.SetParent(parent.Transform);
        Label("Empty", z: 1, text: "");

        Assert.Equal(["Shown"], Order());
    }

    [Fact]
    public void ALabelAtTheSamePlaceAsARendererIsDrawnAfterIt()
    {
        // The label is created before the quad, so creation order can't be what puts it second at
        // the shared z of 2.
        Label("Caption", z: 2, text: "Back");
        Quad("Button", z: 2);
        Quad("Far", z: 3);

        Assert.Equal(["Far", "Button", "Caption"], Order());
    }

    [Fact]
    public void DepthLayersAreDrawnWholeInTheirOrderAfterWhatIsInNoLayer()
    {
        var front = Layer("FrontWindow", 2);
        var back = Layer("BackWindow", 1);
        // Nearer than everything of the front layer, yet drawn before all of it.
        Quad("BackNearPart", z: 0.5f, sortingOrder: 3).Transform.SetParent(back.Transform);
        Quad("BackFarPart", z: 4).Transform.SetParent(back.Transform);
        Quad("FrontFarPart", z: 6).Transform.SetParent(front.Transform);
        Quad("FrontNearPart", z: 3).Transform.SetParent(front.Transform);
        // Nearest of all at 0.2, yet first, because things without a layer come before layers 1
        // and 2.
        Quad("Ground", z: 0.2f);
        // Its parent is layer 1, but being an overlay counts for more: it comes last and reports
        // DepthLayer.None.
        var cursor = Quad("Cursor", z: 9);
        cursor.Overlay = true;
        cursor.Transform.SetParent(back.Transform);

        Assert.Equal(["Ground", "BackFarPart", "BackNearPart", "FrontFarPart", "FrontNearPart", "Cursor"], Order());
        Assert.Equal([DepthLayer.None, 1, 1, 2, 2, DepthLayer.None], DrawList.Collect(_engine.Scene, Vector3.Zero).Select(i => i.Layer));
    }

    private static SceneObject Layer(string name, int order)
    {
        var layer = new SceneObject(name);
        layer.AddComponent<DepthLayer>().Order = order;
        return layer;
    }

    private string[] Order() =>
        DrawList.Collect(_engine.Scene, Vector3.Zero)
            .Select(i => (i.Renderer?.Name ?? i.Label?.Name)!)
            .ToArray();

    private static Renderer Quad(string name, float z, int sortingOrder = 0)
    {
        var quad = new SceneObject(name);
        // x and y are the same everywhere, so a larger z also means a larger straight distance
        // from the origin.
        quad.Transform.Position = new Vector3(0.3f, 0, z);
        var renderer = quad.AddComponent<Renderer>();
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    private static void Label(string name, float z, string text)
    {
        var label = new SceneObject(name);
        label.Transform.Position = new Vector3(0.3f, 0, z);
        label.AddComponent<TextLabel>().Text = text;
    }
}
