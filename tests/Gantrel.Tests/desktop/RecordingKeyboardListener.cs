using System.Collections.Concurrent;

namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Engine.Scheduling;

internal sealed class RecordingKeyboardListener : Component
{
    public ConcurrentQueue<(string Count, bool OnMainThread)> Reports { get; } = new();

    public void HandleNumberOfConnectedKeyboardsChanged(string count) => Reports.Enqueue((count, MainThread.IsMainThread));

    /// <summary>
    /// Null while nothing was reported, since the default tuple has a null Count.
    /// </summary>
    public string? Last => Reports.LastOrDefault().Count;
}
