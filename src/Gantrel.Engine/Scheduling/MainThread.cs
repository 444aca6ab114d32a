namespace Gantrel.Engine.Scheduling;

using Gantrel.Engine.Core;

/// <summary>Work for the main (frame) thread: posted from any thread, or delayed by frame time.</summary>
public static class MainThread
{
    /// <summary>Queues an action for the start of the next frame; safe from any thread.</summary>
    public static void Post(Action action) => EngineHost.Current.Scheduler.Post(action);

    /// <summary>Runs the action on the main thread once at least <paramref name="seconds"/> of frame time have passed.</summary>
    public static DelayedCall Invoke(Action action, float seconds) => EngineHost.Current.Scheduler.Delay(action, seconds);

    /// <summary>
    /// Queues a call by name: during the next frame, on the main thread, every public method
    /// <paramref name="methodName"/>(string) of the components on the active object named
    /// <paramref name="objectName"/> is called with <paramref name="argument"/>. Safe from any thread.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string? argument) =>
        EngineHost.Current.Messenger.Send(objectName, methodName, argument);

    public static bool IsMainThread => EngineHost.Current.Scheduler.IsMainThread;
}
