/*
 * Carries scroll settings as plain properties, which ScrollTarget.Create fills in.
 */
using Gantrel.Engine;

namespace Gantrel.Tests.input.fakes;

internal sealed class FixedScrollSettings : Component, IScrollSettings
{
    public bool InertiaOverride { get; set; }

    public float DecelerationRateOverride { get; set; }
}
