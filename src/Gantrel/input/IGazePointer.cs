namespace Gantrel.Input;

using Gantrel.Engine.Core;

/// <summary>The platform's gaze reticle, wrapped by the gaze pointer input.</summary>
public interface IGazePointer
{
    /// <summary>How far from the eyes the reticle currently sits.</summary>
    float ReticleDistanceInMeters { get; }

    /// <summary>The scene object that shows the reticle.</summary>
    SceneObject ReticleObject { get; }

    void Activate();

    void Deactivate();

    void HideCursor();

    void ShowCursor();
}
