/*
 * Plays the gaze pointer as a scene component, writing the calls it receives to a log that the
 * test can swap for a shared one after the engine has created the component.
 */
namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Engine.Core;
using Gantrel.Input;
using Gantrel.Shared;

internal sealed class FakeGazePointerInput : Component, IGazePointerInput
{
    public CallLog Log { get; set; } = new();

    public List<CursorType> Cursors { get; } = new();

    public void Init() => Log.Add("gaze.Init");

    public void Activate() => Log.Add("gaze.Activate");

    public void Deactivate() => Log.Add("gaze.Deactivate");

    public void SetCursor(CursorType cursorType)
    {
        Cursors.Add(cursorType);
        Log.Add($"gaze.SetCursor({cursorType})");
    }
}
