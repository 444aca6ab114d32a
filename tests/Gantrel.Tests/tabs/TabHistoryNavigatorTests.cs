namespace Gantrel.Tests.Tabs;

using Gantrel.Shared;
using Gantrel.Tabs;

public sealed class TabHistoryNavigatorTests
{
    private readonly TabHistoryNavigator _navigator = new();

    /// <summary>
    /// The title is the URL in upper case, so a test can tell that an entry kept its own title: "b"
    /// must come back with "B".
    /// </summary>
    private static UrlAction Action(string url, string? type = null) => new(url, url.ToUpperInvariant(), type ?? UrlActionType.Load);

    [Fact]
    public void FlagsChangeOnlyWhenAvailabilityChanges()
    {
        var first = _navigator.Add(Action("a"));
        Assert.False(first.CanGoBackChanged);
        Assert.False(first.CanGoForwardChanged);
        Assert.Equal(UrlActionType.Load, first.CurrentEvent.Type);

        var second = _navigator.Add(Action("b"));
        Assert.True(second.CanGoBackChanged);
        Assert.False(second.CanGoForwardChanged);

        // Back was already possible from b, so a third entry leaves the availability true and the
        // flag false.
        var third = _navigator.Add(Action("c"));
        Assert.False(third.CanGoBackChanged);

        // From c to b there is still a behind, so back is unchanged, while c now lies ahead and
        // forward goes from false to true.
        var back = _navigator.GoBack();
        Assert.False(back.CanGoBackChanged);
        Assert.True(back.CanGoForwardChanged);
        Assert.Equal("b", back.CurrentEvent.Url);
        Assert.Equal("B", back.CurrentEvent.Title);
    }

    [Fact]
    public void BackTwiceReachesTheFirstAndANewActionDropsTheForwardPart()
    {
        _navigator.Add(Action("a"));
        _navigator.Add(Action("b"));
        _navigator.Add(Action("c"));

        _navigator.GoBack();
        var atFirst = _navigator.GoBack();
        Assert.Equal("a", atFirst.CurrentEvent.Url);
        Assert.True(atFirst.CanGoBackChanged);
        Assert.False(_navigator.CanGoBack);
        Assert.True(_navigator.CanGoForward);

        // The position is a, with b and c ahead. Adding d drops both, so back goes from false to
        // true, forward from true to false, and both flags are set.
        var added = _navigator.Add(Action("d"));
        Assert.Equal("d", added.CurrentEvent.Url);
        Assert.True(added.CanGoBackChanged);
        Assert.True(added.CanGoForwardChanged);
        Assert.False(_navigator.CanGoForward);
        Assert.Equal("a", _navigator.GoBack().CurrentEvent.Url);
        Assert.Equal("d", _navigator.GoForward().CurrentEvent.Url);
        Assert.False(_navigator.CanGoForward);
    }

    [Theory]
    // Stepping back over an in-page entry restores in the page; over a full load, by loading.
    [InlineData("PUSH_STATE", "PUSH_STATE", "PUSH_STATE")]
    [InlineData("HASH_CHANGE", "HASH_CHANGE", "HASH_CHANGE")]
    [InlineData("REPLACE_STATE", "REPLACE_STATE", "REPLACE_STATE")]
    [InlineData("LOAD", "LOAD", "LOAD")]
    public void TheWayBackIsTheWayTheLeftEntryWasReached(string secondType, string expectedBack, string expectedForward)
    {
        _navigator.Add(Action("a"));
        _navigator.Add(Action("b", secondType));

        // The entry for a was added as LOAD, yet the step back to it carries the type of b, the
        // entry being left. The type therefore tells how to cross between the two entries, not how
        // a was first reached.
        var back = _navigator.GoBack();
        Assert.Equal("a", back.CurrentEvent.Url);
        Assert.Equal(expectedBack, back.CurrentEvent.Type);

        var forward = _navigator.GoForward();
        Assert.Equal("b", forward.CurrentEvent.Url);
        Assert.Equal(expectedForward, forward.CurrentEvent.Type);
    }

    [Fact]
    public void StepsPastEitherEndFailAndChangeNothing()
    {
        var back = Assert.Throws<InvalidOperationException>(() => _navigator.GoBack());
        Assert.Equal("Can't go back.", back.Message);
        Assert.Throws<InvalidOperationException>(() => _navigator.GoForward());

        _navigator.Add(Action("a"));
        _navigator.Add(Action("b"));
        Assert.Throws<InvalidOperationException>(() => _navigator.GoForward());

        // The failed steps must not have moved the position: b is still current and one step back
        // still gives a.
        Assert.True(_navigator.CanGoBack);
        Assert.Equal("a", _navigator.GoBack().CurrentEvent.Url);
    }

    [Fact]
    public void ATitleThatArrivesLaterIsWhatGoingBackShows()
    {
        _navigator.Add(new UrlAction("a", "", UrlActionType.Load));
        // Sets the title of the entry that is current now. It must come before the next Add, after
        // which b would be the current one.
        _navigator.SetCurrentTitle("Page A");
        _navigator.Add(new UrlAction("b", "Page A", UrlActionType.PushState));

        Assert.Equal("Page A", _navigator.GoBack().CurrentEvent.Title);
    }
}
