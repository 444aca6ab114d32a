using System.Text.Json;

namespace Gantrel.WebView;

/// <summary>
/// Why a page could not be loaded: the address that failed and the browser's own reason
/// ("net::ERR_CONNECTION_REFUSED" and the like). Raised with the web view's <see cref="IWebView.PageLoadFailed"/>;
/// either may be unknown (null) when the platform did not say.
/// </summary>
public class LoadFailure : EventArgs
{
    /// <summary>The failure kinds the error page tells apart, as it names them in its address.</summary>
    public const string REFUSED = "refused";
    public const string NAME_NOT_FOUND = "name";
    public const string TIMED_OUT = "timeout";
    public const string PORT_BLOCKED = "port";
    public const string OFFLINE = "offline";
    public const string OTHER = "other";

    public LoadFailure(string? url, string? error)
    {
        Url = url;
        Error = error;
    }

    public string? Url { get; }

    public string? Error { get; }

    /// <summary>What kind of failure it was, from the browser's reason.</summary>
    public string Kind => Error switch
    {
        "net::ERR_CONNECTION_REFUSED" or "net::ERR_CONNECTION_RESET" or "net::ERR_CONNECTION_CLOSED" or "net::ERR_EMPTY_RESPONSE" => REFUSED,
        "net::ERR_NAME_NOT_RESOLVED" or "net::ERR_NAME_RESOLUTION_FAILED" => NAME_NOT_FOUND,
        "net::ERR_CONNECTION_TIMED_OUT" or "net::ERR_TIMED_OUT" => TIMED_OUT,
        "net::ERR_UNSAFE_PORT" => PORT_BLOCKED,
        "net::ERR_INTERNET_DISCONNECTED" or "net::ERR_NETWORK_CHANGED" or "net::ERR_ADDRESS_UNREACHABLE" or "net::ERR_NETWORK_ACCESS_DENIED" => OFFLINE,
        _ => OTHER,
    };

    /// <summary>
    /// Reads the platform's failure argument, a JSON object {"url", "error"}. Anything else (the empty text
    /// older platforms send) is a failure of unknown address and reason.
    /// </summary>
    public static LoadFailure Parse(string? argument)
    {
        if (string.IsNullOrEmpty(argument) || argument[0] != '{')
        {
            return new LoadFailure(null, null);
        }
        try
        {
            using var document = JsonDocument.Parse(argument);
            var root = document.RootElement;
            return new LoadFailure(Text(root, "url"), Text(root, "error"));
        }
        catch (JsonException)
        {
            return new LoadFailure(null, null);
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
