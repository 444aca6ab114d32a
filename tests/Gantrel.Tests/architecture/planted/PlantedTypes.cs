namespace Gantrel.Tests.Architecture.Planted.App;

using Gantrel.Tests.Architecture.Planted.Shared;

/// <summary>A top-layer service of the planted system the layer test reads.</summary>
public sealed class TopService
{
    public static TopResult Compute() => new();

    public LowHelper Helper { get; } = new();
}

public sealed class TopResult;
