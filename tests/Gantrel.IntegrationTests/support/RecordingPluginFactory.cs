namespace Gantrel.IntegrationTests.Support;

using Gantrel.Platform;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>The real web view factory, keeping hold of the views it made so that tests can read their pages.</summary>
internal sealed class RecordingPluginFactory(DesktopWebViewFactory inner) : IWebViewPluginFactory
{
    public List<DesktopWebView> Created { get; } = new();

    public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        var view = (DesktopWebView)inner.Create(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
        Created.Add(view);
        return view;
    }

    public void GloballyEnableViewUpdates() => inner.GloballyEnableViewUpdates();

    public void GloballyDisableViewUpdates() => inner.GloballyDisableViewUpdates();
}
