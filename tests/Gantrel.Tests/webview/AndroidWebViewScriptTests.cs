/*
 * Checks the script text that a view hands to the plug-in for messages and navigation. Messages go
 * in as object literals, while a URL action goes in as JSON inside a single-quoted script string,
 * and so is escaped twice. Each test makes one call and takes its text through Script. The
 * round-trip theory then undoes both layers as a page would, first with
 * DecodeSingleQuotedScriptString and then with a JSON parser.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gantrel.Tests.WebView;

using Gantrel.Shared;

public sealed class AndroidWebViewScriptTests : WebViewTestBase
{
    private const string NAVIGATE_PREFIX = "_HalvaneBrowserAgent.navigateToUrl(JSON.parse('";
    private const string NAVIGATE_SUFFIX = "'));";

    [Fact]
    public void SendMessagePassesTheMessageAsAnObjectLiteral()
    {
        var (view, plugin) = CreateWebView();

        view.SendMessage("{\"type\":\"X\"}");

        // Not quoted: the page's listener receives an object, not a JSON string.
        Assert.Equal("_HalvaneBridge.emit('messageReceived', {\"type\":\"X\"})", Script(plugin));
    }

    [Fact]
    public void RespondToMessagePassesTheAnswerAsAnObjectLiteral()
    {
        var (view, plugin) = CreateWebView();

        view.RespondToMessage("{\"type\":\"\",\"responseId\":\"r-1\"}");

        Assert.Equal("_HalvaneBridge.respondToEvent({\"type\":\"\",\"responseId\":\"r-1\"})", Script(plugin));
    }

    /// <summary>
    /// JSON leaves an apostrophe alone, but here it would close the surrounding script string, so
    /// it must arrive as a backslash and an apostrophe.
    /// </summary>
    [Fact]
    public void NavigateToUrlEscapesAnApostropheInsideTheQuotedJson()
    {
        var (view, plugin) = CreateWebView();

        view.NavigateToUrl(new UrlAction("https://example.org/a", "It's here", UrlActionType.PushState));

        Assert.Equal(
            "_HalvaneBrowserAgent.navigateToUrl(JSON.parse('{\"Url\":\"https://example.org/a\",\"Title\":\"It\\'s here\",\"Type\":\"PUSH_STATE\"}'));",
            Script(plugin));
    }

    /// <summary>
    /// Comparing the decoded values leaves the choice of escapes open. For a title with a quote,
    /// JSON writes \" and the script string must hold \\"; decoding gives \" again, which the
    /// parser reads as the plain quote. With the backslash not doubled, the decoder would drop it
    /// and the JSON would end its string early.
    /// </summary>
    [Theory]
    [InlineData("It's here")]
    [InlineData("''")]
    [InlineData("say \"hi\"")] // the JSON's \" must survive the script string
    [InlineData("C:\\temp\\'x'")]
    [InlineData("two\nlines\ttabbed")]
    [InlineData("é ü 漢字 \u2028 </script>")]
    public void NavigateToUrlGivesThePageTheExactUrlAction(string title)
    {
        var (view, plugin) = CreateWebView();

        view.NavigateToUrl(new UrlAction("https://example.org/?q='1'&r=\"2\"", title, UrlActionType.Load));

        var script = Script(plugin);
        // Both ends are checked first, because the slice below cuts by length alone.
        Assert.StartsWith(NAVIGATE_PREFIX, script);
        Assert.EndsWith(NAVIGATE_SUFFIX, script);
        var json = DecodeSingleQuotedScriptString(script[NAVIGATE_PREFIX.Length..^NAVIGATE_SUFFIX.Length]);
        // System.Text.Json skips public fields unless IncludeFields is set.
        var received = JsonSerializer.Deserialize<UrlAction>(json, new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal("https://example.org/?q='1'&r=\"2\"", received.Url);
        Assert.Equal(title, received.Title);
        Assert.Equal(UrlActionType.Load, received.Type);
    }

    /// <summary>
    /// A null title or type must become an empty string, not the JSON literal null and not a
    /// missing key.
    /// </summary>
    [Fact]
    public void NavigateToUrlWritesMissingTextsAsEmptyStrings()
    {
        var (view, plugin) = CreateWebView();

        // Entries read back from the history carry no action type.
        view.NavigateToUrl(new UrlAction("https://example.org/", null, null));

        Assert.Equal(NAVIGATE_PREFIX + "{\"Url\":\"https://example.org/\",\"Title\":\"\",\"Type\":\"\"}" + NAVIGATE_SUFFIX, Script(plugin));
    }

    /// <summary>
    /// Returns the script of the only call made. A second call, or one other than
    /// executeJavaScript, fails the test here.
    /// </summary>
    private static string Script(FakeWebViewPlugin plugin)
    {
        var call = Assert.Single(plugin.Calls);
        Assert.Equal("executeJavaScript", call.Name);
        return (string)call.Args[0];
    }

    /// <summary>
    /// What a script engine makes of the inside of '…': fails where the text would end the string early
    /// or break the line, as it would be a syntax error in the page.
    /// </summary>
    private static string DecodeSingleQuotedScriptString(string literal)
    {
        var result = new StringBuilder();
        for (var i = 0; i < literal.Length; i++)
        {
            var c = literal[i];
            if (c == '\'')
            {
                // Assert.Fail throws, so decoding stops at the first character that would break
                // the script.
                Assert.Fail($"An unescaped apostrophe at {i} ends the script string early: {literal}");
            }
            if (c is '\n' or '\r')
            {
                Assert.Fail($"A line break at {i} is a syntax error inside a script string: {literal}");
            }
            if (c != '\\')
            {
                result.Append(c);
                continue;
            }
            // Checked before the index moves on, so a trailing backslash gives this message and
            // not an index error.
            Assert.True(i + 1 < literal.Length, "The script string ends in a lone backslash.");
            var escaped = literal[++i];
            switch (escaped)
            {
                case 'n': result.Append('\n'); break;
                case 'r': result.Append('\r'); break;
                case 't': result.Append('\t'); break;
                case 'b': result.Append('\b'); break;
                case 'f': result.Append('\f'); break;
                case 'v': result.Append('\v'); break;
                case '0': result.Append('\0'); break;
                case 'u':
                    // The index stands on the u, so the four digits start one further on. Adding 4
                    // leaves it on the last digit and the loop's own step moves past it. Each
                    // escape yields one UTF-16 unit, so a surrogate pair is rebuilt from two
                    // escapes in turn.
                    result.Append((char)int.Parse(literal.Substring(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                case 'x':
                    result.Append((char)int.Parse(literal.Substring(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 2;
                    break;
                // Any other escaped character stands for itself, which covers the apostrophe, the
                // double quote and the backslash.
                default: result.Append(escaped); break;
            }
        }
        return result.ToString();
    }
}
