/*
 * Covers how work reaches the engine's main thread: delayed calls, calls by object and method
 * name, and posted actions, which run while a frame is stepped. The thread running the test acts
 * as the main thread, as it creates the engine and calls Step, while OnWorkerThread supplies a
 * second one. The last two tests cover IntervalTimer, which fires on another thread without a
 * frame being stepped.
 */
namespace Gantrel.Tests.Engine;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;

public sealed class SchedulingTests : IDisposable
{
    private readonly EngineHost _engine = EngineHost.CreateHeadless();

    public void Dispose() => _engine.Dispose();

    public sealed class Receiver : Component
    {
        public readonly List<(string Argument, int Thread)> Calls = new();

        /// <summary>
        /// Looked up by its name in a string, so it must stay public, take one string and keep this
        /// name; the compiler would not notice a rename.
        /// </summary>
        public void HandleLoadFinished(string argument) => Calls.Add((argument, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void DelayedCallsRunOnTheMainThreadOnceTheirFrameTimeHasPassed()
    {
        var ran = new List<double>();
        MainThread.Invoke(() => ran.Add(Time.TimeSinceStart), 1f);
        // Due at 0.5 s, so if cancelling failed, its -1 would already be in the list after the
        // nine steps below.
        var cancelled = MainThread.Invoke(() => ran.Add(-1), 0.5f);
        cancelled.Cancel();

        // Nine steps reach only 0.9 s of the 1 s delay. Two more follow because ten float steps of
        // 0.1 may add up to slightly less than 1.
        for (var i = 0; i < 9; i++)
        {
            _engine.Step(0.1f);
        }
        Assert.Empty(ran);
        _engine.Step(0.1f);
        _engine.Step(0.1f);

        Assert.Single(ran);
        Assert.True(ran[0] >= 1.0 - 1e-6);
    }

    [Fact]
    public void ByNameCallsFromAnotherThreadArriveOnTheMainThreadDuringTheNextFrame()
    {
        var receiver = new SceneObject("WebView-1").AddComponent<Receiver>();
        var mainThread = Environment.CurrentManagedThreadId;

        // The worker has ended when this returns, so the empty list below shows that the call was
        // queued and not run on the worker.
        OnWorkerThread(() => MainThread.SendMessage("WebView-1", "HandleLoadFinished", "done"));
        Assert.Empty(receiver.Calls);

        _engine.Step();

        Assert.Equal(new[] { ("done", mainThread) }, receiver.Calls);
    }

    [Theory]
    [InlineData("Nobody", "HandleLoadFinished", "no active scene object named \"Nobody\"")]
    [InlineData("WebView-1", "HandleNothing", "no public method HandleNothing(string)")]
    public void ByNameCallsToUnknownTargetsAreWarningsNotCrashes(string target, string method, string expected)
    {
        new SceneObject("WebView-1").AddComponent<Receiver>();
        var warnings = new List<string>();
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        // Attached before sending, so that a warning is caught whether it is logged by the send or
        // by the step.
        Log.MessageLogged += Capture;
        try
        {
            MainThread.SendMessage(target, method, "x");
            _engine.Step();
        }
        finally
        {
            // The event is static, so a handler left attached would outlive this test.
            Log.MessageLogged -= Capture;
        }
        Assert.Contains(warnings, w => w.Contains(expected));
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThread()
    {
        var threads = new List<int>();
        OnWorkerThread(() => MainThread.Post(() => threads.Add(Environment.CurrentManagedThreadId)));

        _engine.Step();

        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
    }

    /// <summary>
    /// Joining before returning means that whatever the action queued is in place before the caller
    /// steps the next frame.
    /// </summary>
    private static void OnWorkerThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void IntervalTimersFireOnAWorkerThreadAndOnceWithoutAutoReset()
    {
        using var timer = new IntervalTimer(20, autoReset: false);
        var fired = new List<int>();
        using var done = new ManualResetEventSlim();
        timer.Elapsed += (_, _) =>
        {
            // Elapsed is raised on another thread than the one that reads the list, so both sides
            // take the lock.
            lock (fired)
            {
                fired.Add(Environment.CurrentManagedThreadId);
            }
            done.Set();
        };

        timer.Start();
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        // Five intervals long, which gives a timer that wrongly repeated time to fire again before
        // the count is checked.
        Thread.Sleep(100);

        lock (fired)
        {
            Assert.Single(fired);
            Assert.NotEqual(Environment.CurrentManagedThreadId, fired[0]);
        }
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void StoppingATimerBeforeItFiresCancelsIt()
    {
        using var timer = new IntervalTimer(50, autoReset: false);
        var fired = 0;
        timer.Elapsed += (_, _) => Interlocked.Increment(ref fired);

        timer.Start();
        timer.Stop();
        Thread.Sleep(150);

        Assert.Equal(0, fired);
    }
}
