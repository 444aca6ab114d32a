using System.Globalization;

namespace Gantrel.Tests.Shared;

using Gantrel.Shared;

public sealed class DisplayedAddressTests
{
    private static readonly IdnMapping Idn = new();

    [Theory]
    [InlineData("http://www.bank.example@127.0.0.1/login", "http://127.0.0.1/login")]
    [InlineData("https://user:pass@example.com:8080/p?next=a@b#c@d", "https://example.com:8080/p?next=a@b#c@d")]
    [InlineData("http://a@b@c.example/", "http://c.example/")]
    [InlineData("http://example.com/path@x", "http://example.com/path@x")]
    [InlineData("http://example.com?who=a@b", "http://example.com?who=a@b")]
    [InlineData("mailto:someone@example.org", "mailto:someone@example.org")]
    [InlineData("viewport://history", "viewport://history")]
    [InlineData("", "")]
    public void CredentialsAreNeverPartOfTheAddress(string url, string expected)
    {
        Assert.Equal(expected, DisplayedAddress.WithoutCredentials(url));
    }

    [Theory]
    // One script to a label: shown in its own letters.
    [InlineData("bücher.de", true)]
    [InlineData("пример.рф", true)]
    [InlineData("日本語.jp", true)]
    [InlineData("ドメイン名例.jp", true)]
    [InlineData("한국어.kr", true)]
    // Latin mixed with Cyrillic or Greek look-alikes: the "xn--" form stays.
    [InlineData("\u0430pple.com", false)]
    [InlineData("p\u0430ypal.com", false)]
    [InlineData("g\u03BFogle.com", false)]
    [InlineData("\u0430\u03B1.com", false)]
    public void InternationalHostsArePlainOnlyWhenEachLabelKeepsToOneScript(string host, bool plain)
    {
        var ascii = Idn.GetAscii(host);
        var shown = DisplayedAddress.ForAddressBar($"https://{ascii}:8443/ä?q=1");

        Assert.Equal($"https://{(plain ? host : ascii)}:8443/ä?q=1", shown);
    }

    [Theory]
    [InlineData("http://user:pw@xn--bcher-kva.de/", "http://bücher.de/")]
    [InlineData("http://[::1]:8080/x", "http://[::1]:8080/x")]
    [InlineData("http://127.0.0.1:8321/info.html", "http://127.0.0.1:8321/info.html")]
    [InlineData("http://xn--broken-.example/", "http://xn--broken-.example/")]
    [InlineData("about:blank", "about:blank")]
    public void TheAddressBarShowsTheHostPlainAndWithoutCredentials(string url, string expected)
    {
        Assert.Equal(expected, DisplayedAddress.ForAddressBar(url));
    }
}
