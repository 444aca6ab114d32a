using System.Diagnostics;

namespace Gantrel.Bench;

using Gantrel.Engine.Core;

/// <summary>How the benchmarks that drive a headless engine step it: for a while at the program's pace, or until something holds.</summary>
internal static class EngineStepping
{
    private static readonly TimeSpan FrameTime = TimeSpan.FromMilliseconds(16);
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>Runs frames as the program does (at most 60 a second), for a while.</summary>
    public static void Pause(EngineHost engine, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            engine.Step();
            var left = duration - clock.Elapsed;
            Thread.Sleep(left < FrameTime ? left < TimeSpan.Zero ? TimeSpan.Zero : left : FrameTime);
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, so that a callback or a publish is seen within a millisecond:
    /// spinning between frames, or, where the benchmark counts the CPU the run takes, sleeping a millisecond.
    /// </summary>
    public static void RunUntil(EngineHost engine, Func<bool> condition, string what, bool sleepBetweenFrames = false)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > WaitLimit)
            {
                throw new TimeoutException($"Timed out waiting until {what}.");
            }
            engine.Step();
            if (sleepBetweenFrames)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(2000);
            }
        }
    }
}
