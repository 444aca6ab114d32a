/*
 * Creates fake plug-in views and keeps them in Created in the order of creation, so a test can
 * reach the plug-in behind a view it initialised. The global switches are logged here because they
 * belong to no single view.
 */
namespace Gantrel.Tests.WebView;

using Gantrel.Platform;

public sealed class FakeWebViewPluginFactory : IWebViewPluginFactory
{
    public List<FakeWebViewPlugin> Created { get; } = new();

    /// <summary>Calls of the two switches that act on every web view, by the plug-in's names.</summary>
    public List<string> GlobalCalls { get; } = new();

    public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        var plugin = new FakeWebViewPlugin(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
        Created.Add(plugin);
        return plugin;
    }

    public void GloballyEnableViewUpdates() => GlobalCalls.Add("globallyEnableViewUpdates");

    public void GloballyDisableViewUpdates() => GlobalCalls.Add("globallyDisableViewUpdates");
}
