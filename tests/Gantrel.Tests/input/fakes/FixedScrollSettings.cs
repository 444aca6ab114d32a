/*
 * Supplies scroll settings that a test sets directly on a scene object.
 */
namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Engine.Core;
using Gantrel.Input;

internal sealed class FixedScrollSettings : Component, IScrollSettings
{
    public bool InertiaOverride { get; set; }

    public float DecelerationRateOverride { get; set; }
}
