using System.Text;

namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>A file field opens the browser's file panel over its page; the files the user picks, and only those, reach the page.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class FileChooserTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly string _home = Directory.CreateTempSubdirectory("gantrel-home-").FullName;
    private readonly DesktopWebViewFactory _factory;
    private readonly WebViewHarness _view;
    private readonly List<byte[]> _uploads = new();

    public FileChooserTests(BrowserFixture browser)
    {
        _browser = browser;
        Directory.CreateDirectory(Path.Combine(_home, "Documents", "Old"));
        Directory.CreateDirectory(Path.Combine(_home, "Downloads"));
        File.WriteAllText(Path.Combine(_home, "Documents", "letter.txt"), "Dear reader,\nhello.");
        File.WriteAllBytes(Path.Combine(_home, "Documents", "dot.png"), new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 1, 2, 255 });
        File.WriteAllText(Path.Combine(_home, "Documents", ".secret"), "hidden");
        File.WriteAllText(Path.Combine(_home, "notes.txt"), "at home");
        _factory = new DesktopWebViewFactory(browser.Options() with { HomeFolder = _home });
        _view = new WebViewHarness(_factory, width: 600, height: 500);
        _browser.Server.AddHandler("/files/upload", request =>
        {
            lock (_uploads)
            {
                _uploads.Add(request.Body);
            }
            return LocalResponse.Html("200 OK", "<title>Uploaded</title>");
        });
    }

    public void Dispose()
    {
        _view.Dispose();
        _factory.Dispose();
        BrowserFixture.DeleteFolder(_home);
    }

    private void OpenPanel(string attributes)
    {
        _browser.Server.AddPage("/files/form.html", $$"""
            <title>Upload</title><style>body{margin:0} input{position:absolute;left:20px;top:20px;width:300px;height:50px}</style>
            <form method="post" enctype="multipart/form-data" action="/files/upload"><input id="f" name="f" type="file" {{attributes}}></form>
            <script>window.log = []; f.addEventListener('change', () => log.push([...f.files].map((x) => x.name).join(',')));</script>
            """);
        Assert.True(_view.Load(_browser.Server.Url("/files/form.html")));
        _view.View.Click(100, 45);
        _view.WaitForPrompt("file");
        _view.WaitUntil(() => Listed().Contains("Documents"), "the home folder is listed");
    }

    private void Open(string folder)
    {
        _view.ClickOverlay(".entry", folder);
        _view.WaitUntil(() => _view.ReadOverlay("document.querySelector('.folder').textContent").Contains(folder, StringComparison.Ordinal), $"{folder} is open");
    }

    private string[] Listed() =>
        System.Text.Json.JsonSerializer.Deserialize<string[]>(_view.ReadOverlay("[...document.querySelectorAll('.entry')].map((e) => e.textContent)"))!;

    [ChromiumFact]
    public void TwoFilesPickedInAFolderReachTheFieldAndTheFormUploadsTheirBytes()
    {
        OpenPanel("multiple");
        Assert.Contains("Home", _view.OverlayText(), StringComparison.Ordinal);
        Assert.Contains("Downloads", _view.OverlayText(), StringComparison.Ordinal);
        // Only the user's folders that exist are offered.
        Assert.DoesNotContain("Desktop", _view.OverlayText(), StringComparison.Ordinal);

        _view.ClickOverlay(".places button", "Documents");
        _view.WaitUntil(() => Listed().Contains("letter.txt"), "Documents is listed");
        Assert.Equal(new[] { "..", "Old", "dot.png", "letter.txt" }, Listed());
        _view.ClickOverlay(".entry", "letter.txt");
        _view.ClickOverlay(".entry", "dot.png");
        _view.ClickOverlay("button", "Open");

        _view.WaitForNoPrompt();
        _view.WaitForPage("log.length === 1");
        Assert.Equal("[\"letter.txt,dot.png\"]", _view.Evaluate("log"));
        _view.Evaluate("document.forms[0].submit()");
        _view.WaitUntil(() => { lock (_uploads) { return _uploads.Count == 1; } }, "the form was sent");
        var sent = Encoding.Latin1.GetString(_uploads[0]);
        Assert.Contains("filename=\"letter.txt\"", sent, StringComparison.Ordinal);
        Assert.Contains("Dear reader,\nhello.", sent, StringComparison.Ordinal);
        Assert.Contains(Encoding.Latin1.GetString(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 1, 2, 255 }), sent, StringComparison.Ordinal);
    }

    [ChromiumFact]
    public void KeysGoIntoFoldersAndPickASingleFile()
    {
        OpenPanel("");
        // Home lists Documents, Downloads, notes.txt: down to notes.txt, then Enter picks it and Enter opens.
        _view.Presses("ArrowDown", "ArrowDown", "ArrowDown", "ArrowDown", "Enter", "Enter");

        _view.WaitForPage("log.length === 1");
        Assert.Equal("[\"notes.txt\"]", _view.Evaluate("log"));
    }

    [ChromiumFact]
    public void AcceptShowsOnlyTheFilesAskedFor()
    {
        OpenPanel("accept=\"image/*\"");
        Open("Documents");

        Assert.Equal(new[] { "..", "Old", "dot.png" }, Listed());
    }

    [ChromiumFact]
    public void CancelHandsNothingAndSoDoesAPathThePanelNeverListed()
    {
        OpenPanel("multiple");
        var id = _view.Desktop.Prompts.Shown!.Id;
        _view.ReadOverlay($"__gantrelOverlayPost(JSON.stringify({{ id: {id}, answer: {{ files: ['/etc/hostname', {System.Text.Json.JsonSerializer.Serialize(Path.Combine(_home, "Documents", ".secret"))}] }} }}))");
        _view.WaitForNoPrompt();

        _view.View.Click(100, 45);
        _view.WaitForPrompt("file");
        _view.ClickOverlay("button", "Cancel");
        _view.WaitForNoPrompt();

        Assert.Equal("[]", _view.Evaluate("log"));
        Assert.Equal("0", _view.Evaluate("f.files.length"));
    }
}
