/*
 * Checks that what Resources.Current hands out can be changed by one user without affecting
 * another. Templates are registered as callbacks that fill in a root object and are instantiated
 * by path, while a loaded material is copied when it is given to a renderer. Unknown paths are an
 * error that names the path.
 */
using System.Numerics;

namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;

public sealed class TemplateTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachInstanceIsAFreshTreeUnderTheGivenParent()
    {
        // The callback receives a root that already exists and only adds to it, so it has to
        // create its child objects and material anew on each run.
        Resources.Current.RegisterTemplate("UI/Panel", root =>
        {
            var body = new SceneObject("Body", root.Transform);
            body.Transform.LocalPosition = new Vector3(0, 1, 0);
            body.AddComponent<Renderer>().Material = new Material("Panel") { Color = Color.Red };
        });
        var parent = new SceneObject("Parent");

        var first = Resources.Current.Instantiate("UI/Panel", parent.Transform);
        var second = Resources.Current.Instantiate("UI/Panel", parent.Transform);

        // The instance is named after the last part of the template path.
        Assert.Equal("Panel", first.Name);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.NotSame(first.Transform.Find("Body"), second.Transform.Find("Body"));
        // Changes the first tree's material; the second must stay red, which it would not if both
        // shared one Material.
        first.Transform.Find("Body")!.SceneObject.GetComponent<Renderer>()!.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, second.Transform.Find("Body")!.SceneObject.GetComponent<Renderer>()!.Material.Color);
    }

    [Fact]
    public void AnUnknownTemplateOrMaterialNamesTheMissingPath()
    {
        var template = Assert.Throws<KeyNotFoundException>(() => Resources.Current.Instantiate("Nope/Nothing"));
        Assert.Contains("Nope/Nothing", template.Message);
        var material = Assert.Throws<KeyNotFoundException>(() => Resources.Current.LoadMaterial("NoMaterial"));
        Assert.Contains("NoMaterial", material.Message);
    }

    [Fact]
    public void RenderersWorkOnTheirOwnCopyOfALoadedMaterial()
    {
        var shared = Resources.Current.LoadMaterial(Material.ViewportShader);
        var a = new SceneObject("A").AddComponent<Renderer>();
        var b = new SceneObject("B").AddComponent<Renderer>();
        a.Material = shared;
        b.Material = shared;

        // Written through the first renderer only, so the second renderer and the loaded material
        // must both still read zero.
        a.Material.SetVector("_CropRect", new Vector4(0.5f, 0, 0.5f, 1));

        Assert.Equal(Vector4.Zero, b.Material.GetVector("_CropRect"));
        Assert.Equal(Vector4.Zero, shared.GetVector("_CropRect"));
        // The copy has to keep the shader it was loaded with.
        Assert.Equal(Material.ViewportShader, a.Material.Shader);
    }
}
