namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// The files a file field's accept attribute asks for: extensions (".pdf"), types ("image/png") and
/// families ("image/*"). Types are known by the extensions that usually carry them. An empty or
/// unknown accept list takes every file; the user may choose to see every file anyway.
/// </summary>
internal sealed class FileAcceptFilter
{
    private static readonly Dictionary<string, string> TypeOfExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".webp"] = "image/webp",
        [".svg"] = "image/svg+xml",
        [".bmp"] = "image/bmp",
        [".avif"] = "image/avif",
        [".txt"] = "text/plain",
        [".csv"] = "text/csv",
        [".html"] = "text/html",
        [".htm"] = "text/html",
        [".css"] = "text/css",
        [".pdf"] = "application/pdf",
        [".json"] = "application/json",
        [".zip"] = "application/zip",
        [".xml"] = "application/xml",
        [".mp3"] = "audio/mpeg",
        [".wav"] = "audio/wav",
        [".ogg"] = "audio/ogg",
        [".flac"] = "audio/flac",
        [".mp4"] = "video/mp4",
        [".webm"] = "video/webm",
        [".mkv"] = "video/x-matroska",
        [".mov"] = "video/quicktime",
    };

    private readonly string[] _patterns;

    public FileAcceptFilter(string? accept)
    {
        _patterns = (accept ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p.ToLowerInvariant()).ToArray();
    }

    public bool TakesEverything => _patterns.Length == 0;

    public bool Takes(string fileName)
    {
        if (TakesEverything)
        {
            return true;
        }
        var extension = Path.GetExtension(fileName);
        var type = TypeOfExtension.GetValueOrDefault(extension);
        foreach (var pattern in _patterns)
        {
            if (pattern.StartsWith('.') ? string.Equals(pattern, extension, StringComparison.OrdinalIgnoreCase)
                : pattern.EndsWith("/*", StringComparison.Ordinal) ? type != null && type.StartsWith(pattern[..^1], StringComparison.Ordinal)
                : type == pattern)
            {
                return true;
            }
        }
        return false;
    }
}
