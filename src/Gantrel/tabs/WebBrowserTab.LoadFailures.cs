namespace Gantrel.Tabs;

using Gantrel.Shared;
using Gantrel.WebView;

// A page that could not be loaded: the error page stands in its place, but the tab keeps the address that
// failed (the address bar and back/forward show it) and Reload tries that address again.
public partial class WebBrowserTab
{
    // The address whose load failed and whose error page the tab shows or is about to; null otherwise.
    private string? _failedUrl;
    // The last address the tab asked its web view for, for a failure that does not say its own.
    private string? _requestedUrl;

    /// <summary>The address of the error page for a failure of the URL: what failed, how, and for a search the phrase.</summary>
    internal static string ErrorPageUrl(string errorPageBase, string searchUrlPrefix, string url, string kind)
    {
        var search = searchUrlPrefix.TrimEnd('/') + "/search?q=";
        var address = $"{errorPageBase}?url={UrlEscaper.Escape(url)}&kind={kind}";
        if (url.StartsWith(search, StringComparison.Ordinal))
        {
            var phrase = Uri.UnescapeDataString(url[search.Length..].Split('&')[0].Replace('+', ' '));
            address += "&search=" + UrlEscaper.Escape(phrase);
        }
        return address;
    }

    /// <summary>Shows the error page for the failure; false when the failed address is unknown or a built-in page.</summary>
    private bool ShowErrorPageFor(LoadFailure failure)
    {
        var url = failure.Url ?? _requestedUrl;
        url = url == null ? null : DisplayedAddress.WithoutCredentials(url);
        if (string.IsNullOrEmpty(url) || IsBuiltInPageUrl(url))
        {
            return false;
        }
        _failedUrl = url;
        _webView.LoadUrl(ErrorPageUrl(_viewportUi.ErrorTab.Url, _appConfig.WebSearchUrlPrefix, url, failure.Kind));
        return true;
    }

    /// <summary>
    /// A URL report while a failure stands. The error page's arrival shows the failed address in its
    /// place; the failed address arriving (a retry that worked) is the visit it was meant to be. Returns
    /// whether the report was handled; any other address ends the failure and is an ordinary report.
    /// </summary>
    private bool HandleUrlDuringFailure(UrlAction action)
    {
        var failed = _failedUrl!;
        var url = action.Url ?? "";
        var errorPage = _viewportUi.ErrorTab.Url;
        if (url.StartsWith(errorPage + "?", StringComparison.Ordinal) || url == errorPage)
        {
            if (_url != failed)
            {
                ShowFailedAddress(failed);
            }
            return true;
        }
        _failedUrl = null;
        if (url != failed)
        {
            return false;
        }
        _restoresUnderway.Clear();
        RecordVisit(action, "");
        Type = TabType.Default;
        return true;
    }

    private void ShowFailedAddress(string failed)
    {
        _url = failed;
        var status = _tabHistoryNavigator.Add(new UrlAction(failed, "", UrlActionType.Load));
        var types = new List<TabStateChangeType>();
        if (status.CanGoBackChanged)
        {
            types.Add(TabStateChangeType.CanGoBack);
        }
        if (status.CanGoForwardChanged)
        {
            types.Add(TabStateChangeType.CanGoForward);
        }
        types.Add(TabStateChangeType.Url);
        OnStateChanged(new TabStateChangeEventArgs(types, State));
    }
}
