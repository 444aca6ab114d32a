namespace Gantrel.Input;


/// <summary>
/// The head-gaze pointer as the input manager sees it: the component on the scene object
/// "GazePointerInput", set up once by the manager before it becomes the active pointer.
/// </summary>
public interface IGazePointerInput : IPointerInput
{
    void Init();
}
