namespace Gantrel.IntegrationTests.Pages;

using Gantrel.Platform;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>The tests' browser factory, keeping the plug-in views it made so a test can look into their pages.</summary>
internal sealed class RecordingWebViewFactory(IWebViewPluginFactory inner) : IWebViewPluginFactory
{
    /// <summary>Each view with the scene object that receives its callbacks.</summary>
    public List<(string ObjectName, DesktopWebView View)> Created { get; } = [];

    public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        var view = inner.Create(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
        Created.Add((objectName, (DesktopWebView)view));
        return view;
    }

    public void GloballyEnableViewUpdates() => inner.GloballyEnableViewUpdates();

    public void GloballyDisableViewUpdates() => inner.GloballyDisableViewUpdates();
}
