using System.Numerics;
using Gantrel.Engine;

namespace Gantrel.Desktop.Demo;

/// <summary>
/// The mouse as the scene's pointer, until the controller emulation takes over: a ray from the viewer's
/// head through the mouse position, the left button as the trigger.
/// </summary>
internal sealed class DemoMousePointer : IPointerInputModule
{
    public PointerSample? Sample()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return null;
        }
        var (width, height) = EngineHost.Current.ViewSize;
        var ray = camera.ScreenPointToRay(Input.MousePosition, width, height);
        return new PointerSample(ray, Input.GetMouseButton(0), Input.MouseScrollDelta);
    }
}
