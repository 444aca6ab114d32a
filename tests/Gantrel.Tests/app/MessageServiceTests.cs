namespace Gantrel.Tests.app;

public sealed class MessageServiceTests
{
    [Fact]
    public void MessagesGoToWhatShowsThemAndOnlyTheFirstConnectionCounts()
    {
        var service = new MessageService();
        var first = new List<string>();
        var second = new List<string>();
        service.SetMessageDisplay(first.Add);

        var error = Assert.Throws<InvalidOperationException>(() => service.SetMessageDisplay(second.Add));
        service.DisplayMessage("<b>Hi</b>");

        Assert.Equal("The web browser app can only be set once.", error.Message);
        Assert.Equal(new[] { "<b>Hi</b>" }, first);
        Assert.Empty(second);
    }

    [Fact]
    public void AMessageBeforeTheBrowserIsConnectedFailsWithAReason()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new MessageService().DisplayMessage("x"));

        Assert.Contains("before the browser application was started", error.Message);
    }
}
