namespace Gantrel.Tests.Architecture.Planted.Shared;

using Gantrel.Tests.Architecture.Planted.App;

/// <summary>A bottom-layer helper that reaches up, only inside a method body: what the layer test must catch.</summary>
public sealed class LowHelper
{
    public int Use()
    {
        var result = TopService.Compute();
        return result.GetHashCode();
    }
}
