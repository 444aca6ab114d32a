/*
 * Seeds the permission store with one allowed and one refused answer, then looks at them from two
 * sides: the built-in page, which may list and forget them, and a web page sending the same kinds
 * of request, which may not. The store is checked directly after each test's page work, so the
 * result doesn't rest on what the page displays. The static PluginRegistry entry links the two and
 * is cleared in Dispose.
 */
namespace Gantrel.IntegrationTests.Tabs;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.WebViews;
using Gantrel.Tabs;

/// <summary>The built-in page of site permissions lists the answers kept, and forgetting one there forgets it in the data folder.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class SitePermissionsPageTests : IDisposable
{
    private readonly TabsTestHost _host;
    private readonly SitePermissions _store;
    private WebBrowserTab? _tab;

    public SitePermissionsPageTests(BrowserFixture browser)
    {
        _host = new TabsTestHost(browser);
        _store = _host.Factory.SitePermissions!;
        _store.Remember("https://maps.example", "geolocation", allow: true);
        _store.Remember("http://camera.example:8080", "camera", allow: false);
        // Must be in place before a tab asks for the list, as this is what exposes the seeded
        // store to the application.
        PluginRegistry.SitePermissions = new FactorySitePermissions(_host.Factory);
    }

    public void Dispose()
    {
        PluginRegistry.SitePermissions = null;
        // Removes both seeded answers whatever the test did, including the one the first test has
        // already forgotten through the page.
        _store.Forget("https://maps.example", "geolocation");
        _store.Forget("http://camera.example:8080", "camera");
        _tab?.Dispose();
        _host.Dispose();
    }

    [ChromiumFact]
    public void TheAnswersAreListedAsTextAndOneCanBeForgotten()
    {
        var (tab, view) = _host.CreateTab();
        _tab = tab;
        tab.LoadUrl(_host.ViewportUi.SitePermissionsTab.Url);
        _host.WaitUntil(() => _host.Evaluate(view, "document.querySelectorAll('.permission').length") == "2", "the answers are listed");

        // The camera site comes first although it was remembered second, so the list does not
        // follow the order of storing. The wording carries the answer: false reads "May not use",
        // true reads "May know".
        Assert.Equal(
            "[\"http://camera.example:8080|May not use your camera\",\"https://maps.example|May know your location\"]",
            _host.Evaluate(view, "[...document.querySelectorAll('.permission')].map((e) => e.querySelector('.permission-site').textContent + '|' + e.querySelector('.permission-what').textContent)"));

        // The origin attribute picks out one entry, so the other must survive the click.
        _host.Evaluate(view, "document.querySelector('[data-origin=\"https://maps.example\"] .forget').click()");

        _host.WaitUntil(() => _host.Evaluate(view, "document.querySelectorAll('.permission').length") == "1", "the answer is gone from the list");
        // Null means that no answer is kept, which differs from the false of a refusal that is
        // still remembered.
        Assert.Null(_store.Answer("https://maps.example", "geolocation"));
        Assert.False(_store.Answer("http://camera.example:8080", "camera"));
    }

    [ChromiumFact]
    public void AWebPageGetsNoPermissionsAndCannotForgetOne()
    {
        // Talks to the bridge object directly, and names an answer that really exists, so a forget
        // request that got through would change the store.
        _host.Server.AddPage("/web/sneaky.html", """
            <title>Sneaky</title>
            <script>
            window.answered = false;
            _HalvaneBridge.sendMessage({ type: 'SITE_PERMISSIONS_REQUEST', responseId: 'r1' }).then(() => answered = true);
            _HalvaneBridge.sendMessage({ type: 'SITE_PERMISSION_FORGET_REQUEST', responseId: 'r2', origin: 'https://maps.example', permission: 'geolocation' });
            </script>
            """);
        var (tab, view) = _host.CreateTab();
        _tab = tab;
        tab.LoadUrl(_host.Server.Url("/web/sneaky.html"));
        _host.WaitForPage(tab, _host.Server.Url("/web/sneaky.html"), "Sneaky");
        // Both requests leave while the page loads; these frames give a reply or a removal time to
        // happen before the checks.
        _host.StepFor(TimeSpan.FromMilliseconds(500));

        Assert.Equal("false", _host.Evaluate(view, "answered"));
        Assert.True(_store.Answer("https://maps.example", "geolocation"));
    }
}
