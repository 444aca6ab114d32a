using System.Text;

namespace Gantrel.Platform.Desktop.Downloads;

/// <summary>Safe, unique names for downloaded files.</summary>
public static class DownloadFileNames
{
    private const int MAX_LENGTH = 200;

    /// <summary>
    /// The name a page suggested, made safe: no folders, no control characters, not hidden, not empty;
    /// "download" when nothing is left.
    /// </summary>
    public static string Sanitize(string? suggested)
    {
        var name = Path.GetFileName((suggested ?? "").Replace('\\', '/'));
        var clean = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            clean.Append(char.IsControl(c) || c == '/' ? '_' : c);
        }
        var result = clean.ToString().Trim().TrimStart('.').Trim();
        if (result.Length > MAX_LENGTH)
        {
            var extension = Path.GetExtension(result);
            extension = extension.Length > 20 ? "" : extension;
            result = result[..(MAX_LENGTH - extension.Length)] + extension;
        }
        return result.Length == 0 ? "download" : result;
    }

    /// <summary>The name itself, then "name (1).ext", "name (2).ext" … : the candidates in the order they are tried.</summary>
    public static IEnumerable<string> Candidates(string name)
    {
        yield return name;
        var extension = Path.GetExtension(name);
        var stem = extension.Length == 0 || extension.Length == name.Length ? name : name[..^extension.Length];
        if (extension.Length == name.Length)
        {
            extension = "";
        }
        // "archive.tar.gz" keeps its two extensions together.
        if (stem.EndsWith(".tar", StringComparison.OrdinalIgnoreCase) && stem.Length > 4)
        {
            extension = stem[^4..] + extension;
            stem = stem[..^4];
        }
        for (var i = 1; ; i++)
        {
            yield return $"{stem} ({i}){extension}";
        }
    }

    /// <summary>
    /// Moves the finished file into the folder under the first free candidate name, never replacing a
    /// file; the move itself is a rename within the folder, so no partial file ever bears the name.
    /// </summary>
    public static string MoveIntoFolder(string finishedFile, string folder, string name)
    {
        Directory.CreateDirectory(folder);
        // On another file system a move is a copy: it goes to a hidden name first.
        var staging = Path.Combine(folder, $".{Guid.NewGuid():N}.part");
        File.Move(finishedFile, staging);
        try
        {
            foreach (var candidate in Candidates(name).Take(10_000))
            {
                var target = Path.Combine(folder, candidate);
                if (File.Exists(target) || Directory.Exists(target))
                {
                    continue;
                }
                try
                {
                    File.Move(staging, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken in the meantime: the next name.
                }
            }
            throw new IOException($"No free name for \"{name}\" in {folder}.");
        }
        catch
        {
            TryDelete(staging);
            throw;
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
