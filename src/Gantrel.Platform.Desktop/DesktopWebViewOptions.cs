namespace Gantrel.Platform.Desktop;

using Gantrel.Platform.Desktop.Immersive;

/// <summary>Settings of the desktop web views.</summary>
public sealed record DesktopWebViewOptions
{
    /// <summary>The Chromium binary; when unset, chromium, chromium-browser or google-chrome is looked up on PATH.</summary>
    public string? BrowserPath { get; init; }

    /// <summary>The folder under which the browser gets its empty profile; the engine's persistent data folder when unset.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The packaged pages (static/ and viewport-ui/); "pages" next to the program when unset.</summary>
    public string? PagesFolder { get; init; }

    /// <summary>The user's home folder, where the file panel starts; the user's own when unset.</summary>
    public string? HomeFolder { get; init; }

    /// <summary>Where downloads are saved; the desktop's download folder (XDG, else ~/Downloads) when unset.</summary>
    public string? DownloadFolder { get; init; }

    /// <summary>Whether and where pages may start immersive sessions.</summary>
    public ImmersiveSettings Immersive { get; init; } = new();

    /// <summary>More command-line flags for the browser.</summary>
    public IReadOnlyList<string> ExtraBrowserArguments { get; init; } = Array.Empty<string>();
}
