/*
 * Runs a small site that demands HTTP Basic or Digest credentials and checks how the browser asks
 * for them, keeps them and reports the address. The constructor registers one handler for each
 * scheme; both go through Answer, which notes the `Authorization` header and replies with the
 * welcome page or a 401 challenge. The challenge brings up the sign-in dialog, which the tests
 * answer with SignIn or cancel. Unique paths and realms keep credentials from one test out of the
 * next.
 */
using System.Security.Cryptography;
using System.Text;

namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;

/// <summary>A site that asks for a sign-in gets the user's name and password through the browser's own sign-in dialog.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class SignInTests : IDisposable
{
    private const string USER = "ada";
    private const string PASSWORD = "s3cret pass";

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;
    // Each test a site and realms of its own: sign-ins are kept for the whole run of the browser.
    private readonly string _id = Guid.NewGuid().ToString("N")[..8];
    private string _site => "/auth-" + _id;
    /// <summary>
    /// One entry per request in order of arrival, null where the request carried no header.
    /// </summary>
    private readonly List<string?> _authorizations = new();

    public SignInTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory, width: 600, height: 500);
        _browser.Server.AddHandler(_site + "/basic", request => Answer(request, $"Basic realm=\"Staff area {_id}\"", BasicValid));
        // DigestValid computes with the same realm and nonce, so a change to either here has to be
        // made there too.
        _browser.Server.AddHandler(_site + "/digest", request => Answer(request,
            $"Digest realm=\"Vault {_id}\", qop=\"auth\", nonce=\"5f2b7c1d9e\", opaque=\"0a1b\", algorithm=MD5", DigestValid));
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// The `WWW-Authenticate` header is what makes the browser ask; the body of the 401 is shown
    /// only when the user declines. Additions are locked, so requests handled side by side cannot
    /// disturb the list.
    /// </summary>
    private LocalResponse Answer(LocalRequest request, string challenge, Func<LocalRequest, bool> valid)
    {
        lock (_authorizations)
        {
            _authorizations.Add(request.Header("Authorization"));
        }
        return valid(request)
            ? LocalResponse.Html("200 OK", $"<title>Inside</title><p id=who>Welcome {USER}</p>")
            : LocalResponse.Html("401 Unauthorized", "<title>Refused</title><p>The site's own refusal page</p>",
                new Dictionary<string, string> { ["WWW-Authenticate"] = challenge });
    }

    /// <summary>
    /// A request without the header compares null with the expected text and so counts as not
    /// signed in.
    /// </summary>
    private static bool BasicValid(LocalRequest request) =>
        request.Header("Authorization") == "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes($"{USER}:{PASSWORD}"));

    /// <summary>
    /// Digest never sends the password, so the expected response is worked out from the known one
    /// and the fields the browser chose (`uri`, `nc`, `cnonce`), then compared with what it sent.
    /// </summary>
    private bool DigestValid(LocalRequest request)
    {
        var header = request.Header("Authorization");
        if (header == null || !header.StartsWith("Digest ", StringComparison.Ordinal))
        {
            return false;
        }
        // Skips the seven characters of "Digest " and splits the rest into names and values. Group
        // 2 holds a quoted value, which may contain commas; group 3 holds a bare one:
        // `nc=00000001` gives `00000001`.
        var fields = System.Text.RegularExpressions.Regex.Matches(header[7..], "(\\w+)=(?:\"([^\"]*)\"|([^,\\s]*))")
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value);
        // The hex must be lower case, since the text of the first two hashes goes into the third
        // and other letters would change the result.
        static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
        var ha1 = Md5($"{fields["username"]}:Vault {_id}:{PASSWORD}");
        var ha2 = Md5($"{request.Method}:{fields["uri"]}");
        return fields["username"] == USER && fields["response"] == Md5($"{ha1}:5f2b7c1d9e:{fields["nc"]}:{fields["cnonce"]}:auth:{ha2}");
    }

    /// <summary>
    /// Expects the dialog to be open with the name field focused: the first Enter leads on to the
    /// password, the second submits.
    /// </summary>
    private void SignIn(string user, string password)
    {
        _view.Presses(user, "Enter", password, "Enter");
    }

    [ChromiumTheory]
    [InlineData("basic", "Staff area")]
    [InlineData("digest", "Vault")]
    public void TheSignInNamesTheHostAndRealmAndTheSiteGetsTheCredentials(string scheme, string realm)
    {
        // The load cannot end before the dialog is answered, so it is only started here and its
        // end is awaited after the sign-in.
        _view.View.LoadUrl(_browser.Server.Url($"{_site}/{scheme}"));

        _view.WaitForPrompt("auth");
        var text = _view.OverlayText();
        Assert.Contains($"Sign in to 127.0.0.1:{_browser.Server.Port}", text, StringComparison.Ordinal);
        Assert.Contains(realm, text, StringComparison.Ordinal);
        SignIn(USER, PASSWORD);

        _view.WaitUntil(() => _view.Count("HandleLoadFinished") > 0, "the page loaded");
        Assert.Equal("\"Welcome ada\"", _view.Evaluate("who.textContent"));
        Assert.StartsWith(scheme == "basic" ? "Basic " : "Digest ", _authorizations[^1], StringComparison.Ordinal);
    }

    [ChromiumFact]
    public void CancelShowsTheSitesOwnRefusal()
    {
        _view.View.LoadUrl(_browser.Server.Url($"{_site}/basic"));
        _view.WaitForPrompt("auth");

        _view.ClickOverlay("button", "Cancel");

        _view.WaitUntil(() => _view.Count("HandleLoadFinished") > 0, "the refusal loaded");
        Assert.Equal("\"Refused\"", _view.Evaluate("document.title"));
    }

    [ChromiumFact]
    public void WrongCredentialsAskAgainAndRightOnesAreKeptForTheRunInEveryView()
    {
        _view.View.LoadUrl(_browser.Server.Url($"{_site}/basic"));
        _view.WaitForPrompt("auth");
        // Both prompts are of kind "auth", so the first is remembered: waiting for the kind alone
        // could succeed on the old dialog and type the password into it.
        var first = _view.Desktop.Prompts.Shown;
        SignIn(USER, "wrong");
        _view.WaitUntil(() => _view.Desktop.Prompts.Shown is { Kind: "auth" } again && again != first, "the sign-in is asked again");
        SignIn(USER, PASSWORD);
        _view.WaitUntil(() => _view.Count("HandleLoadFinished") > 0, "the page loaded");

        // A second view from the same factory has never signed in itself, so a welcome without a
        // prompt shows that the credentials are shared.
        using var other = new WebViewHarness(_browser.Factory, engine: _view.Engine);
        Assert.True(other.Load(_browser.Server.Url($"{_site}/basic")));
        Assert.Equal("\"Welcome ada\"", other.Evaluate("who.textContent"));
        Assert.False(other.Desktop.Prompts.IsOpen);
    }

    [ChromiumFact]
    public void AnAddressWithCredentialsSignsInAndIsReportedWithoutThem()
    {
        // The password contains a space, which has to be escaped to stand in a URL; the server
        // accepts the sign-in only if the browser decodes it again.
        var url = _browser.Server.Url($"{_site}/digest").Replace("http://", $"http://{USER}:{Uri.EscapeDataString(PASSWORD)}@", StringComparison.Ordinal);

        Assert.True(_view.Load(url));

        Assert.Equal("\"Welcome ada\"", _view.Evaluate("who.textContent"));
        Assert.False(_view.Desktop.Prompts.IsOpen);
        Assert.Equal(_browser.Server.Url($"{_site}/digest"), _view.Desktop.PageUrl);
        // Looks for the part before the space, which reads the same in the plain and the escaped
        // form.
        Assert.All(_view.Recorder.Calls, call => Assert.DoesNotContain("s3cret", call.Argument, StringComparison.Ordinal));
    }
}
