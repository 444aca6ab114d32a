namespace Gantrel.Platform.Desktop;

using Gantrel.Platform.Desktop.WebViews;

/// <summary>Registers the desktop implementations of the plug-in seams.</summary>
public static class DesktopPlugins
{
    /// <summary>
    /// Registers the Chromium web views, the native textures and the platform utilities. The returned
    /// factory owns the browser; dispose it when the program ends.
    /// </summary>
    public static DesktopWebViewFactory RegisterWebViews(DesktopWebViewOptions? options = null)
    {
        var factory = new DesktopWebViewFactory(options);
        PluginRegistry.WebViews = factory;
        PluginRegistry.NativeTextures = new DesktopNativeTextureCreator();
        PluginRegistry.Utils = new DesktopPlatformUtils();
        PluginRegistry.SitePermissions = new FactorySitePermissions(factory);
        PluginRegistry.Downloads = factory.Downloads;
        return factory;
    }
}
