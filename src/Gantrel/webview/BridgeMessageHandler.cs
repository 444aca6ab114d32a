using System.Text.Json;
using System.Text.RegularExpressions;

namespace Gantrel.WebView;

using Gantrel.Shared;

/// <summary>
/// Sorts the messages that come out of a page: title changes, URL changes, and everything else, which is
/// passed on unchanged for the web view's owner to read.
/// </summary>
public class BridgeMessageHandler
{
    // Packaged pages report the file they were loaded from; these two forms turn back into the
    // "viewport://" address the rest of the system knows them by. The leading ".*" is greedy, so the
    // last "static/" or "viewport-ui/" of the URL counts.
    private static readonly Regex StaticPageUrl = new(".*static/([a-zA-Z]*).html(.*)$", RegexOptions.CultureInvariant);
    private static readonly Regex ViewportUiUrl = new(".*viewport-ui/index.html#/(.*)", RegexOptions.CultureInvariant);

    private const string FILE_URL_PREFIX = "file://";
    private const string VIEWPORT_URL_FORMAT = "viewport://{0}{1}";

    public event EventHandler<EventArgs<string>>? MessageEmitted;

    public event EventHandler<EventArgs<string>>? TitleChanged;

    public event EventHandler<UrlChangedEventArgs>? UrlChanged;

    /// <summary>
    /// Raises one event for the message. A text that is not a JSON object of the expected shape throws
    /// <see cref="JsonException"/> and raises nothing.
    /// </summary>
    public void HandleMessage(string serializedMessage)
    {
        var type = BridgeMessage.ParseType(serializedMessage);
        switch (type)
        {
            case BridgeMessageType.TITLE_CHANGED:
                // A title message without a value means the page has no title.
                OnTitleChanged(new EventArgs<string>(StringBridgeMessage.ParseValue(serializedMessage) ?? ""));
                break;
            case BridgeMessageType.URL_CHANGED:
                _handleUrlChange(serializedMessage);
                break;
            default:
                OnMessageEmitted(new EventArgs<string>(serializedMessage));
                break;
        }
    }

    protected virtual void OnMessageEmitted(EventArgs<string> e) => MessageEmitted?.Invoke(this, e);

    protected virtual void OnTitleChanged(EventArgs<string> e) => TitleChanged?.Invoke(this, e);

    protected virtual void OnUrlChanged(UrlChangedEventArgs e) => UrlChanged?.Invoke(this, e);

    private void _handleUrlChange(string serializedMessage)
    {
        var urlAction = BridgeJson.Deserialize<UrlChangedMessage>(serializedMessage).urlAction;
        var url = urlAction?.Url
            ?? throw new JsonException("A URL_CHANGED message must carry urlAction.Url; the message was dropped.");
        // Any other local file is reported as the file it is: the tab decides the page's privileges from
        // this address, so a document must never be left standing under the address of the one before it.
        if (url.StartsWith(FILE_URL_PREFIX, StringComparison.Ordinal) && ToViewportUrl(url) is { } viewportUrl)
        {
            urlAction.Url = viewportUrl;
        }
        OnUrlChanged(new UrlChangedEventArgs(urlAction));
    }

    private static string? ToViewportUrl(string fileUrl)
    {
        var match = StaticPageUrl.Match(fileUrl);
        if (!match.Success)
        {
            match = ViewportUiUrl.Match(fileUrl);
        }
        if (!match.Success)
        {
            return null;
        }
        var page = match.Groups[1].Value;
        var rest = match.Groups.Count > 2 ? match.Groups[2].Value : "";
        return string.Format(VIEWPORT_URL_FORMAT, page, rest);
    }
}
