namespace Gantrel.IntegrationTests.keyboards;

/// <summary>The browser's web views, remembered so that a test can look into the keyboard's page.</summary>
internal sealed class RememberingPluginFactory(IWebViewPluginFactory inner) : IWebViewPluginFactory
{
    public List<IWebViewPlugin> Created { get; } = new();

    public IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle)
    {
        var view = inner.Create(objectName, textureHandle, widthPx, heightPx, videoLayerTextureHandle);
        Created.Add(view);
        return view;
    }

    public void GloballyEnableViewUpdates() => inner.GloballyEnableViewUpdates();

    public void GloballyDisableViewUpdates() => inner.GloballyDisableViewUpdates();
}
