namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.IntegrationTests.Support;

/// <summary>Typing on the web keyboard in the real window with the mouse as the controller, driven by real X input.</summary>
public sealed class KeyboardTypingTests
{
    [ChromiumFact]
    public void Keys_clicked_with_the_controller_reach_the_active_window() => WindowProcess.Run(this, () =>
    {
        using var scene = KeyboardWindowScene.Open(controllerConnected: true);
        var typed = new List<string>();
        InputManager.KeyboardInputReceived += (_, e) => typed.Add(e.Value);
        var windowLog = new List<string>();
        Log.MessageLogged += (_, message) => windowLog.Add(message);
        var windowId = Xdotool.Run("search", "--sync", "--pid", Environment.ProcessId.ToString()).Split('\n')[0];
        var keys = scene.Keys();
        var (width, height) = scene.Session.Engine.ViewSize;

        foreach (var key in new[] { "shift", "h", "i", "backspace", "enter" })
        {
            var (x, y) = scene.Pixel(scene.PointOf(keys[key]), width, height);
            Xdotool.Run("mousemove", "--window", windowId, x.ToString(), y.ToString());
            scene.Settle(100);
            var before = typed.Count;
            Xdotool.Run("click", "1");
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            // Shift types nothing; the others each type once.
            while (key != "shift" && typed.Count == before && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                scene.Session.Engine.Step();
            }
            scene.Settle(100);
        }

        Assert.Equal(new[] { "H", "i", "Backspace", "Enter" }, typed);
        // The window manager handed each to the active window's view.
        Assert.Contains("Window: typed \"H\"", windowLog);
        Assert.Contains("Window: typed \"Enter\"", windowLog);
        WindowSession.Save(scene.Session.Capture(), "keyboard-typed");
    });
}
