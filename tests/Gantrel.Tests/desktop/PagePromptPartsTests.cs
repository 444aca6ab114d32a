namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.WebViews;

/// <summary>The parts of the browser's prompts that decide alone: which files a field takes, where sign-ins in an address go, how the overlay is drawn.</summary>
public sealed class PagePromptPartsTests
{
    [Theory]
    [InlineData(null, "any.bin", true)]
    [InlineData("", "any.bin", true)]
    [InlineData(".pdf", "Report.PDF", true)]
    [InlineData(".pdf", "report.pdf.txt", false)]
    [InlineData("image/*", "photo.jpeg", true)]
    [InlineData("image/*", "notes.txt", false)]
    [InlineData("image/png, .csv", "table.csv", true)]
    [InlineData("image/png, .csv", "photo.jpg", false)]
    [InlineData("audio/*,video/*", "clip.webm", true)]
    [InlineData("application/x-unknown", "x.bin", false)]
    public void AnAcceptListTakesTheFilesItNames(string? accept, string file, bool taken) =>
        Assert.Equal(taken, new FileAcceptFilter(accept).Takes(file));

    [Theory]
    [InlineData("http://ada:s3cret@127.0.0.1:8080/a?b=c#d", "http://127.0.0.1:8080/a?b=c#d", "ada", "s3cret")]
    [InlineData("https://ada%40home:p%3Ass%20w@example.org/", "https://example.org/", "ada@home", "p:ss w")]
    [InlineData("http://ada@example.org/", "http://example.org/", "ada", "")]
    public void AnAddressLosesItsSignInWhichAnswersTheSitesFirstQuestionOnly(string typed, string loaded, string user, string password)
    {
        var credentials = new SessionCredentials();

        Assert.Equal(loaded, credentials.TakeFromAddress(typed));

        var origin = PageOrigin.Of(loaded)!;
        Assert.Equal(new Credential(user, password), credentials.For(origin, "Realm", proxy: false));
        // Kept for the realm that asked, not for another one.
        Assert.Null(credentials.For(origin, "Other", proxy: false));
        Assert.Equal(new Credential(user, password), credentials.For(origin, "Realm", proxy: false));
    }

    [Theory]
    [InlineData("http://example.org/")]
    [InlineData("file:///home/ada/x.html")]
    [InlineData("not a url")]
    public void AnAddressWithoutASignInStaysAsItIs(string url) => Assert.Equal(url, new SessionCredentials().TakeFromAddress(url));

    [Fact]
    public void ACredentialNeverShowsItsPassword() =>
        Assert.DoesNotContain("s3cret", new Credential("ada", "s3cret").ToString(), StringComparison.Ordinal);

    [Theory]
    [InlineData("http://example.org/a", "http://example.org")]
    [InlineData("https://Example.org:8443/a", "https://example.org:8443")]
    [InlineData("http://127.0.0.1:80/", "http://127.0.0.1")]
    [InlineData("file:///tmp/a.html", null)]
    [InlineData("data:text/html,hi", null)]
    [InlineData(null, null)]
    public void TheSiteOfAnAddressIsItsOrigin(string? url, string? origin) => Assert.Equal(origin, PageOrigin.Of(url));

    [Fact]
    public void TheOverlayCoversThePageWhereOpaqueBlendsWhereHalfAndLeavesItWhereClear()
    {
        // One row of three pixels: opaque white, half-transparent black (premultiplied), clear.
        var overlay = new OverlayLayer(new byte[] { 255, 255, 255, 255, 0, 0, 0, 128, 0, 0, 0, 0 }, 3, 1);
        var page = new byte[] { 10, 20, 30, 255, 200, 100, 50, 255, 7, 8, 9, 255 };

        overlay.DrawOver(page, 3, 1);

        Assert.Equal(new byte[] { 255, 255, 255, 255, 100, 50, 25, 255, 7, 8, 9, 255 }, page);
    }

    [Fact]
    public void AnOverlayOfAnotherSizeIsStretchedOverThePage()
    {
        var overlay = new OverlayLayer(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, 2, 1);
        var page = new byte[4 * 4];

        overlay.DrawOver(page, 4, 1);

        Assert.Equal(new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 0, 0, 255, 0, 0, 0, 255, 0 }, page);
    }

    [Fact]
    public void AKeyArrivingAgainAtOnceIsHeldAndAfterAPauseIsPressedAgain()
    {
        var keys = new KeyRepeats();
        var start = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.False(keys.IsRepeat("ArrowDown", start));
        Assert.True(keys.IsRepeat("ArrowDown", start.AddMilliseconds(16)));
        Assert.True(keys.IsRepeat("ArrowDown", start.AddMilliseconds(32)));
        Assert.False(keys.IsRepeat("ArrowUp", start.AddMilliseconds(48)));
        Assert.False(keys.IsRepeat("ArrowUp", start.AddMilliseconds(48) + KeyRepeats.HeldWithin + TimeSpan.FromMilliseconds(1)));
    }
}
