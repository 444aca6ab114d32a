/*
 * Queues a pair of method name and argument for each Handle method called on this component, so
 * that a test can check afterwards which callbacks came and with what text. The handlers share one
 * queue, which keeps the order across different callbacks, and the readers work on copies of it. A
 * test that reuses a recorder calls Clear first, or earlier calls are still in the results.
 */
using System.Collections.Concurrent;

namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Core;

/// <summary>Records every plug-in callback that reaches its scene object, in order.</summary>
public sealed class CallbackRecorder : Component
{
    private readonly ConcurrentQueue<(string Method, string Argument)> _calls = new();

    /// <summary>
    /// Each read copies the queue, so a list already taken doesn't grow when later callbacks
    /// arrive; a test that waits for one must read this again.
    /// </summary>
    public IReadOnlyList<(string Method, string Argument)> Calls => _calls.ToArray();

    /// <summary>
    /// The copy is taken when this is called, not when the result is enumerated. A method name that
    /// was not recorded gives an empty sequence.
    /// </summary>
    public IEnumerable<string> Arguments(string method) => Calls.Where(c => c.Method == method).Select(c => c.Argument);

    public IEnumerable<string> Messages => Arguments(nameof(HandleMessage));

    public void Clear() => _calls.Clear();

    public void HandleMessage(string message) => _calls.Enqueue((nameof(HandleMessage), message));

    public void HandleCursorTypeChange(string cursor) => _calls.Enqueue((nameof(HandleCursorTypeChange), cursor));

    public void HandleLoadStarted(string argument) => _calls.Enqueue((nameof(HandleLoadStarted), argument));

    public void HandleLoadProgressUpdate(string progress) => _calls.Enqueue((nameof(HandleLoadProgressUpdate), progress));

    public void HandleLoadFinished(string argument) => _calls.Enqueue((nameof(HandleLoadFinished), argument));

    public void HandleLoadFailed(string argument) => _calls.Enqueue((nameof(HandleLoadFailed), argument));

    public void HandleFindFinished(string results) => _calls.Enqueue((nameof(HandleFindFinished), results));

    public void HandlePageRecovered(string reason) => _calls.Enqueue((nameof(HandlePageRecovered), reason));

    public void HandlePageCrashed(string url) => _calls.Enqueue((nameof(HandlePageCrashed), url));

    public void HandleInitialVideoPlayRequest(string context) => _calls.Enqueue((nameof(HandleInitialVideoPlayRequest), context));

    public void HandleZoomChanged(string percent) => _calls.Enqueue((nameof(HandleZoomChanged), percent));

    public void HandleNewWindowOpened(string window) => _calls.Enqueue((nameof(HandleNewWindowOpened), window));

    public void HandleWindowClosed(string argument) => _calls.Enqueue((nameof(HandleWindowClosed), argument));

    public void HandlePopupBlocked(string popup) => _calls.Enqueue((nameof(HandlePopupBlocked), popup));

    public void HandleContextMenuRequested(string context) => _calls.Enqueue((nameof(HandleContextMenuRequested), context));
}
