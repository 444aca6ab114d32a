using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;

/// <summary>
/// The user's answers to sites' permission questions, by origin and permission ("allow" or "block"),
/// kept in a file of the data folder so that a site is not asked again after a restart. The file is
/// written whole to a new file that then takes the old one's place, so a crash leaves the old answers
/// or the new, never half of either; a file that cannot be read is kept aside and the answers start afresh.
/// </summary>
public sealed class SitePermissions
{
    public const string FILE_NAME = "site-permissions.json";

    /// <summary>The permissions a site may ask for, with what the user is told it wants to do.</summary>
    public static readonly IReadOnlyDictionary<string, string> Known = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["geolocation"] = "know your location",
        ["notifications"] = "show notifications",
        ["camera"] = "use your camera",
        ["microphone"] = "use your microphone",
        ["clipboard-read"] = "see what you copied",
        ["midi"] = "use your MIDI devices",
    };

    private readonly object _gate = new();
    private readonly string _path;
    private Dictionary<string, Dictionary<string, string>>? _answers;

    public SitePermissions(string folder)
    {
        _path = Path.Combine(folder, FILE_NAME);
    }

    /// <summary>True for allowed, false for blocked, null when the user was not asked yet.</summary>
    public bool? Answer(string origin, string permission)
    {
        lock (_gate)
        {
            return Load().TryGetValue(origin, out var site) && site.TryGetValue(permission, out var answer) ? answer == "allow" : null;
        }
    }

    public void Remember(string origin, string permission, bool allow)
    {
        lock (_gate)
        {
            var answers = Load();
            if (!answers.TryGetValue(origin, out var site))
            {
                answers[origin] = site = new Dictionary<string, string>(StringComparer.Ordinal);
            }
            site[permission] = allow ? "allow" : "block";
            Save(answers);
        }
    }

    /// <summary>Forgets the answer, so that the site is asked again.</summary>
    public void Forget(string origin, string permission)
    {
        lock (_gate)
        {
            var answers = Load();
            if (answers.TryGetValue(origin, out var site) && site.Remove(permission))
            {
                if (site.Count == 0)
                {
                    answers.Remove(origin);
                }
                Save(answers);
            }
        }
    }

    /// <summary>Every answer: origin, permission, allowed.</summary>
    public IReadOnlyList<(string Origin, string Permission, bool Allowed)> All()
    {
        lock (_gate)
        {
            return Load().OrderBy(s => s.Key, StringComparer.Ordinal)
                .SelectMany(s => s.Value.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (s.Key, p.Key, p.Value == "allow")))
                .ToList();
        }
    }

    private Dictionary<string, Dictionary<string, string>> Load()
    {
        if (_answers != null)
        {
            return _answers;
        }
        _answers = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (!File.Exists(_path))
        {
            return _answers;
        }
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(_path));
            foreach (var (origin, site) in read ?? new())
            {
                var kept = site.Where(p => Known.ContainsKey(p.Key) && p.Value is "allow" or "block").ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
                if (PageOrigin.Of(origin) == origin && kept.Count > 0)
                {
                    _answers[origin] = kept;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = _path + ".unreadable";
            Log.Warning($"The site permissions in {_path} could not be read ({e.Message}); they are kept as {aside} and sites will be asked again.");
            try
            {
                File.Move(_path, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
        }
        return _answers;
    }

    private void Save(Dictionary<string, Dictionary<string, string>> answers)
    {
        var fresh = _path + ".new";
        try
        {
            File.WriteAllText(fresh, JsonSerializer.Serialize(answers, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(fresh, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer still holds for this run; it is asked again after a restart.
            Log.Warning($"The site permissions could not be saved to {_path}: {e.Message}");
        }
    }
}
