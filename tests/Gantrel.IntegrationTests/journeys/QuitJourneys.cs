/*
 * Follows the program from its start to a clean end. Back is pressed before any page is visited,
 * which must bring up an offer and not end the program; the link and then the button lead on to
 * the real exit. The browser process ids are collected at the start, so that the same processes
 * can be checked once the program is gone.
 */
namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>Back with nothing to go back to offers to quit; quitting ends the program and every browser process.</summary>
public sealed class QuitJourneys : IDisposable
{
    private static readonly (int X, int Y) QuitLink = (559, 281);
    private static readonly (int X, int Y) QuitButton = (591, 385);
    private static readonly (int X, int Y) MessageTab = (579, 195);
    private static readonly (byte R, byte G, byte B) SelectedTab = (29, 113, 90);

    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void Back_with_nothing_to_go_back_to_then_quit()
    {
        var user = _user = User.Starts(_site, "quit");
        var browsers = user.Program.BrowserProcesses();
        Assert.NotEmpty(browsers);

        // F3 is the remote's Back button.
        user.Presses("F3");
        user.Sees(f => User.Is(f, MessageTab, SelectedTab, 25), "the offer to quit in a tab of its own");
        user.SaveScreen("quit-offer");
        Assert.False(user.Program.HasExited);

        // This picture of the offer is the reference that the confirmation is told apart from, so
        // it must be taken before the click.
        var offer = user.Screen();
        user.Clicks(QuitLink);
        user.Sees(f => Differs(f, offer, QuitButton), "the quit confirmation");
        user.SaveScreen("quit-confirmation");
        Assert.False(user.Program.HasExited);
        user.PointsAt(QuitButton);
        Thread.Sleep(200);
        user.ClicksHere();

        Assert.True(user.Program.WaitForExit(User.Patience), "the program ended after Quit");
        Assert.Equal(0, user.Program.ExitCode);
        // The browser processes may outlast the program briefly, so they get up to 15 seconds of
        // their own.
        user.Awaits(() => browsers.All(pid => !ProcessTree.IsAlive(pid)), "every browser process has ended", TimeSpan.FromSeconds(15));
        Assert.False(File.Exists(user.HistoryFile + "-journal"));
        Assert.True(File.Exists(user.HistoryFile));
    }

    /// <summary>
    /// Adds up the change in the three channels: 20 in each gives 60 and still counts as the same,
    /// 21 in each gives 63 and counts as different.
    /// </summary>
    private static bool Differs((byte[] Rgba, int Width, int Height) frame, (byte[] Rgba, int Width, int Height) before, (int X, int Y) at)
    {
        var (r, g, b) = User.Average(frame, at);
        var (r0, g0, b0) = User.Average(before, at);
        return Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 60;
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
