namespace Gantrel.Engine.Core;

using Gantrel.Engine.Input;
using Gantrel.Engine.Scheduling;

/// <summary>What draws the scene and feeds real input: a window on the desktop. The headless engine has none.</summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>Opens the window; called once on the thread that runs the frame loop.</summary>
    void Open(EngineHost engine);

    /// <summary>The widest and tallest texture the backend draws, once open.</summary>
    int MaxTextureSize => 4096;

    /// <summary>The user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Width and height of the drawing area in pixels.</summary>
    (int Width, int Height) ViewSize { get; }

    /// <summary>
    /// Whether frames with nothing new to show (<see cref="EngineHost.NeedsDraw"/> false) are left undrawn
    /// and the loop sleeps while the engine is idle. A window on a desktop does; a head-mounted display,
    /// whose picture must follow the head every frame, does not.
    /// </summary>
    bool DrawsOnDemand => false;

    /// <summary>Queues the input events that arrived since the last call.</summary>
    void PollInput(InputState input);

    /// <summary>Uploads pending texture frames and draws the scene; called every frame.</summary>
    void Render(EngineHost engine);

    /// <summary>
    /// Sleeps until input arrives, <paramref name="wake"/> is set or the timeout passes. Input that
    /// arrives while asleep is queued as <see cref="PollInput"/> would queue it.
    /// </summary>
    void WaitForEvents(WakeSignal wake, TimeSpan timeout) => wake.Wait(timeout);

    /// <summary>Whether there is a desktop clipboard; without one the engine keeps copied text itself.</summary>
    bool HasClipboard => false;

    /// <summary>The desktop clipboard's text, or null when it holds none; on the frame loop's thread.</summary>
    string? GetClipboardText() => null;

    /// <summary>Puts the text on the desktop clipboard; on the frame loop's thread.</summary>
    void SetClipboardText(string text)
    {
    }
}
