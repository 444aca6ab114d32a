namespace Gantrel.Platform;


/// <summary>
/// Where the system gets its plug-in objects. The composition root registers the device's
/// implementations; tests register recording fakes.
/// </summary>
public static class PluginRegistry
{
    private static IWebViewPluginFactory? _webViews;
    private static INativeTextureCreator? _nativeTextures;
    private static Func<IKeyboardDetectorPlugin>? _keyboardDetectors;
    private static Func<string, ISpeechRecognizerPlugin>? _speechRecognizers;
    private static IPlatformUtilsPlugin? _utils;
    private static ISitePermissionsPlugin? _sitePermissions;
    private static IDownloadsPlugin? _downloads;

    public static IWebViewPluginFactory WebViews
    {
        get => _webViews ?? throw Missing("web view");
        set => _webViews = value;
    }

    public static INativeTextureCreator NativeTextures
    {
        get => _nativeTextures ?? throw Missing("native texture");
        set => _nativeTextures = value;
    }

    /// <summary>Creates a keyboard detector.</summary>
    public static Func<IKeyboardDetectorPlugin> KeyboardDetectors
    {
        get => _keyboardDetectors ?? throw Missing("keyboard detector");
        set => _keyboardDetectors = value;
    }

    /// <summary>Creates a speech recognizer whose callbacks go to the named object.</summary>
    public static Func<string, ISpeechRecognizerPlugin> SpeechRecognizers
    {
        get => _speechRecognizers ?? throw Missing("speech recognizer");
        set => _speechRecognizers = value;
    }

    public static IPlatformUtilsPlugin Utils
    {
        get => _utils ?? throw Missing("utilities");
        set => _utils = value;
    }

    /// <summary>The sites' permissions; a device that keeps none has no registration, and its page lists none.</summary>
    public static ISitePermissionsPlugin? SitePermissions
    {
        get => _sitePermissions;
        set => _sitePermissions = value;
    }

    /// <summary>The downloads, where the device has them; null where it has none.</summary>
    public static IDownloadsPlugin? Downloads
    {
        get => _downloads;
        set => _downloads = value;
    }

    /// <summary>Forgets every registration (tests start from nothing).</summary>
    public static void Clear()
    {
        _webViews = null;
        _nativeTextures = null;
        _keyboardDetectors = null;
        _speechRecognizers = null;
        _utils = null;
        _sitePermissions = null;
        _downloads = null;
    }

    private static InvalidOperationException Missing(string what) =>
        new($"No {what} plug-in is registered; the program's start-up must register one in PluginRegistry.");
}
