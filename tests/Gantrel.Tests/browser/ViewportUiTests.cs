namespace Gantrel.Tests.Browser;

using Gantrel.Core;

public sealed class ViewportUiTests
{
    private readonly ViewportUi _release = new(new AppConfig(isDevEnvironment: false));

    [Fact]
    public void TheBuiltInTabsOfAReleaseBuild()
    {
        var tabs = new[] { _release.HomeTab, _release.ErrorTab, _release.HelpTab, _release.HistoryTab };

        Assert.Equal(new[] { "Default", "Default", "Help", "History" }, tabs.Select(t => t.Type));
        Assert.Equal(new[] { "viewport://home", "viewport://error", "viewport://help", "viewport://history" }, tabs.Select(t => t.Url));
        Assert.Equal(new[] { false, false, true, true }, tabs.Select(t => t.IsSingleton));
        // Two reads give two objects, so tabs must be compared by type or URL and not by
        // reference.
        Assert.NotSame(_release.HomeTab, _release.HomeTab);
    }

    [Fact]
    public void ADevelopmentBuildTakesThePagesFromTheDevelopmentServer()
    {
        var dev = new ViewportUi(new AppConfig(isDevEnvironment: true));

        Assert.Equal("http://127.0.0.1:3000/#/help", dev.HelpTab.Url);
    }

    /// <summary>
    /// Form-style escaping: a space becomes "+", and other escaped characters become their UTF-8
    /// bytes, so "ü" gives %C3%BC. The type stays the raw, unescaped text.
    /// </summary>
    [Theory]
    [InlineData("a b", "viewport://message?message=a+b")]
    [InlineData("<b>Stop & go?</b>", "viewport://message?message=%3Cb%3EStop+%26+go%3F%3C%2Fb%3E")]
    [InlineData("Grüße 100%", "viewport://message?message=Gr%C3%BC%C3%9Fe+100%25")]
    [InlineData("a-b_c.d~e*(f)", "viewport://message?message=a-b_c.d~e*(f)")]
    [InlineData("tab\there#1", "viewport://message?message=tab%09here%231")]
    public void AMessageTabCarriesTheEscapedMessageAndIsTypedByIt(string message, string url)
    {
        var first = _release.CreateMessageTab(message);
        var second = _release.CreateMessageTab(message);

        Assert.Equal(url, first.Url);
        Assert.Equal(message, first.Type);
        Assert.True(first.IsSingleton);
        Assert.NotSame(first, second);
        Assert.Equal((first.Type, first.Url), (second.Type, second.Url));
    }
}
