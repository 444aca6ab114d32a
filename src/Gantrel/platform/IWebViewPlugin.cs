namespace Gantrel.Platform;


/// <summary>
/// One off-screen web view of the plug-in, drawing into a native texture. Its callbacks arrive by name
/// (HandleMessage, HandleCursorTypeChange, HandleLoadStarted, HandleLoadProgressUpdate,
/// HandleLoadFinished, HandleLoadFailed, HandlePageCrashed, HandlePageRecovered, HandleFindFinished,
/// HandleInitialVideoPlayRequest) on the
/// scene object whose name it was created with, on the main thread.
/// </summary>
public interface IWebViewPlugin
{
    void LoadUrl(string url);

    void Reload();

    void ExecuteJavaScript(string script);

    /// <summary>Typed text, or a chord name such as "Enter", "shift+Tab" or "cmd+a".</summary>
    void HandleKeyboardInput(string key);

    void Blur();

    void ZoomIn();

    void ZoomOut();

    /// <summary>A click at a pixel position of the page.</summary>
    void Click(float x, float y);

    /// <summary>The pointer moved to a pixel position of the page.</summary>
    void MoveMouse(float x, float y);

    /// <summary>
    /// A wheel turned over a pixel position of the page, by pixels (positive y shows what is further
    /// down, as the page's own wheel events count); the page scrolls whatever is under that point.
    /// </summary>
    void Wheel(float x, float y, float deltaX, float deltaY);

    void Resize(int widthPx, int heightPx);

    void FindNext(string text);

    void FindPrevious(string text);

    void ClearFindMatches();

    void EnableViewUpdates();

    void DisableViewUpdates();

    void CreateVideoPlayerAndPlay(string context);

    void Destroy();
}
