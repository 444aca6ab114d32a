using System.Diagnostics;

namespace Gantrel.Bench.Program;

using Gantrel.Browser;
using Gantrel.Engine.Core;
using Gantrel.Windowing;

/// <summary>Steps of the whole-program benchmarks: stepping the engine until the browser is ready, windows, figures.</summary>
internal static class ProgramBench
{
    /// <summary>The first window and count − 1 more, opened as a user does (Ctrl+N), each with its chrome ready.</summary>
    public static List<WebBrowserWindowView> OpenWindows(EngineHost engine, int count)
    {
        var manager = SceneObject.Find("Desktop")!.GetComponentInChildren<WindowManager>()!;
        var views = new List<WebBrowserWindowView>();
        while (views.Count < count)
        {
            var asked = Stopwatch.StartNew();
            if (views.Count > 0)
            {
                views[^1].HandleKeyboardInput("cmd+n");
            }
            WebBrowserWindowView? view = null;
            StepUntil(engine, () =>
            {
                view = manager.ActiveWindow?.View as WebBrowserWindowView;
                if (view != null && !views.Contains(view))
                {
                    return true;
                }
                if (views.Count > 0 && asked.Elapsed > TimeSpan.FromSeconds(5))
                {
                    // A chord that arrived while the window was busy starting up is asked again.
                    Console.WriteLine($"window {views.Count + 1}: Ctrl+N again");
                    views[^1].HandleKeyboardInput("cmd+n");
                    asked.Restart();
                }
                return false;
            }, $"window {views.Count + 1} is ready");
            views.Add(view!);
        }
        // The home pages and the address bars' delayed focus settle.
        Pause(engine, TimeSpan.FromSeconds(2));
        return views;
    }

    public static void StepUntil(EngineHost engine, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException($"Timed out waiting until {what}.");
            }
            engine.Step();
            Thread.Sleep(2);
        }
    }

    public static void Pause(EngineHost engine, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            engine.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The folder given with --program (another build of the program to start, such as an earlier one), or null.</summary>
    public static string? ProgramFolder(string[] args)
    {
        var i = Array.IndexOf(args, "--program");
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }

    public static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) ? value : fallback;
    }
}
