/*
 * Follows downloads from a click or a direct request to the bytes on disk. The download list and
 * folder belong to the fixture's factory and outlive a single test, so each test puts its random
 * _name into its addresses and file names, and Mine and FilesOfThisTest pick its entries by that.
 * Completed waits until the nth download is saved and returns it. File contents are compared only
 * after such a wait.
 */
using System.Text;

namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform;
using Gantrel.Platform.Desktop.Downloads;

/// <summary>Files pages download land in the download folder, whole, under names of their own; a cancelled one leaves nothing.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class DownloadTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;
    /// <summary>
    /// Eight hex digits of a new Guid. xUnit makes an instance for each test and each theory row,
    /// so the two rows do not meet each other's files.
    /// </summary>
    private readonly string _name = "report-" + Guid.NewGuid().ToString("N")[..8];

    public DownloadTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
    }

    public void Dispose() => _view.Dispose();

    private DesktopDownloads Downloads => _browser.Factory.Downloads;

    [ChromiumTheory]
    [InlineData("attachment")]
    [InlineData("download-attribute")]
    public void ADownloadIsSavedWholeAndASecondOneOfTheSameNameGetsANameOfItsOwn(string how)
    {
        // 19 ASCII characters repeated 5000 times make 95000 bytes.
        var bytes = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("line of the report\n", 5000)));
        if (how == "attachment")
        {
            _browser.Server.AddDownload($"/dl/{_name}", $"{_name}.txt", bytes);
        }
        else
        {
            // Served as plain text, which a browser would show; here the link's download attribute
            // makes it a download and names the file.
            _browser.Server.Add($"/dl/{_name}", "text/plain", bytes);
        }
        _browser.Server.AddPage($"/dl/{_name}.html", $"""
            <a id="get" href="/dl/{_name}" {(how == "attachment" ? "" : $"download=\"{_name}.txt\"")}
               style="position:absolute;left:0;top:0;width:300px;height:100px;display:block">get</a>
            """);
        Assert.True(_view.Load(_browser.Server.Url($"/dl/{_name}.html")));

        _view.View.Click(100, 50);
        // The first file must be saved before the second click, so that its name is already taken.
        var first = Completed(1);
        _view.View.Click(100, 50);
        var second = Completed(2);

        Assert.Equal(Path.Combine(_browser.DownloadFolder, $"{_name}.txt"), first.Path);
        Assert.Equal(Path.Combine(_browser.DownloadFolder, $"{_name} (1).txt"), second.Path);
        Assert.Equal(bytes, File.ReadAllBytes(first.Path!));
        Assert.Equal(bytes, File.ReadAllBytes(second.Path!));
        Assert.Equal(bytes.Length, second.TotalBytes);
        Assert.Equal(_view.ObjectName, first.SourceView);
        // In ordinal order a space sorts before a dot, so the numbered name comes first. The exact
        // list also shows that no .part file remains.
        Assert.Equal(new[] { $"{_name} (1).txt", $"{_name}.txt" }, FilesOfThisTest());

        // The list is kept for the next start.
        var later = new DesktopDownloads(_browser.DownloadFolder, () => DataFolder, _ => null);
        // A second object over the same folders reads the stored list, which has the newest
        // download first.
        Assert.Equal(new[] { second.Path, first.Path }, later.Items.Where(i => i.FileName.StartsWith(_name, StringComparison.Ordinal)).Select(i => i.Path));
    }

    [ChromiumFact]
    public void ACancelledDownloadLeavesNothingAndCanBeRetried()
    {
        var bytes = new byte[400_000];
        // The fixed seed gives the same bytes in each run.
        new Random(7).NextBytes(bytes);
        // With stall the server does not send the whole file, so the download is still in progress
        // when it is cancelled.
        _browser.Server.AddDownload($"/dl/{_name}", $"{_name}.bin", bytes, stall: true);
        _browser.Server.AddPage($"/dl/{_name}.html", $"""<a href="/dl/{_name}" style="position:absolute;left:0;top:0;width:300px;height:100px;display:block">get</a>""");
        Assert.True(_view.Load(_browser.Server.Url($"/dl/{_name}.html")));

        _view.View.Click(100, 50);
        DownloadItem? underway = null;
        // The condition also stores the item it finds. Some bytes must have arrived, so that the
        // cancel has partial data to remove.
        _view.WaitUntil(() => (underway = Mine().FirstOrDefault(i => i.State == DownloadState.InProgress && i.ReceivedBytes > 0)) != null, "the download is under way");
        Downloads.Cancel(underway!.Id);

        _view.WaitUntil(() => Mine().Single().State == DownloadState.Cancelled, "the download was cancelled");
        Assert.Empty(FilesOfThisTest());
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(DataFolder, "downloads-in-progress")));

        // The server sends the whole file this time.
        _browser.Server.AddDownload($"/dl/{_name}", $"{_name}.bin", bytes);
        Downloads.Retry(underway.Id);
        // The cancelled entry does not count as completed, so the retried download is the first.
        var retried = Completed(1);
        // A retry makes a new entry, and the cancelled one stays in the list under its old id.
        Assert.NotEqual(underway.Id, retried.Id);
        Assert.Equal(bytes, File.ReadAllBytes(retried.Path!));
        Assert.Equal(DownloadState.Cancelled, Mine().Single(i => i.Id == underway.Id).State);
    }

    [ChromiumFact]
    public void AnImageTheUserSavesIsDownloadedEvenThoughItWouldBeShown()
    {
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
        _browser.Server.Add($"/dl/{_name}.png", "image/png", png);
        Assert.True(_view.Load(_browser.Server.Url("/dl/blank")));

        Downloads.Download(_browser.Server.Url($"/dl/{_name}.png"));

        var saved = Completed(1);
        // No link or attachment names the file, so the name comes from the address.
        Assert.Equal($"{_name}.png", Path.GetFileName(saved.Path));
        Assert.Equal(png, File.ReadAllBytes(saved.Path!));
    }

    /// <summary>
    /// The parent of the download folder, where the list and the downloads-in-progress folder are
    /// kept.
    /// </summary>
    private string DataFolder => Path.GetDirectoryName(_browser.DownloadFolder)!;

    /// <summary>
    /// Matches by address, which a retry shares with the download it repeats although their ids
    /// differ. Each call takes a new look at the list.
    /// </summary>
    private List<DownloadItem> Mine() => Downloads.Items.Where(i => i.Url.Contains(_name, StringComparison.Ordinal)).ToList();

    /// <summary>Waits for the test's nth download to be saved.</summary>
    private DownloadItem Completed(int count)
    {
        _view.WaitUntil(() => Mine().Count(i => i.State == DownloadState.Completed) >= count, $"download {count} was saved");
        // Sorted by start time because the list itself runs from newest to oldest; count starts at
        // 1.
        return Mine().Where(i => i.State == DownloadState.Completed).OrderBy(i => i.StartedAt).ElementAt(count - 1);
    }

    /// <summary>
    /// The folder may not exist before a first save, which counts as no files. Any .part file is
    /// included whatever its name, so that unfinished data left behind makes the test fail.
    /// </summary>
    private List<string> FilesOfThisTest() => !Directory.Exists(_browser.DownloadFolder)
        ? new List<string>()
        : Directory.EnumerateFiles(_browser.DownloadFolder).Select(Path.GetFileName).Where(n => n!.Contains(_name, StringComparison.Ordinal) || n.EndsWith(".part", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList()!;
}
