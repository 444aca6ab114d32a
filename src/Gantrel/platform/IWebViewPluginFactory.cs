namespace Gantrel.Platform;


/// <summary>Creates plug-in web views, and holds the two switches that act on all of them.</summary>
public interface IWebViewPluginFactory
{
    /// <param name="objectName">scene object that receives the callbacks</param>
    /// <param name="textureHandle">native texture the page draws into</param>
    /// <param name="videoLayerTextureHandle">native texture for the page's video, or 0</param>
    IWebViewPlugin Create(string objectName, int textureHandle, int widthPx, int heightPx, int videoLayerTextureHandle);

    void GloballyEnableViewUpdates();

    void GloballyDisableViewUpdates();
}
