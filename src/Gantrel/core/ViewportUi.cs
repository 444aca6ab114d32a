namespace Gantrel.Core;

using Gantrel.Shared;

/// <summary>The catalogue of built-in pages and the definitions of the tabs that show them. Each access makes a new definition.</summary>
public class ViewportUi
{
    private const string MESSAGE_URL_FORMAT = "{0}message?message={1}";

    private readonly AppConfig _appConfig;

    public ViewportUi(AppConfig appConfig)
    {
        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
    }

    public TabDefinition HomeTab => new(TabType.Default, BaseUrl + "home", false);

    public TabDefinition ErrorTab => new(TabType.Default, BaseUrl + "error", false);

    public TabDefinition HelpTab => new(TabType.Help, BaseUrl + "help", true);

    public TabDefinition HistoryTab => new(TabType.History, BaseUrl + "history", true);

    public TabDefinition SitePermissionsTab => new(TabType.SitePermissions, BaseUrl + "site-permissions", true);
    public TabDefinition DownloadsTab => new(TabType.Downloads, BaseUrl + "downloads", true);

    private string BaseUrl => _appConfig.ViewportUiBaseUrl;

    /// <summary>A tab for the message page; the message (HTML) is its type, so the same message is shown once a window.</summary>
    public TabDefinition CreateMessageTab(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new TabDefinition(message, string.Format(MESSAGE_URL_FORMAT, BaseUrl, UrlEscaper.Escape(message)), true);
    }
}
