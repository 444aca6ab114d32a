using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// Sites and proxies that answer a page's document with 401 or 407 and a sign-in challenge (Basic,
/// Digest and the others the browser speaks): documents are passed through the browser's request
/// interception, which is the only way to hear of such challenges. Credentials known for the site and realm in this run answer at
/// once; otherwise the user is asked, naming the host and the realm. Cancel lets the site's own 401 page
/// show. Credentials that the site turned down are forgotten, and the user is asked again.
/// </summary>
internal sealed class HttpSignIn
{
    private readonly object _gate = new();
    private readonly PagePrompts _prompts;
    private readonly SessionCredentials _credentials;
    private readonly ViewCallbacks _view;
    // Requests that were answered with remembered credentials once; asked again, those were wrong.
    private readonly HashSet<string> _answeredFromMemory = new(StringComparer.Ordinal);

    public HttpSignIn(PagePrompts prompts, SessionCredentials credentials, ViewCallbacks view)
    {
        _prompts = prompts;
        _credentials = credentials;
        _view = view;
    }

    /// <summary>
    /// What the page must be told for sign-ins to reach us: its documents' requests pass through us,
    /// untouched. Only documents: each request held costs a round trip, and the parts of a page come
    /// from the place the user signed into, which the browser then answers itself.
    /// </summary>
    public static object FetchParameters => new { patterns = new[] { new { urlPattern = "*", resourceType = "Document" } }, handleAuthRequests = true };

    public void RequestPaused(WebViewPage page, JsonElement parameters)
    {
        var requestId = ChromiumBrowser.GetString(parameters, "requestId");
        if (requestId != null)
        {
            Send(page, "Fetch.continueRequest", new { requestId });
        }
    }

    public void AuthRequired(WebViewPage page, JsonElement parameters)
    {
        var requestId = ChromiumBrowser.GetString(parameters, "requestId");
        if (requestId == null || !parameters.TryGetProperty("authChallenge", out var challenge))
        {
            return;
        }
        var origin = ChromiumBrowser.GetString(challenge, "origin") ?? "";
        var realm = ChromiumBrowser.GetString(challenge, "realm") ?? "";
        var proxy = ChromiumBrowser.GetString(challenge, "source") == "Proxy";
        bool askedBefore;
        lock (_gate)
        {
            askedBefore = !_answeredFromMemory.Add(requestId);
        }
        if (askedBefore)
        {
            _credentials.Forget(origin, realm, proxy);
        }
        else if (_credentials.For(origin, realm, proxy) is { } known)
        {
            Provide(page, requestId, known);
            return;
        }
        var host = Uri.TryCreate(origin, UriKind.Absolute, out var uri) ? uri.Authority : origin;
        var details = new { host, realm, proxy, secure = uri?.Scheme == "https", scheme = ChromiumBrowser.GetString(challenge, "scheme") };
        _prompts.Open(new PagePrompt("auth", details, page,
            answer =>
            {
                if (answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("accept", out var accept) && accept.ValueKind == JsonValueKind.True)
                {
                    var credential = new Credential(ChromiumBrowser.GetString(answer, "user") ?? "", ChromiumBrowser.GetString(answer, "password") ?? "");
                    _credentials.Remember(origin, realm, proxy, credential);
                    Provide(page, requestId, credential);
                }
                else
                {
                    Send(page, "Fetch.continueWithAuth", new { requestId, authChallengeResponse = new { response = "CancelAuth" } });
                }
            },
            () => Send(page, "Fetch.continueWithAuth", new { requestId, authChallengeResponse = new { response = "CancelAuth" } }))
        {
            TakesText = true,
        });
    }

    private void Provide(WebViewPage page, string requestId, Credential credential) =>
        Send(page, "Fetch.continueWithAuth", new
        {
            requestId,
            authChallengeResponse = new { response = "ProvideCredentials", username = credential.User, password = credential.Password },
        });

    private void Send(WebViewPage page, string method, object parameters)
    {
        if (page.Session.IsDetached || page.Dead)
        {
            return;
        }
        // Only the method goes into a failure's report: the parameters may hold a password.
        _view.Observe(page.Session.SendAsync(method, parameters), method);
    }
}
