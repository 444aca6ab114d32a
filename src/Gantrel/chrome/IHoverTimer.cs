namespace Gantrel;

/// <summary>The free-running tick of the hover rate limiter; tests drive it by hand.</summary>
public interface IHoverTimer : IDisposable
{
    /// <summary>Raised once per period, on any thread.</summary>
    event EventHandler? Elapsed;

    void Start();
}
