namespace Gantrel.Platform;


/// <summary>
/// One off-screen web view of the plug-in, drawing into a native texture. Its callbacks arrive by name
/// (HandleMessage, HandleCursorTypeChange, HandleLoadStarted, HandleLoadProgressUpdate,
/// HandleLoadFinished, HandleLoadFailed, HandlePageCrashed, HandlePageRecovered, HandleFindFinished,
/// HandleInitialVideoPlayRequest, HandleZoomChanged, HandleNewWindowOpened, HandleWindowClosed,
/// HandlePopupBlocked, HandleContextMenuRequested) on the scene object whose name it was created with,
/// on the main thread.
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

    /// <summary>Back to the page's own size; HandleZoomChanged reports the level after every change.</summary>
    void ResetZoom();

    /// <summary>A click at a pixel position of the page.</summary>
    void Click(float x, float y);

    /// <summary>A click with Control held: a link opens in a background tab.</summary>
    void ClickInBackground(float x, float y);

    /// <summary>The pointer moved to a pixel position of the page.</summary>
    void MoveMouse(float x, float y);

    /// <summary>The trigger went down at a pixel position; drags follow until it is released.</summary>
    void PressPointer(float x, float y);

    /// <summary>The pointer moved with the trigger held.</summary>
    void DragPointer(float x, float y);

    void ReleasePointer(float x, float y);

    /// <summary>
    /// Shows the window the page opened, announced by HandleNewWindowOpened (a JSON object with its id,
    /// url and whether it asked for a background tab), instead of loading an address: it keeps its
    /// opener. HandleWindowClosed says that the page closed its own window.
    /// </summary>
    void ShowOpenedWindow(string windowId);

    /// <summary>The site (from HandlePopupBlocked's JSON: site, url) may open pop-ups without a click from now on.</summary>
    void AllowPopupsFrom(string site);

    /// <summary>
    /// What is at a pixel position, for a context menu: HandleContextMenuRequested gets a JSON object
    /// with the link's address, the image's address, the selected text and whether it is a text field
    /// (which takes the focus), each empty or false where there is none.
    /// </summary>
    void RequestContextMenu(float x, float y);
    /// <summary>
    /// A wheel turned over a pixel position of the page, by pixels (positive y shows what is further
    /// down, as the page's own wheel events count); the page scrolls whatever is under that point.
    /// </summary>
    void Wheel(float x, float y, float deltaX, float deltaY);

    void Resize(int widthPx, int heightPx);

    /// <summary>
    /// Draws the page into its texture with this many pixels per page pixel (from 1), for a window drawn
    /// larger on screen than its page; the page keeps its size in pixels, its layout and its input coordinates.
    /// </summary>
    void SetPixelDensity(float density);

    void FindNext(string text);

    void FindPrevious(string text);

    void ClearFindMatches();

    void EnableViewUpdates();

    void DisableViewUpdates();

    void CreateVideoPlayerAndPlay(string context);

    void Destroy();
}
