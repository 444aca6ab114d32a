/*
 * Puts a thin wrapper around each fake web view so that a test can make its scripts throw. The
 * code under test holds the wrapper, while Created keeps the inner fake, whose recorded calls the
 * test reads. Only ExecuteJavaScript can fail; the other calls go straight through to the fake.
 */
namespace Gantrel.Tests.Keyboards;

using Gantrel.Platform;
using Gantrel.Tests.WebView;

/// <summary>Web views whose scripts fail while <see cref="FailingScripts"/> is above zero, one failure per script.</summary>
internal sealed class ScriptFailingPluginFactory : IWebViewPluginFactory
{
    /// <summary>
    /// In creation order. These are the inner fakes, so a script run on one directly bypasses the
    /// failure count.
    /// </summary>
    public List<FakeWebViewPlugin> Created { get; } = new();

    /// <summary>
    /// Shared by all web views of this factory. Set to 2, the next two scripts throw, whichever
    /// view runs them, and the third goes through.
    /// </summary>
    public int FailingScripts { get; set; }

    public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        var plugin = new FakeWebViewPlugin(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
        Created.Add(plugin);
        return new Plugin(this, plugin);
    }

    /// <summary>
    /// Neither global switch has an effect or is recorded, so a test cannot tell from this factory
    /// that it was used.
    /// </summary>
    public void GloballyEnableViewUpdates()
    {
    }

    public void GloballyDisableViewUpdates()
    {
    }

    /// <summary>
    /// Reads the owner's count at each script, so a change also affects web views created earlier.
    /// </summary>
    private sealed class Plugin(ScriptFailingPluginFactory owner, FakeWebViewPlugin inner) : IWebViewPlugin
    {
        public void ExecuteJavaScript(string script)
        {
            if (owner.FailingScripts > 0)
            {
                // Counted down before the throw, so a caller that tries again uses up the next
                // failure or succeeds. A failed script never reaches the inner fake and is
                // therefore missing from its recorded calls.
                owner.FailingScripts--;
                throw new InvalidOperationException("the page is gone");
            }
            inner.ExecuteJavaScript(script);
        }

        public void LoadUrl(string url) => inner.LoadUrl(url);
        public void Reload() => inner.Reload();
        public void HandleKeyboardInput(string key) => inner.HandleKeyboardInput(key);
        public void Blur() => inner.Blur();
        public void ZoomIn() => inner.ZoomIn();
        public void ZoomOut() => inner.ZoomOut();

        public void ResetZoom() => inner.ResetZoom();

        public void ClickInBackground(float x, float y) => inner.ClickInBackground(x, y);

        public void PressPointer(float x, float y) => inner.PressPointer(x, y);

        public void DragPointer(float x, float y) => inner.DragPointer(x, y);

        public void ReleasePointer(float x, float y) => inner.ReleasePointer(x, y);

        public void ShowOpenedWindow(string windowId) => inner.ShowOpenedWindow(windowId);

        public void AllowPopupsFrom(string site) => inner.AllowPopupsFrom(site);

        public void RequestContextMenu(float x, float y) => inner.RequestContextMenu(x, y);
        public void Click(float x, float y) => inner.Click(x, y);
        public void MoveMouse(float x, float y) => inner.MoveMouse(x, y);

        public void Wheel(float x, float y, float deltaX, float deltaY) => inner.Wheel(x, y, deltaX, deltaY);
        public void Resize(int widthPx, int heightPx) => inner.Resize(widthPx, heightPx);

        public void SetPixelDensity(float density) => inner.SetPixelDensity(density);
        public void FindNext(string text) => inner.FindNext(text);
        public void FindPrevious(string text) => inner.FindPrevious(text);
        public void ClearFindMatches() => inner.ClearFindMatches();
        public void EnableViewUpdates() => inner.EnableViewUpdates();
        public void DisableViewUpdates() => inner.DisableViewUpdates();
        public void CreateVideoPlayerAndPlay(string context) => inner.CreateVideoPlayerAndPlay(context);
        /// <summary>
        /// The fake stays in Created after this, so its calls can still be examined.
        /// </summary>
        public void Destroy() => inner.Destroy();
    }
}
