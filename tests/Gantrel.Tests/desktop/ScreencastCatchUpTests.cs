namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.WebViews;

public sealed class ScreencastCatchUpTests
{
    /// <summary>
    /// Short to keep the tests quick. Checks that nothing was asked wait four times as long, 160
    /// ms, so that a late request would still be seen.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(40);

    /// <summary>
    /// The callback may run on another thread, hence the interlocked and volatile access. xUnit
    /// creates an instance per test, so the count starts at zero.
    /// </summary>
    private int _asked;

    [Fact]
    public void A_frame_that_came_while_another_was_unanswered_brings_one_fresh_frame_once_all_are_answered()
    {
        using var catchUp = new ScreencastCatchUp(() => Interlocked.Increment(ref _asked), Quiet);
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();

        catchUp.FrameAcknowledged(first.Task);
        // This call makes the overlap: the task of the first frame is still incomplete when the
        // second frame comes.
        catchUp.FrameAcknowledged(second.Task);
        Thread.Sleep(Quiet * 4);
        Assert.Equal(0, Volatile.Read(ref _asked)); // the browser has not taken the acknowledgements yet

        first.SetResult();
        second.SetResult();
        WaitUntil(() => Volatile.Read(ref _asked) > 0);

        // The fresh frame itself, answered before anything else came, asks for nothing more.
        catchUp.FrameAcknowledged(Task.CompletedTask);
        Thread.Sleep(Quiet * 4);
        // Two overlapping frames bring one request, not two, and the answer to the fresh frame
        // does not start another round.
        Assert.Equal(1, Volatile.Read(ref _asked));
    }

    [Fact]
    public void Frames_each_answered_before_the_next_ask_for_nothing()
    {
        using var catchUp = new ScreencastCatchUp(() => Interlocked.Increment(ref _asked), Quiet);
        for (var i = 0; i < 5; i++)
        {
            // The task is already complete, so no frame is outstanding when the next comes, even
            // though they are only about 2 ms apart.
            catchUp.FrameAcknowledged(Task.CompletedTask);
            Thread.Sleep(2);
        }
        Thread.Sleep(Quiet * 4);
        Assert.Equal(0, Volatile.Read(ref _asked));
    }

    [Fact]
    public void A_disposed_catch_up_asks_for_nothing()
    {
        var catchUp = new ScreencastCatchUp(() => Interlocked.Increment(ref _asked), Quiet);
        var pending = new TaskCompletionSource();
        catchUp.FrameAcknowledged(pending.Task);
        // Overlaps with the pending frame, which would bring a request as in the first test if
        // Dispose did not prevent it.
        catchUp.FrameAcknowledged(Task.CompletedTask);
        catchUp.Dispose();
        pending.SetResult();
        // A frame that comes after Dispose must be accepted without an exception.
        catchUp.FrameAcknowledged(Task.CompletedTask);
        Thread.Sleep(Quiet * 4);
        Assert.Equal(0, Volatile.Read(ref _asked));
    }

    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the fresh frame was never asked for");
            Thread.Sleep(5);
        }
    }
}
