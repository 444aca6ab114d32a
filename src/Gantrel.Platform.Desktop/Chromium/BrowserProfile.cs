namespace Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// The browser's profile folder: cookies, site storage, the HTTP cache and site permissions. The
/// lasting one ("profile") is kept from run to run and belongs to whoever holds its claim file; one
/// program per data folder holds it for its whole life, across browser restarts. Anyone else using the
/// same data folder at the same time (a second factory in a test) gets a temporary profile of its own,
/// removed when its browser ends: two browsers on one profile would be one browser.
/// </summary>
internal sealed class BrowserProfile : IDisposable
{
    public const string LASTING_NAME = "profile";
    private const string CLAIM_NAME = "profile.claim";
    private static int _temporaries;
    private readonly FileStream? _claim;

    private BrowserProfile(string path, FileStream? claim)
    {
        Path = path;
        _claim = claim;
    }

    public string Path { get; }

    /// <summary>Whether the profile is removed when its browser ends.</summary>
    public bool IsTemporary => _claim == null;

    /// <summary>The lasting profile when nobody else holds it, otherwise a new temporary one.</summary>
    public static BrowserProfile Claim(string profilesFolder)
    {
        var claimPath = System.IO.Path.Combine(profilesFolder, CLAIM_NAME);
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            var claim = new FileStream(claimPath, options);
            return new BrowserProfile(System.IO.Path.Combine(profilesFolder, LASTING_NAME), claim);
        }
        catch (IOException)
        {
            var name = $"profile-{Environment.ProcessId}-{Interlocked.Increment(ref _temporaries)}";
            return new BrowserProfile(System.IO.Path.Combine(profilesFolder, name), null);
        }
    }

    public void Dispose() => _claim?.Dispose();
}
