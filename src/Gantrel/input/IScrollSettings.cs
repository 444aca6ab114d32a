namespace Gantrel.Input;


/// <summary>
/// Optional component of a scroll target that replaces the pointer scrolling's inertia and
/// deceleration rate for that target.
/// </summary>
public interface IScrollSettings
{
    bool InertiaOverride { get; }

    /// <summary>Fraction of the speed kept after one second of free scrolling.</summary>
    float DecelerationRateOverride { get; }
}
