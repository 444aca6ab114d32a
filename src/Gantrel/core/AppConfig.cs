namespace Gantrel.Core;


/// <summary>Where the web interfaces are loaded from, fixed for the build.</summary>
public class AppConfig
{
    // The development machine that serves the built-in pages during development.
    private const string DEV_HOST_IP_ADDRESS = "127.0.0.1";
    private const string DEV_SERVER_URL_FORMAT = "http://{0}:3000/#/";

    /// <summary>A search engine that answers "/search?q=" without an account.</summary>
    public const string DEFAULT_WEB_SEARCH_URL_PREFIX = "https://www.google.com";

    private readonly bool _isDevEnvironment;

    /// <param name="isDevEnvironment">whether this is a development build</param>
    /// <param name="webSearchUrlPrefix">scheme and host of the web search engine; "/search?q=" follows it</param>
    public AppConfig(bool isDevEnvironment, string webSearchUrlPrefix = DEFAULT_WEB_SEARCH_URL_PREFIX)
    {
        _isDevEnvironment = isDevEnvironment;
        WebSearchUrlPrefix = webSearchUrlPrefix ?? throw new ArgumentNullException(nameof(webSearchUrlPrefix));
    }

    public bool IsDevEnvironment => _isDevEnvironment;

    public string BrowserChromeUrl => "viewport://chrome";

    public string KeyboardUrl => "viewport://keyboard";

    /// <summary>The prefix of every built-in page; the page's route ("home", "help", …) follows it.</summary>
    public string ViewportUiBaseUrl =>
        _isDevEnvironment && UseViewportUiDevServerForDev
            ? string.Format(DEV_SERVER_URL_FORMAT, DEV_HOST_IP_ADDRESS)
            : "viewport://";

    /// <summary>Where typed text that is no address is searched: scheme and host, such as "https://www.example.com".</summary>
    public string WebSearchUrlPrefix { get; }

    public bool UseBrowserChromeDevServerForDev => false;

    public bool UseKeyboardDevServerForDev => false;

    public bool UseViewportUiDevServerForDev => true;
}
