/*
 * Checks that an AddressBarKeyword runs its action only when its regex matches, reports whether it
 * did, and lets an exception from the action reach the caller.
 */
using System.Text.RegularExpressions;

namespace Gantrel.Tests.Browser;

using Gantrel.Browser;

public class AddressBarKeywordTests
{
    [Fact]
    public void Matching_text_runs_the_action_with_the_match_and_the_text()
    {
        var calls = new List<(string Group, string Text)>();
        var keyword = new AddressBarKeyword(new Regex(@"^\s*javascript:(.*)"), (m, t) => calls.Add((m.Groups[1].Value, t)));

        Assert.True(keyword.ExecuteActionIfMatch("  javascript:alert(1)"));
        Assert.False(keyword.ExecuteActionIfMatch("alert(1)"));

        // Group 1 has lost the leading spaces and the prefix, while the text arrives as typed. The
        // single entry shows that the second call ran nothing.
        Assert.Equal(new[] { ("alert(1)", "  javascript:alert(1)") }, calls);
    }

    [Fact]
    public void A_failing_action_fails_the_call()
    {
        var keyword = new AddressBarKeyword(new Regex("^x$"), (_, _) => throw new InvalidOperationException("broken"));

        Assert.Equal("broken", Assert.Throws<InvalidOperationException>(() => keyword.ExecuteActionIfMatch("x")).Message);
    }
}
