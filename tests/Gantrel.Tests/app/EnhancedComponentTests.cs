/*
 * Checks how an EnhancedComponent finds children by type and name, and what hiding and showing it
 * does to the objects beneath it. xUnit makes a new instance for each test, so each one runs
 * against its own headless engine, created before the test body and disposed after it. The tests
 * build small trees by passing a parent's Transform to each new SceneObject.
 */
namespace Gantrel.Tests.App;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;

public sealed class EnhancedComponentTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    private sealed class Panel : EnhancedComponent
    {
    }

    [Fact]
    public void LookupTakesTheObjectItselfFirstThenDepthFirstAndOnlyActiveDescendants()
    {
        var root = new SceneObject("Root").AddComponent<Panel>();
        var first = new SceneObject("A", root.Transform);
        // Target exists twice: as a grandchild under A and as a later direct child of the root. A
        // breadth-first search would return the direct child, so getting this one proves
        // depth-first order.
        var nested = new SceneObject("Target", first.Transform);
        var sibling = new SceneObject("Target", root.Transform);
        var hiddenBranch = new SceneObject("B", root.Transform);
        new SceneObject("Hidden", hiddenBranch.Transform);
        // Only the parent is switched off, so the failed lookup of Hidden shows that an inactive
        // object closes its whole branch.
        hiddenBranch.SetActive(false);

        Assert.Same(nested, root.GetChild<SceneObject>("Target"));
        Assert.Same(root.SceneObject, root.GetChild<SceneObject>("Root"));
        Assert.NotSame(sibling, root.GetChild(typeof(SceneObject), "Target"));
        var error = Assert.Throws<InvalidOperationException>(() => root.GetChild<SceneObject>("Hidden"));
        Assert.Equal("No child Hidden instance found.", error.Message);
    }

    [Fact]
    public void TheDefaultNameIsTheTypesSimpleNameAndOnlyTheFirstNamedObjectCounts()
    {
        var root = new SceneObject("Root").AddComponent<Panel>();
        new SceneObject("LookupMarker", root.Transform); // first "LookupMarker", without the component
        new SceneObject("LookupMarker", root.Transform).AddComponent<LookupMarker>();

        // The search stops at the first object with the name, even though the second one has the
        // component. Adding the component to that first object below makes the same lookup
        // succeed.
        var error = Assert.Throws<InvalidOperationException>(() => EnhancedComponent.GetChild<LookupMarker>(root));
        Assert.Equal("No child LookupMarker instance found.", error.Message);

        root.Transform.GetChild(0).SceneObject.AddComponent<LookupMarker>();
        Assert.Same(root.Transform.GetChild(0).SceneObject, EnhancedComponent.GetChild<LookupMarker>(root).SceneObject);
    }

    [Fact]
    public void HideAndShowTouchRenderersLabelsAndCollidersOfActiveDescendantsOnly()
    {
        var root = new SceneObject("Root").AddComponent<Panel>();
        var shown = root.SceneObject.AddComponent<Renderer>();
        var child = new SceneObject("Child", root.Transform);
        var collider = child.AddComponent<BoxCollider>();
        var label = child.AddComponent<TextLabel>();
        var inactive = new SceneObject("Inactive", root.Transform);
        var inactiveRenderer = inactive.AddComponent<Renderer>();
        inactive.SetActive(false);

        root.Hide();
        Assert.True(root.IsHidden);
        Assert.False(shown.Enabled);
        Assert.False(collider.Enabled);
        Assert.False(label.Enabled);
        Assert.True(inactiveRenderer.Enabled);
        // Hiding leaves the panel component itself enabled.
        Assert.True(root.Enabled);

        root.Show();
        Assert.False(root.IsHidden);
        Assert.True(shown.Enabled && collider.Enabled && label.Enabled);
    }
}

/// <summary>A top-level type, so that its simple name is the lookup's default name.</summary>
internal sealed class LookupMarker : Component
{
}
