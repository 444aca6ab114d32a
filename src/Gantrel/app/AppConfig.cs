namespace Gantrel;

/// <summary>Where the web interfaces are loaded from, fixed for the build.</summary>
public class AppConfig
{
    // The development machine that serves the built-in pages during development.
    private const string DEV_HOST_IP_ADDRESS = "127.0.0.1";
    private const string DEV_SERVER_URL_FORMAT = "http://{0}:3000/#/";

    private readonly bool _isDevEnvironment;

    public AppConfig(bool isDevEnvironment)
    {
        _isDevEnvironment = isDevEnvironment;
    }

    public bool IsDevEnvironment => _isDevEnvironment;

    public string BrowserChromeUrl => "viewport://chrome";

    public string KeyboardUrl => "viewport://keyboard";

    /// <summary>The prefix of every built-in page; the page's route ("home", "help", …) follows it.</summary>
    public string ViewportUiBaseUrl =>
        _isDevEnvironment && UseViewportUiDevServerForDev
            ? string.Format(DEV_SERVER_URL_FORMAT, DEV_HOST_IP_ADDRESS)
            : "viewport://";

    public bool UseBrowserChromeDevServerForDev => false;

    public bool UseKeyboardDevServerForDev => false;

    public bool UseViewportUiDevServerForDev => true;
}
