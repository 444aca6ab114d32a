/*
 * Checks that a cursor type leads to the same named material whether it is asked of
 * CursorMaterialHelper directly or set through the Oculus or Daydream controller. The constructor
 * registers one material per path and installs fake headset runtimes, which has to happen before a
 * test builds its controllers. A test then creates the cursor objects by the names the controllers
 * expect, sets a cursor and compares material names. HeadsetRuntime is static, so Dispose clears
 * it along with the engine.
 */
namespace Gantrel.Tests.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Platform;
using Gantrel.Shared;
using Gantrel.Tests.Input.Fakes;

public sealed class CursorMaterialHelperTests : IDisposable
{
    private static readonly string[] Paths =
    {
        "DefaultCursor", "DaydreamPointerCursor", "DaydreamMoveCursor", "DaydreamEwResizeCursor",
        "DaydreamNsResizeCursor", "DaydreamNwseResizeCursor", "DaydreamNeswResizeCursor",
    };

    private readonly EngineHost _engine = EngineHost.CreateHeadless(new EngineOptions { LoadedDeviceName = "daydream" });

    public CursorMaterialHelperTests()
    {
        foreach (var path in Paths)
        {
            _engine.Resources.RegisterMaterial(path, new Material(path));
        }
        HeadsetRuntime.Current = new FakeOculusRuntime();
        HeadsetRuntime.Daydream = new FakeDaydreamControllerApi();
    }

    public void Dispose()
    {
        HeadsetRuntime.Clear();
        _engine.Dispose();
    }

    /// <summary>
    /// Rows 0 to 6 tie each cursor number to its material path. 7 and -1 lie just outside that
    /// range and must fall back to DefaultCursor.
    /// </summary>
    public static TheoryData<int, string> Table => new()
    {
        { 0, "DefaultCursor" },
        { 1, "DaydreamPointerCursor" },
        { 2, "DaydreamMoveCursor" },
        { 3, "DaydreamEwResizeCursor" },
        { 4, "DaydreamNsResizeCursor" },
        { 5, "DaydreamNwseResizeCursor" },
        { 6, "DaydreamNeswResizeCursor" },
        { 7, "DefaultCursor" },
        { -1, "DefaultCursor" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void BothControllersShowTheMaterialOfTheTable(int cursorType, string path)
    {
        var oculusCursor = new SceneObject(OculusController.CURSOR_OBJECT_NAME).AddComponent<Renderer>();
        var daydreamCursor = new SceneObject(DaydreamController.CURSOR_OBJECT_NAME).AddComponent<Renderer>();
        var oculus = OculusController.Instantiate();
        var daydream = new DaydreamController();

        oculus.SetCursor((CursorType)cursorType);
        daydream.SetCursor((CursorType)cursorType);

        Assert.Equal(path, CursorMaterialHelper.GetCursorMaterial((CursorType)cursorType)?.Name);
        Assert.Equal(path, oculusCursor.Material.Name);
        Assert.Equal(path, daydreamCursor.Material.Name);
    }

    [Fact]
    public void AMissingMaterialLeavesTheCursorAsItWas()
    {
        // The lookup has to go to this newer engine: the one from the constructor does hold a Move
        // material, and with it the null check below would fail.
        using var engine = EngineHost.CreateHeadless();
        engine.Resources.RegisterMaterial("DefaultCursor", new Material("DefaultCursor"));
        var cursor = new SceneObject(OculusController.CURSOR_OBJECT_NAME).AddComponent<Renderer>();
        var controller = OculusController.Instantiate();

        // Default is set first so that the renderer has a known material, which the failed Move
        // lookup must not replace.
        controller.SetCursor(CursorType.Default);
        controller.SetCursor(CursorType.Move);

        Assert.Null(CursorMaterialHelper.GetCursorMaterial(CursorType.Move));
        Assert.Equal("DefaultCursor", cursor.Material.Name);
    }
}
