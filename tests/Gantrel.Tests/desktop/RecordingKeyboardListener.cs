/*
 * Queues each keyboard count it is told, together with whether the call came on the main thread.
 */
using System.Collections.Concurrent;
using Gantrel.Engine;

namespace Gantrel.Tests.desktop;

internal sealed class RecordingKeyboardListener : Component
{
    public ConcurrentQueue<(string Count, bool OnMainThread)> Reports { get; } = new();

    public void HandleNumberOfConnectedKeyboardsChanged(string count) => Reports.Enqueue((count, MainThread.IsMainThread));

    /// <summary>
    /// Null while nothing was reported, since the default tuple has a null Count.
    /// </summary>
    public string? Last => Reports.LastOrDefault().Count;
}
