/*
 * Checks the browser's permission prompt from the page's request to the stored answer. A test
 * starts one of the page's functions, waits for the prompt, clicks an overlay button and reads
 * `window.outcome`, which the page's own callbacks set. Start builds a factory and a view on the
 * test's data folder and loads the page; Restart disposes the pair and builds another on the same
 * folder, which is what carries an answer over. The file in that folder is also read and spoiled
 * directly.
 */
namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>Sites ask before they use a permission; the answer is kept for the site in the data folder.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class PermissionTests : IDisposable
{
    // Each call's outcome lands in window.outcome.
    private const string PAGE = """
        <title>Permissions</title>
        <script>
        window.outcome = null;
        window.locate = () => navigator.geolocation.getCurrentPosition(() => outcome = 'position', (e) => outcome = 'error ' + e.code);
        window.notify = () => Notification.requestPermission().then((r) => outcome = r);
        window.film = () => navigator.mediaDevices.getUserMedia({ video: true, audio: true }).then(() => outcome = 'stream', (e) => outcome = e.name);
        </script>
        """;

    private readonly BrowserFixture _browser;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has an empty folder and no
    /// earlier answer can decide it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("gantrel-permissions-").FullName;
    private DesktopWebViewFactory _factory;
    private WebViewHarness _view;

    public PermissionTests(BrowserFixture browser)
    {
        _browser = browser;
        _browser.Server.AddPage("/permissions/page.html", PAGE);
        (_factory, _view) = Start();
    }

    private (DesktopWebViewFactory, WebViewHarness) Start()
    {
        var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { DataFolder = _data });
        var view = new WebViewHarness(factory, width: 600, height: 500);
        Assert.True(view.Load(_browser.Server.Url("/permissions/page.html")));
        return (factory, view);
    }

    /// <summary>
    /// The view goes before the factory it was made from. The page is loaded afresh, so `outcome`
    /// is null again and cannot be mistaken for the earlier answer.
    /// </summary>
    private void Restart()
    {
        _view.Dispose();
        _factory.Dispose();
        (_factory, _view) = Start();
    }

    public void Dispose()
    {
        _view.Dispose();
        _factory.Dispose();
        BrowserFixture.DeleteFolder(_data);
    }

    /// <summary>
    /// The callbacks run some time after the click, so the value is read only once it is no longer
    /// null.
    /// </summary>
    private string Outcome()
    {
        _view.WaitForPage("outcome !== null");
        return _view.Evaluate<string>("outcome");
    }

    /// <summary>
    /// The geolocation codes tell the two answers apart: 1 is permission denied, 2 is position
    /// unavailable, which a page gets only once it has been allowed to ask.
    /// </summary>
    [ChromiumTheory]
    [InlineData("locate()", "know your location", "Allow", "error 2")] // allowed, but this machine knows no position
    [InlineData("locate()", "know your location", "Block", "error 1")]
    [InlineData("notify()", "show notifications", "Allow", "granted")]
    [InlineData("notify()", "show notifications", "Block", "denied")]
    public void TheSiteIsNamedAndTheAnswerDecides(string call, string wants, string answer, string outcome)
    {
        // `void` drops the promise that `notify()` returns, so the evaluation has nothing to wait
        // for while the prompt is still unanswered.
        _view.Evaluate($"void {call}");

        _view.WaitForPrompt("permission");
        Assert.Contains($"http://127.0.0.1:{_browser.Server.Port} wants to {wants}", _view.OverlayText(), StringComparison.Ordinal);
        _view.ClickOverlay("button", answer);

        Assert.Equal(outcome, Outcome());
    }

    /// <summary>
    /// One `getUserMedia` call wants both devices, and a single click answers for both. A refusal
    /// would reject with `NotAllowedError` instead.
    /// </summary>
    [ChromiumFact]
    public void CameraAndMicrophoneAreAskedForTogetherAndAnAllowedOneIsNoRefusal()
    {
        _view.Evaluate("void film()");
        _view.WaitForPrompt("permission");
        Assert.Contains("wants to use your camera and use your microphone", _view.OverlayText(), StringComparison.Ordinal);
        _view.ClickOverlay("button", "Allow");

        // This machine has neither: the page hears that, not a refusal.
        Assert.Equal("NotFoundError", Outcome());
    }

    [ChromiumFact]
    public void TheAnswerIsKeptForTheSiteAfterARestart()
    {
        _view.Evaluate("void notify()");
        _view.WaitForPrompt("permission");
        _view.ClickOverlay("button", "Allow");
        Assert.Equal("granted", Outcome());

        Restart();
        _view.Evaluate("void notify()");

        // No one clicks here: an outcome can only arrive if the stored answer was used without a
        // prompt.
        Assert.Equal("granted", Outcome());
        Assert.False(_view.Desktop.Prompts.IsOpen);
        Assert.Contains($"\"http://127.0.0.1:{_browser.Server.Port}\"", File.ReadAllText(Path.Combine(_data, SitePermissions.FILE_NAME)), StringComparison.Ordinal);
    }

    [ChromiumFact]
    public void AnUnreadableAnswersFileIsKeptAsideAndSitesAreAskedAgain()
    {
        // Both are disposed before the file is overwritten, so the next Start is what meets the
        // broken text.
        _view.Dispose();
        _factory.Dispose();
        File.WriteAllText(Path.Combine(_data, SitePermissions.FILE_NAME), "{ not json");
        (_factory, _view) = Start();

        _view.Evaluate("void notify()");
        _view.WaitForPrompt("permission");
        _view.ClickOverlay("button", "Block");

        Assert.Equal("denied", Outcome());
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(_data, SitePermissions.FILE_NAME + ".unreadable")));
    }

    [ChromiumFact]
    public void PageScriptCannotAskInTheBrowsersName()
    {
        Assert.Equal("\"undefined\"", _view.Evaluate($"typeof window.{PermissionRequests.BINDING}"));
    }
}
