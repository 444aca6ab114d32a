namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Raylib;

/// <summary>
/// The X display that window tests draw on: the session's own when DISPLAY is set, otherwise one private
/// Xvfb for the whole test run, stopped when the run ends. Without either, a test that needs a display
/// fails and says what to install; it never passes silently by skipping, on CI or anywhere else.
/// </summary>
public static class Display
{
    private static readonly Lazy<string> Name = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes sure there is a display; returns its name.</summary>
    public static string Require() => Name.Value;

    private static string Start()
    {
        try
        {
            var started = VirtualDisplay.EnsureDisplay();
            if (started == null)
            {
                return Environment.GetEnvironmentVariable("DISPLAY")!;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => started.Dispose();
            return started.Name;
        }
        catch (InvalidOperationException e)
        {
            var ci = Environment.GetEnvironmentVariable("CI") == "true" ? " (CI=true: window tests must run here.)" : "";
            throw new InvalidOperationException($"This test draws in a real window and needs an X display. {e.Message}{ci}", e);
        }
    }
}
