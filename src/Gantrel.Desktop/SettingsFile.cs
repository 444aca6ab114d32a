using System.Text.Json;

namespace Gantrel.Desktop;

using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Immersive;

/// <summary>
/// Optional settings in the data folder's "settings.json", a JSON object: "search", the web search
/// engine's URL prefix and "downloads", the folder downloads are saved in (the command line wins over
/// both), "immersive" (see <see cref="ImmersiveSetting"/>), and "curvedWindows", true to draw windows
/// curved around the viewer.
/// </summary>
internal sealed record SettingsFile
{
    public const string FILE_NAME = "settings.json";

    public const string CURVED_WINDOWS = "curvedWindows";

    public string? SearchUrlPrefix { get; init; }

    public string? DownloadFolder { get; init; }

    public ImmersiveSettings Immersive { get; init; } = new();

    public bool CurvedWindows { get; init; }

    /// <summary>The settings in the folder; none when the file does not exist; an error that names the file when it cannot be used.</summary>
    public static SettingsFile Read(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        switch (PrivateFolder.KindOf(path, followLink: true))
        {
            case PrivateFolder.FileKind.Missing:
                return new SettingsFile();
            case PrivateFolder.FileKind.Regular:
                break;
            default:
                // Reading a FIFO would wait for ever; a folder is no settings either.
                throw new ArgumentException($"{path}: not a regular file; the settings must be a JSON file, such as {{\"search\": \"https://www.example.com\"}}.");
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ArgumentException($"{path}: the settings must be a JSON object, such as {{\"search\": \"https://www.example.com\"}}.");
            }
            string? search = null;
            string? downloads = null;
            var immersive = new ImmersiveSettings();
            var curved = false;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name == "downloads")
                {
                    downloads = DownloadFolderSetting.Normalize(property.Value, path);
                    continue;
                }
                if (property.Name == CURVED_WINDOWS)
                {
                    if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        throw new ArgumentException($"{path}: \"{CURVED_WINDOWS}\" must be true or false.");
                    }
                    curved = property.Value.GetBoolean();
                    continue;
                }
                if (property.Name == ImmersiveSetting.KEY)
                {
                    immersive = ImmersiveSetting.Parse(property.Value, path);
                    continue;
                }
                if (property.Name != "search")
                {
                    throw new ArgumentException($"{path}: unknown setting \"{property.Name}\"; the settings are \"search\", \"downloads\", \"{ImmersiveSetting.KEY}\" and \"{CURVED_WINDOWS}\".");
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw new ArgumentException($"{path}: \"search\" must be a text, such as \"https://www.example.com\".");
                }
                search = WebSearchSetting.Normalize(property.Value.GetString()!, path);
            }
            return new SettingsFile { SearchUrlPrefix = search, DownloadFolder = downloads, Immersive = immersive, CurvedWindows = curved };
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"{path}: not valid JSON ({e.Message})", e);
        }
        catch (IOException e)
        {
            throw new ArgumentException($"{path}: cannot be read ({e.Message})", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ArgumentException($"{path}: cannot be read ({e.Message})", e);
        }
    }
}
