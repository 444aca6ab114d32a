namespace Gantrel.Engine;

/// <summary>What draws the scene and feeds real input: a window on the desktop. The headless engine has none.</summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>Opens the window; called once on the thread that runs the frame loop.</summary>
    void Open(EngineHost engine);

    /// <summary>The user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Width and height of the drawing area in pixels.</summary>
    (int Width, int Height) ViewSize { get; }

    /// <summary>Queues the input events that arrived since the last call.</summary>
    void PollInput(InputState input);

    /// <summary>Uploads pending texture frames and draws the scene.</summary>
    void Render(EngineHost engine);
}
