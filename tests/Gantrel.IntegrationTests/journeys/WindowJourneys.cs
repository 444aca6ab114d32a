namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>A second window: opened with Ctrl+N, all windows closer and farther, dragged, resized, closed with its close button or its last tab.</summary>
public sealed class WindowJourneys : IDisposable
{
    // Where the second window opens: its frame runs from about (465, 194) to (1105, 679).
    private static readonly (int X, int Y) SecondTitleBar = (599, 205);
    private static readonly (int X, int Y) InsideSecondCorner = (1088, 666);
    private static readonly (int X, int Y) SecondCorner = (1113, 684);
    // Inside the second window once its corner was pushed in by (100, 50), below the first window.
    private static readonly (int X, int Y) InsideSmallerSecond = (966, 604);
    private static readonly (int X, int Y) BelowFirstWindow = (1007, 655);
    private static readonly (int X, int Y) RightOfSecond = (1159, 645);
    private static readonly (int X, int Y) LeftOfSecond = (294, 645);

    private readonly JourneySite _site = new();
    private User? _user;

    [ChromiumFact]
    public void A_second_window_opens_all_windows_move_closer_and_farther_and_it_closes()
    {
        var user = _user = User.Starts(_site, "windows");

        user.PressesChord("ctrl", "n");
        user.Sees(f => !User.IsScene(f, BelowFirstWindow), "a second window below and right of the first");

        var first = User.TopEdge(user.Screen(), 400);
        user.PressesChord("ctrl", "shift", "equal");
        user.Sees(f => User.TopEdge(f, 400) < first - 10, "the windows closer, so larger");
        user.PressesChord("ctrl", "shift", "minus");
        user.Sees(f => Math.Abs(User.TopEdge(f, 400) - first) <= 2, "the windows back where they were");

        // The second window is the active one: closing its only tab closes it.
        user.PressesChord("ctrl", "w");
        user.Sees(f => User.IsScene(f, BelowFirstWindow) && User.IsLight(f, User.PageProbe), "only the first window left");
        Assert.False(user.Program.HasExited);
    }

    [ChromiumFact]
    public void A_window_resized_from_its_corner_and_dragged_far_by_its_title_bar_stays_upright_at_about_its_size()
    {
        var user = _user = User.Starts(_site, "resize");
        user.PressesChord("ctrl", "n");
        user.Sees(f => User.IsLight(f, BelowFirstWindow) && User.IsScene(f, RightOfSecond), "a second window in front of the first");

        user.Drags(SecondCorner, (SecondCorner.X - 100, SecondCorner.Y - 50));
        user.Sees(f => User.IsScene(f, InsideSecondCorner) && User.IsLight(f, InsideSmallerSecond), "the second window smaller after its corner was pushed in");

        // Far to the left and down, where a window turned to face the eye was drawn stretched and slanted
        // over half the screen: the title bar keeps about its size on screen and stays level.
        user.RestsThePointer();
        var before = TitleBarAround(user.Screen(), SecondTitleBar);
        var end = (X: SecondTitleBar.X - 375, Y: SecondTitleBar.Y + 120);
        user.Drags(SecondTitleBar, end);
        user.Sees(f => User.IsScene(f, RightOfSecond) && !User.IsScene(f, LeftOfSecond), "the second window dragged to the left");
        user.RestsThePointer();
        var frame = user.Screen();
        var after = TitleBarAround(frame, end);
        var evidence = $"title bar before {before}, after {after}; the window is {XWindowCapture.Save(frame, "journey-resize-dragged")}";
        Assert.True(after.Height <= 1.5 * before.Height && after.Reach <= 1.5 * before.Reach,
            $"the title bar is drawn at about its size: {evidence}");
        Assert.True(after.Height >= 0.9 * before.Height && after.Reach >= 0.9 * before.Reach,
            $"the title bar is no smaller, nearer the viewer's plane: {evidence}");
        Assert.True(Math.Abs(after.TopFarther - after.Top) <= 2, $"the title bar is level: {evidence}");

        Assert.True(User.IsLight(frame, User.PageProbe), "the first window is still in view");
        var close = CloseButtonOfSecondWindow(frame);
        Assert.True(close != null, $"no close button of the second window found; the window is {user.SaveScreen("no-close-button")}");
        user.Clicks(close.Value);
        user.Sees(f => User.IsScene(f, LeftOfSecond) && User.IsLight(f, User.PageProbe), "only the first window left");
    }

    /// <summary>The title bar's colour, where no tab or page is drawn.</summary>
    private static readonly (byte R, byte G, byte B) TitleBarColour = (135, 211, 190);

    /// <summary>
    /// The title bar through a point of it, measured a little to the right of the point (clear of the
    /// cursor): its top and its height there, how far it reaches to the right of the point, and its top
    /// 150 px farther right, which is the same on a level bar.
    /// </summary>
    private static (int Top, int Height, int Reach, int TopFarther) TitleBarAround((byte[] Rgba, int Width, int Height) frame, (int X, int Y) point)
    {
        var x = point.X + 40;
        Assert.True(IsTitleBar(frame, x, point.Y), $"no title bar at ({x}, {point.Y}): {XWindowCapture.At(frame, x, point.Y)}");
        var top = TopOfTitleBar(frame, x, point.Y);
        var bottom = point.Y;
        while (bottom + 1 < frame.Height && IsTitleBar(frame, x, bottom + 1))
        {
            bottom++;
        }
        var right = x;
        while (right + 1 < frame.Width && IsTitleBar(frame, right + 1, point.Y))
        {
            right++;
        }
        var farther = IsTitleBar(frame, x + 150, point.Y) ? TopOfTitleBar(frame, x + 150, point.Y) : -1;
        return (top, bottom - top + 1, right - point.X, farther);
    }

    private static int TopOfTitleBar((byte[] Rgba, int Width, int Height) frame, int x, int y)
    {
        while (y > 0 && IsTitleBar(frame, x, y - 1))
        {
            y--;
        }
        return y;
    }

    private static bool IsTitleBar((byte[] Rgba, int Width, int Height) frame, int x, int y) =>
        User.IsPixel(frame, x, y, TitleBarColour, 16);

    /// <summary>The red close button at the left of a title bar, other than the first window's at (341, 119).</summary>
    private static (int X, int Y)? CloseButtonOfSecondWindow((byte[] Rgba, int Width, int Height) frame)
    {
        for (var y = 100; y < 400; y += 2)
        {
            for (var x = 0; x < frame.Width; x += 2)
            {
                if (Math.Abs(x - 341) < 30 && Math.Abs(y - 119) < 30)
                {
                    continue;
                }
                var (r, g, b) = XWindowCapture.At(frame, x, y);
                if (r > 170 && g < 120 && b < 120 && IsButtonAt(frame, x + 4, y + 4))
                {
                    return (x + 4, y + 4);
                }
            }
        }
        return null;
    }

    private static bool IsButtonAt((byte[] Rgba, int Width, int Height) frame, int x, int y)
    {
        var (r, g, b) = XWindowCapture.At(frame, x, y);
        return r > 170 && g < 120 && b < 120;
    }

    public void Dispose()
    {
        _user?.Dispose();
        _site.Dispose();
    }
}
