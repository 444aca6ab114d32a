using System.Text.Json;

namespace Gantrel.Desktop;

/// <summary>
/// Optional settings in the data folder's "settings.json", a JSON object. The only key is "search",
/// the web search engine's URL prefix; the command line wins over it.
/// </summary>
internal sealed record SettingsFile
{
    public const string FILE_NAME = "settings.json";

    public string? SearchUrlPrefix { get; init; }

    /// <summary>The settings in the folder; none when the file does not exist; an error that names the file when it cannot be used.</summary>
    public static SettingsFile Read(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        if (!File.Exists(path))
        {
            return new SettingsFile();
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ArgumentException($"{path}: the settings must be a JSON object, such as {{\"search\": \"https://www.example.com\"}}.");
            }
            string? search = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name != "search")
                {
                    throw new ArgumentException($"{path}: unknown setting \"{property.Name}\"; the only setting is \"search\".");
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw new ArgumentException($"{path}: \"search\" must be a text, such as \"https://www.example.com\".");
                }
                search = WebSearchSetting.Normalize(property.Value.GetString()!, path);
            }
            return new SettingsFile { SearchUrlPrefix = search };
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
