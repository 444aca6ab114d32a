namespace Gantrel.Tests.Browser;

using Gantrel.Browser;

public class AddressBarUrlTests
{
    [Theory]
    // Built-in pages the user may type are loaded as typed.
    [InlineData("viewport://home", "viewport://home")]
    [InlineData("viewport://help", "viewport://help")]
    [InlineData("viewport://history", "viewport://history")]
    [InlineData("viewport://message?message=x", "viewport://message?message=x")]
    // The ones not meant for typing have no period and are searched.
    [InlineData("viewport://error", null)]
    [InlineData("viewport://chrome", null)]
    [InlineData("viewport://keyboard", null)]
    [InlineData("viewport://Home", null)]
    [InlineData(" viewport://home", null)]
    // Without a period, or with an empty first or second piece: searched.
    [InlineData("hello", null)]
    [InlineData("a.", null)]
    [InlineData(".a", null)]
    [InlineData(".a.b", null)]
    [InlineData("a..b", null)]
    [InlineData("", null)]
    [InlineData(".", null)]
    // A period and nothing else to go on: http, host in lower case, "/" for the path.
    [InlineData("a.b", "http://a.b/")]
    [InlineData("a.b.", "http://a.b./")]
    [InlineData("Example.COM", "http://example.com/")]
    [InlineData("example.com/Path?Q=1#F", "http://example.com/Path?Q=1#F")]
    [InlineData("www.example.com/search?q=a b", "http://www.example.com/search?q=a b")]
    // Absolute URLs keep their scheme.
    [InlineData("https://Example.com", "https://example.com/")]
    [InlineData("HTTP://a.b/x", "http://a.b/x")]
    [InlineData("ftp://files.example.org/pub", "ftp://files.example.org/pub")]
    [InlineData("mailto:someone@example.org", "mailto:someone@example.org")]
    [InlineData("foo.bar:baz", "foo.bar:baz")]
    // IPv4 addresses, with and without a port.
    [InlineData("192.168.0.1", "http://192.168.0.1/")]
    [InlineData("127.0.0.1:8080/x", "http://127.0.0.1:8080/x")]
    // A host with a period and a port is a host and port, not a scheme.
    [InlineData("example.com:8080", "http://example.com:8080/")]
    [InlineData("example.com:8080/path", "http://example.com:8080/path")]
    [InlineData("Example.com:8080/Path?x=1", "http://example.com:8080/Path?x=1")]
    [InlineData("example.com:8080?x=1", "http://example.com:8080/?x=1")]
    [InlineData("example.com:abc", "example.com:abc")]
    // Spaces where a host cannot have them: searched.
    [InlineData("a.b c", null)]
    [InlineData("what is a.b", null)]
    // Non-ASCII hosts and paths.
    [InlineData("bücher.de", "http://bücher.de/")]
    [InlineData("bücher.de/ü?x=ä", "http://bücher.de/ü?x=ä")]
    [InlineData("日本語", null)]
    // Addresses without a period: a scheme the browser loads, localhost, bracketed IPv6.
    [InlineData("localhost", "http://localhost/")]
    [InlineData("LocalHost:8080", "http://localhost:8080/")]
    [InlineData("localhost:8080/x?y=1#z", "http://localhost:8080/x?y=1#z")]
    [InlineData("http://localhost:8080/", "http://localhost:8080/")]
    [InlineData("https://intranet", "https://intranet/")]
    [InlineData("  http://localhost  ", "http://localhost/")]
    [InlineData("[::1]", "http://[::1]/")]
    [InlineData("[::1]:8321/page", "http://[::1]:8321/page")]
    [InlineData("[2001:db8::7]:80", "http://[2001:db8::7]/")]
    [InlineData("file:///etc/hosts", "file:///etc/hosts")]
    [InlineData("FILE:///tmp/x", "file:///tmp/x")]
    [InlineData("data:text/html,<h1>Hi there</h1>", "data:text/html,<h1>Hi there</h1>")]
    [InlineData("about:blank", "about:blank")]
    [InlineData("view-source:http://localhost:8080/", "view-source:http://localhost:8080/")]
    [InlineData("view-source:example.com", "view-source:http://example.com/")]
    [InlineData("view-source:127.0.0.1:8080/x", "view-source:http://127.0.0.1:8080/x")]
    // Not addresses after all: searched.
    [InlineData("localhosts", null)]
    [InlineData("localhost:port", null)]
    [InlineData("http://", null)]
    [InlineData("data:no comma", null)]
    [InlineData("about:", null)]
    [InlineData("view-source:javascript:alert(1)", null)]
    [InlineData("[not an address]", null)]
    // Script and the built-in pages not meant for typing are never loaded, whatever their letter case.
    [InlineData("JavaScript:alert(1).x", null)]
    [InlineData("JAVASCRIPT:fetch('//a.b')", null)]
    [InlineData("viewport://error?x=a.b", null)]
    public void Typed_text_becomes_a_url_or_a_search(string typed, string? expected)
    {
        Assert.Equal(expected, AddressBarUrl.Parse(typed));
    }

    [Theory]
    [InlineData("a b&c", "a+b%26c")]
    [InlineData("plain-text_1.2~*()", "plain-text_1.2~*()")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3B%3A%3C%3E%3D%3F%22%27%2F%5C%21%23%25%2B%24%2C%7B%7D%7C%5E%5B%5D%60")]
    [InlineData("ü", "%C3%BC")]
    [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("tab\tnew\nline\u007f", "tab%09new%0Aline%7F")]
    [InlineData("<h2 style=\"x\">Hi</h2>", "%3Ch2+style%3D%22x%22%3EHi%3C%2Fh2%3E")]
    [InlineData("", "")]
    public void Text_is_escaped_for_a_query(string text, string expected)
    {
        Assert.Equal(expected, AddressBarUrl.Escape(text));
    }

    [Theory]
    [InlineData("https://search.example", "a b&c", "https://search.example/search?q=a+b%26c")]
    [InlineData("https://search.example/", "help me", "https://search.example/search?q=help+me")]
    [InlineData("http://127.0.0.1:4000", "Help", "http://127.0.0.1:4000/search?q=Help")]
    public void Searches_go_to_the_engines_search_path(string prefix, string text, string expected)
    {
        Assert.Equal(expected, AddressBarUrl.Search(prefix, text));
    }

    [Theory]
    [InlineData("Abc", "xyz://xabcd/p", "abcd/p")]
    [InlineData("exa", "https://example.com/", "example.com/")]
    [InlineData("EXA", "https://example.com/", "example.com/")]
    [InlineData("https://exa", "https://example.com/", "https://example.com/")]
    // The text itself is never offered.
    [InlineData("https://example.com/", "https://example.com/", null)]
    [InlineData("zzz", "https://example.com/", null)]
    [InlineData("", "https://example.com/", null)]
    [InlineData("exa", null, null)]
    [InlineData("bü", "http://bücher.de/", "bücher.de/")]
    public void Completion_runs_from_the_typed_text_to_the_end_of_the_suggestion(string typed, string? url, string? expected)
    {
        Assert.Equal(expected, AddressBarUrl.Autocompletion(typed, url));
    }
}
