using System.Numerics;

namespace Gantrel.Tests.Input.Fakes;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;

/// <summary>A scroll target that records the delta of every scroll event it gets.</summary>
internal sealed class ScrollTarget : Component, IScrollHandler
{
    public List<Vector2> Deltas { get; } = new();

    public void OnScroll(PointerEventData eventData) => Deltas.Add(eventData.ScrollDelta);

    /// <summary>A new object with a recording target and, when given, scroll settings of its own.</summary>
    public static ScrollTarget Create(string name, bool? inertia = null, float decelerationRate = 0.05f)
    {
        var obj = new SceneObject(name);
        if (inertia is { } on)
        {
            var settings = obj.AddComponent<FixedScrollSettings>();
            settings.InertiaOverride = on;
            settings.DecelerationRateOverride = decelerationRate;
        }
        return obj.AddComponent<ScrollTarget>();
    }
}
