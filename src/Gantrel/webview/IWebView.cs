using System.Numerics;

namespace Gantrel.WebView;

using Gantrel.Shared;

/// <summary>
/// A web page shown in the scene. It is also an <see cref="IViewProxy"/> and an <see cref="IView"/>, so
/// the one object its owner gets from <see cref="WebViewFactory.GetInstance"/> can be clicked, resized,
/// disposed, focused and typed into.
/// </summary>
public interface IWebView : IViewProxy, IView
{
    event EventHandler<EventArgs<CursorType>>? CursorTypeChanged;

    event EventHandler<ProgressChangedEventArgs>? LoadProgressChanged;

    /// <summary>A message from the page other than a title or URL change, as its JSON text.</summary>
    event EventHandler<EventArgs<string>>? MessageEmitted;

    event EventHandler? PageLoadFailed;

    /// <summary>The page's renderer crashed and the page is gone; the argument is the address it showed.</summary>
    event EventHandler<EventArgs<string>>? PageCrashed;

    /// <summary>The page was lost (its browser or renderer ended) and is being loaded again at its address; the argument says which died.</summary>
    event EventHandler<EventArgs<string>>? PageRecovered;

    event EventHandler<EventArgs<string>>? TitleChanged;

    event EventHandler<UrlChangedEventArgs>? UrlChanged;

    /// <summary>Creates the page, drawing into <paramref name="viewportTexture"/>; sizes in scene units. Call once, first.</summary>
    void Init(ViewportTexture viewportTexture, float width, float height);

    /// <summary>As the other overload, with a second texture for the page's video.</summary>
    void Init(ViewportTexture viewportTexture, float width, float height, ViewportTexture videoLayerTexture);

    void ClearFindMatches();

    void DisableViewUpdates();

    void EnableViewUpdates();

    void ExecuteJavaScript(string javaScript);

    /// <summary>Finds the next match; the callback gets the number of matches and the index of the current one.</summary>
    void FindNext(string text, Action<int, int> callback);

    void FindPrevious(string text, Action<int, int> callback);

    void LoadUrl(string url);

    /// <summary>The pointer moved to a point given as fractions of the view; (−1, −1) when it left the page.</summary>
    void MovePointer(Vector2 point);

    /// <summary>A wheel turned over a point given as fractions of the view, by CSS pixels (positive y scrolls down).</summary>
    void Wheel(Vector2 point, Vector2 pixels);

    /// <summary>Texture pixels per page pixel (see <see cref="PixelDensity"/>); the page keeps its size and layout.</summary>
    void SetPixelDensity(float density);

    /// <summary>Has the page itself go to the URL of a history entry (single-page sites need no reload).</summary>
    void NavigateToUrl(UrlAction urlAction);

    void Reload();

    /// <summary>Answers a page's request; the JSON text carries the request's responseId.</summary>
    void RespondToMessage(string serializedResponse);

    /// <summary>Sends a JSON message to the page's "messageReceived" listeners.</summary>
    void SendMessage(string serializedMessage);

    void ZoomIn();

    void ZoomOut();

    // The windows the page opens and closes, its zoom level, and the trigger held down over it.

    event EventHandler<EventArgs<OpenedWindow>>? WindowOpened;

    /// <summary>The page closed its own window (one a script opened may).</summary>
    event EventHandler? WindowClosedByPage;

    event EventHandler<EventArgs<BlockedPopup>>? PopupBlocked;

    /// <summary>The zoom level in percent, after every change.</summary>
    event EventHandler<EventArgs<int>>? ZoomChanged;

    void ResetZoom();

    /// <summary>A click with Control held: a link opens in a background tab.</summary>
    void ClickInBackground(Vector2 point);

    /// <summary>The trigger went down at a point given as fractions of the view; drags follow until it is released.</summary>
    void PressPointer(Vector2 point);

    void DragPointer(Vector2 point);

    void ReleasePointer(Vector2 point);

    /// <summary>Shows the window a page opened (<see cref="OpenedWindow.Id"/>) instead of loading an address.</summary>
    void ShowOpenedWindow(string windowId);

    void AllowPopupsFrom(string site);

    /// <summary>What lies under the point of a secondary click, for its context menu.</summary>
    event EventHandler<EventArgs<PageContext>>? ContextMenuRequested;

    /// <summary>Asks what lies at the point (fractions of the view); <see cref="ContextMenuRequested"/> answers.</summary>
    void RequestContextMenu(Vector2 point);
}
