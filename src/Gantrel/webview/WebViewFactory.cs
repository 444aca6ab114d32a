namespace Gantrel.WebView;


public static class WebViewFactory
{
    /// <summary>A new web view on its own scene object; its owner calls one of the Init overloads next.</summary>
    public static IWebView GetInstance() => AndroidWebView.Instantiate();

    /// <summary>Stops every web view drawing (the app is paused).</summary>
    public static void GloballyDisableViewUpdates() => AndroidWebView.GloballyDisableViewUpdates();

    public static void GloballyEnableViewUpdates() => AndroidWebView.GloballyEnableViewUpdates();
}
