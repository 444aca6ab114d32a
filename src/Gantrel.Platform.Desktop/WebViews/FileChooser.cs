/*
 * Answers a page's file field by way of a panel prompt. Opened checks the browser's event and
 * starts OpenAsync, which reads the field's accept attribute and opens a prompt with two handlers:
 * List for folder requests and a callback for the final answer. Both share one set of paths,
 * created per opening and locked on each use. List adds the files it returns and the callback
 * keeps only paths found there, so a folder must be listed before its files can be chosen.
 */
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// A page's file field asked for files: the file panel shows the user's folders (home, Downloads,
/// Desktop, Documents where they exist), lets them go into folders and pick files, and the picked files
/// are handed to the field, which fires its input and change events. Only files the panel listed and
/// the user picked reach the page; nothing happens when the user cancels.
/// </summary>
internal sealed class FileChooser
{
    /// <summary>A folder of more entries shows only the first ones.</summary>
    public const int MAX_ENTRIES = 2000;

    private readonly PagePrompts _prompts;
    private readonly ViewCallbacks _view;
    private readonly string _home;

    public FileChooser(PagePrompts prompts, ViewCallbacks view, string home)
    {
        _prompts = prompts;
        _view = view;
        _home = home;
    }

    /// <summary>Page.fileChooserOpened, on the connection's receiving thread.</summary>
    public void Opened(WebViewPage page, JsonElement parameters)
    {
        if (!parameters.TryGetProperty("backendNodeId", out var node) || !node.TryGetInt32(out var backendNodeId))
        {
            return;
        }
        var multiple = ChromiumBrowser.GetString(parameters, "mode") == "selectMultiple";
        // Not awaited, so the receiving thread is not held until the browser replies to OpenAsync.
        _view.Observe(OpenAsync(page, backendNodeId, multiple), "opening the file panel");
    }

    private async Task OpenAsync(WebViewPage page, int backendNodeId, bool multiple)
    {
        var described = await page.Session.SendAsync("DOM.describeNode", new { backendNodeId }).ConfigureAwait(false);
        string? accept = null;
        if (described.GetProperty("node").TryGetProperty("attributes", out var attributes))
        {
            var list = attributes.EnumerateArray().Select(a => a.GetString() ?? "").ToArray();
            // Names and values alternate: in ["type", "file", "accept", ".pdf"] the match at i = 2
            // takes list[3]. The bound i + 1 keeps a trailing name without a value from being read
            // past the end.
            for (var i = 0; i + 1 < list.Length; i += 2)
            {
                if (string.Equals(list[i], "accept", StringComparison.OrdinalIgnoreCase))
                {
                    accept = list[i + 1];
                }
            }
        }
        var filter = new FileAcceptFilter(accept);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var places = Places().Select(p => new { name = p.Name, path = p.Path }).ToArray();
        var details = new { multiple, accept = accept ?? "", places };
        _prompts.Open(new PagePrompt("file", details, page,
            answer =>
            {
                // Any answer without a files array counts as no choice and leaves the field
                // untouched.
                if (answer.ValueKind != JsonValueKind.Object || !answer.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array)
                {
                    return;
                }
                string[] chosen;
                lock (listed)
                {
                    // Existence is checked again because a file may vanish after it was listed.
                    // Duplicates go before the cut: [a, a, b] gives a and b for a multiple field,
                    // a alone otherwise.
                    chosen = files.EnumerateArray().Select(f => f.ValueKind == JsonValueKind.String ? f.GetString()! : "")
                        .Where(f => listed.Contains(f) && File.Exists(f)).Distinct().Take(multiple ? int.MaxValue : 1).ToArray();
                }
                // The page may have died or detached while the panel was open.
                if (chosen.Length > 0 && !page.Dead && !page.Session.IsDetached)
                {
                    _view.Observe(page.Session.SendAsync("DOM.setFileInputFiles", new { files = chosen, backendNodeId }), "handing files to the page");
                }
            },
            () => { })
        {
            Requests = request => List(request, filter, listed),
        });
    }

    /// <summary>The user's folders that exist, home first.</summary>
    internal IEnumerable<(string Name, string Path)> Places()
    {
        // Without a home folder no places are offered at all.
        if (!Directory.Exists(_home))
        {
            yield break;
        }
        yield return ("Home", _home);
        foreach (var name in new[] { "Downloads", "Desktop", "Documents" })
        {
            var path = Path.Combine(_home, name);
            if (Directory.Exists(path))
            {
                yield return (name, path);
            }
        }
    }

    private static object List(JsonElement request, FileAcceptFilter filter, HashSet<string> listed)
    {
        var path = ChromiumBrowser.GetString(request, "list");
        // A relative path would resolve against the process's current directory, so it is refused.
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path))
        {
            throw new ArgumentException("That is no folder.");
        }
        var folder = new DirectoryInfo(Path.GetFullPath(path));
        if (!folder.Exists)
        {
            throw new ArgumentException($"The folder {folder.FullName} does not exist.");
        }
        var entries = new List<object>();
        var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        // Sorting comes before the cut, so a large folder keeps its first names in order, not
        // whichever the disk returned first.
        foreach (var dir in folder.EnumerateDirectories("*", options).Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.CurrentCultureIgnoreCase).Take(MAX_ENTRIES))
        {
            entries.Add(new { name = dir.Name, path = dir.FullName, dir = true });
        }
        // Files get the room folders left: 1,990 folders leave 10. Filtering first keeps unwanted
        // files from using it up.
        var fileNames = folder.EnumerateFiles("*", options)
            .Where(f => !f.Name.StartsWith('.') && filter.Takes(f.Name))
            .OrderBy(f => f.Name, StringComparer.CurrentCultureIgnoreCase)
            .Take(Math.Max(0, MAX_ENTRIES - entries.Count))
            .ToArray();
        lock (listed)
        {
            foreach (var file in fileNames)
            {
                // Files beyond the cut are not added and so cannot be chosen; those from folders
                // visited earlier stay choosable.
                listed.Add(file.FullName);
                entries.Add(new { name = file.Name, path = file.FullName, dir = false });
            }
        }
        // At a root folder parent is null.
        return new { path = folder.FullName, parent = folder.Parent?.FullName, entries };
    }
}
