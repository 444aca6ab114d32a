using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Shared;

/// <summary>A keyboard drawn in the scene for typing without a hardware keyboard.</summary>
public interface IOnScreenKeyboardInput
{
    /// <summary>One typed character or one chord name.</summary>
    event EventHandler<EventArgs<string>>? InputReceived;

    /// <summary>Shown (true) or hidden (false).</summary>
    event EventHandler<EventArgs<bool>>? VisibilityChanged;

    bool IsVisible { get; }

    void Hide();

    /// <summary>Moves the keyboard to a world position, facing the viewer.</summary>
    void SetPosition(Vector3 position);

    void Show();

    void ToggleVisibility();
}
