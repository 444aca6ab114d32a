namespace Gantrel;

/// <summary>The catalogue of the built-in pages and the tab definitions they are opened with.</summary>
public class ViewportUi
{
    private const string HOME_ROUTE = "home";

    private readonly AppConfig _appConfig;

    public ViewportUi(AppConfig appConfig)
    {
        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
    }

    public TabDefinition HomeTab => new("Default", _appConfig.ViewportUiBaseUrl + HOME_ROUTE, false);
}
