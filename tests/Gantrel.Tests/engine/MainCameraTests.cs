/*
 * Checks which camera Camera.Main returns as tagged cameras are deactivated and destroyed.
 */
namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;

public sealed class MainCameraTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheMainCameraIsTheFirstEnabledTaggedOneOnAnActiveObject()
    {
        // Created first but never tagged, so it would be returned if the tag were ignored.
        var untagged = new SceneObject("Spare").AddComponent<Camera>();
        var first = new SceneObject("Head") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var second = new SceneObject("Other head") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        // No step follows, so the destroyed camera has to drop out at once.
        SceneObject.Destroy(second.SceneObject);
        Assert.Null(Camera.Main);
        Assert.NotNull(untagged);
    }
}
