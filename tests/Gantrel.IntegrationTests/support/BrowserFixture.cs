namespace Gantrel.IntegrationTests.Support;

using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>One browser and one local web server for a whole test collection; both end with it.</summary>
public sealed class BrowserFixture : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("gantrel-webview-tests-").FullName;

    public BrowserFixture()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            // On CI a missing browser fails every test with the reason, instead of a vague failed load.
            BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"));
        }
        Server = new LocalWebServer();
        Factory = new DesktopWebViewFactory(Options());
    }

    public LocalWebServer Server { get; }

    public DesktopWebViewFactory Factory { get; }

    /// <summary>Options for a factory of a test's own (one whose browser the test may kill).</summary>
    public DesktopWebViewOptions Options() => new() { DataFolder = _dataFolder, DownloadFolder = DownloadFolder };

    /// <summary>Where the tests' downloads go: never the user's own download folder.</summary>
    public string DownloadFolder => Path.Combine(_dataFolder, "downloads");

    public void Dispose()
    {
        Factory.Dispose();
        Server.Dispose();
        DeleteFolder(_dataFolder);
    }

    /// <summary>Deletes a folder that the browser's helper processes may still be writing into for a moment.</summary>
    public static void DeleteFolder(string folder)
    {
        for (var attempt = 0; attempt < 20 && Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                Thread.Sleep(100);
            }
        }
    }
}

[CollectionDefinition(NAME)]
public sealed class ChromiumCollection : ICollectionFixture<BrowserFixture>
{
    public const string NAME = "Chromium";
}
