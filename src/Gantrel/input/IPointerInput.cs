namespace Gantrel.Input;

using Gantrel.Shared;

/// <summary>A pointer that can drive the cursor; the input manager keeps exactly one active.</summary>
public interface IPointerInput
{
    void Activate();

    void Deactivate();

    void SetCursor(CursorType cursorType);
}
