/*
 * Checks the list of sites whose pages may not start immersive sessions. Sites are compared by
 * origin, so blocking one address covers each page of that scheme, host and port, and http and
 * https count as different sites. An address that is no web site makes ToOrigin throw, while
 * Allows simply answers false.
 */
namespace Gantrel.Tests.Immersive;

using Gantrel.Platform.Desktop.Immersive;

public sealed class ImmersiveSitesTests
{
    [Theory]
    [InlineData("https://Example.com/games/vr?level=2", "https://example.com")]
    [InlineData("https://example.com:443/", "https://example.com")]
    [InlineData("http://127.0.0.1:8080/fixture.html", "http://127.0.0.1:8080")]
    [InlineData("  https://example.com  ", "https://example.com")]
    public void A_site_is_kept_as_the_origin_a_page_reports(string site, string origin)
    {
        // Path, query and surrounding blanks are dropped, the host is put in lower case, and the
        // port stays only where it is not the scheme's default.
        Assert.Equal(origin, ImmersiveSites.ToOrigin(site));
    }

    [Theory]
    [InlineData("example.com")]
    [InlineData("file:///home/user/vr.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Anything_that_names_no_web_site_is_a_clear_error(string site)
    {
        // A bare host name is refused too; no scheme is assumed for it.
        var error = Assert.Throws<ArgumentException>(() => ImmersiveSites.ToOrigin(site));
        Assert.Contains("is not a web site", error.Message);
    }

    [Fact]
    public void Pages_of_a_blocked_site_may_not_start_sessions_until_it_is_allowed_again()
    {
        var sites = new ImmersiveSites(["https://blocked.example"]);
        var changes = 0;
        sites.Changed += (_, _) => changes++;

        Assert.False(sites.Allows("https://blocked.example/any/page"));
        Assert.True(sites.Allows("https://other.example/"));
        Assert.True(sites.Allows("http://blocked.example/"));
        // A page that is no web site (the browser's own pages, about:blank) never may.
        Assert.False(sites.Allows("about:blank"));
        Assert.False(sites.Allows(null));

        sites.Block("https://other.example/page");
        sites.Block("https://OTHER.example");
        Assert.False(sites.Allows("https://other.example/"));
        sites.Allow("https://blocked.example");
        Assert.True(sites.Allows("https://blocked.example/any/page"));
        Assert.Equal(["https://other.example"], sites.Blocked);
        // Blocking other.example and allowing blocked.example count once each. The second Block
        // names an origin already in the list, so it raises nothing.
        Assert.Equal(2, changes);
    }
}
