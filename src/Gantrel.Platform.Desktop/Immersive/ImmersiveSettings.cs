namespace Gantrel.Platform.Desktop.Immersive;

/// <summary>How pages may fill the view with an immersive (VR) session.</summary>
public sealed record ImmersiveSettings
{
    /// <summary>Whether pages can start immersive sessions at all; when off, no page gets the runtime.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Both eyes side by side across the view; otherwise the left eye fills it.</summary>
    public bool Stereo { get; init; }

    /// <summary>Sites (such as "https://example.com") whose pages may not start immersive sessions.</summary>
    public IReadOnlyList<string> BlockedSites { get; init; } = Array.Empty<string>();
}
