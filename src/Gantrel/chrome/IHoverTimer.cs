namespace Gantrel.Chrome;


/// <summary>The free-running tick of the hover rate limiter; tests drive it by hand.</summary>
public interface IHoverTimer : IDisposable
{
    /// <summary>Raised at the end of a period, on any thread; at least at the end of each period that was used.</summary>
    event EventHandler? Elapsed;

    void Start();

    /// <summary>The limiter let a hover through in the current period: its end must be told.</summary>
    void PeriodUsed()
    {
    }
}
