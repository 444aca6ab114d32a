/*
 * Exercises form controls that the browser itself draws over a page: a select list, a confirm box
 * and a file panel. The constructor serves small pages whose background colour reports the
 * outcome, and prepares a home folder with two files to upload. Each test starts the program,
 * opens one page, answers the control with mouse or keys, and waits for the matching colour at the
 * page probe. The upload test also inspects the request bodies that the server's handler collects
 * in a shared, locked list.
 */
using System.Text;

namespace Gantrel.IntegrationTests.Journeys;

using Gantrel.IntegrationTests.Support;

/// <summary>
/// Forms in the real program: a dropdown, a question the page asks and a file upload, each answered
/// with the real mouse and keyboard on what the browser draws over the page.
/// </summary>
public sealed class FormJourneys : IDisposable
{
    /// <summary>
    /// These colours repeat the rgb values in the pages written by the constructor; change both
    /// together, or the waits for a page will time out.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Apple = (200, 30, 30);
    private static readonly (byte R, byte G, byte B) Banana = (220, 200, 40);
    private static readonly (byte R, byte G, byte B) Cherry = (130, 20, 150);
    private static readonly (byte R, byte G, byte B) Waiting = (40, 80, 200);
    private static readonly (byte R, byte G, byte B) Yes = (40, 160, 80);
    private static readonly (byte R, byte G, byte B) No = (230, 140, 20);

    /// <summary>Where the fields of these pages are: the top of the page.</summary>
    private static readonly (int X, int Y) Field = (640, 250);

    /// <summary>The open list's rows under the field, one per fruit.</summary>
    private static readonly (int X, int Y) AppleRow = (640, 339);
    /// <summary>
    /// Also serves as the probe for an open list: a light pixel here means that the list is drawn
    /// over the coloured page.
    /// </summary>
    private static readonly (int X, int Y) BananaRow = (800, 370);

    private readonly JourneySite _site = new();
    private readonly LocalWebServer _server = new();
    private readonly string _home = Directory.CreateTempSubdirectory("gantrel-journey-home-").FullName;
    /// <summary>
    /// Filled by the server's handler and polled by the test, so both take the lock on the list
    /// itself.
    /// </summary>
    private readonly List<byte[]> _uploads = new();
    private User? _user;

    public FormJourneys()
    {
        // The select covers only the top 30 percent, leaving the rest to show the colour. The
        // script paints once on load and again on each change event, so a colour proves that the
        // page received the choice.
        _server.AddPage("/select.html", """
            <title>Fruit</title>
            <style>html,body{margin:0;height:100%} select{position:fixed;left:0;top:0;width:100%;height:30%;font-size:40px}</style>
            <select id="fruit"><option>Apple</option><option>Banana</option><option>Cherry</option></select>
            <script>
            const colours = { Apple: 'rgb(200,30,30)', Banana: 'rgb(220,200,40)', Cherry: 'rgb(130,20,150)' };
            const paint = () => document.body.style.background = colours[fruit.value];
            fruit.addEventListener('change', paint); paint();
            </script>
            """);
        // The confirm call holds the script until it is answered, so the background stays blue
        // while the question is open and then turns green for true or orange for false.
        _server.AddPage("/confirm.html", """
            <title>Question</title>
            <style>html,body{margin:0;height:100%;background:rgb(40,80,200)} button{position:fixed;left:0;top:0;width:100%;height:30%;font-size:40px}</style>
            <button id="ask">Delete it?</button>
            <script>ask.onclick = () => document.body.style.background = confirm('Really delete it?') ? 'rgb(40,160,80)' : 'rgb(230,140,20)';</script>
            """);
        // Choosing files submits the form at once through onchange, so the test needs no separate
        // send button.
        _server.AddPage("/upload.html", """
            <title>Upload</title>
            <style>html,body{margin:0;height:100%;background:rgb(40,80,200)} input{position:fixed;left:0;top:0;width:100%;height:30%;font-size:40px}</style>
            <form method="post" action="/uploaded" enctype="multipart/form-data"><input id="f" name="f" type="file" multiple onchange="this.form.submit()"></form>
            """);
        _server.AddHandler("/uploaded", request =>
        {
            lock (_uploads)
            {
                _uploads.Add(request.Body);
            }
            return LocalResponse.Html("200 OK", "<title>Sent</title><style>html,body{height:100%;background:rgb(40,160,80)}</style>");
        });
        // The files must exist before the program starts its panel on this folder, and their names
        // and number fix the key sequence in the upload test.
        Directory.CreateDirectory(Path.Combine(_home, "Documents"));
        File.WriteAllText(Path.Combine(_home, "Documents", "letter.txt"), "A letter from the journey.");
        File.WriteAllText(Path.Combine(_home, "Documents", "notes.txt"), "Notes from the journey.");
    }

    [ChromiumFact]
    public void Pick_from_a_dropdown_with_the_pointer_and_the_keys()
    {
        var user = _user = User.Starts(_site, "dropdown");
        // The address is typed without its scheme, as a user would enter it.
        user.GoesTo(_server.Url("/select.html").Replace("http://", "", StringComparison.Ordinal));
        user.SeesPage(Apple, "the page of the first fruit");

        user.Clicks(Field);
        user.Sees(f => User.IsLight(f, BananaRow), "the list over the page");
        user.SaveScreen("list-open");
        // Apple is selected when the list opens, so one Down reaches Banana and Return commits it.
        user.Presses("Down");
        user.Presses("Return");
        user.SeesPage(Banana, "the page of the fruit picked by keys");

        // With the list closed, one press of Down is one option further, however many frames it lasts.
        Xdotool.Run("keydown", "Down");
        // Down and up are sent separately to hold the key for 120 ms, long enough to span several
        // frames at usual rates.
        Thread.Sleep(120);
        Xdotool.Run("keyup", "Down");
        user.SeesPage(Cherry, "the next fruit after one press");
        Thread.Sleep(500);
        Assert.True(User.Is(user.Screen(), User.PageProbe, Cherry), "one press moved one option");

        user.Clicks(Field);
        user.Sees(f => User.IsLight(f, BananaRow), "the list over the page again");
        user.Clicks(AppleRow);
        user.SeesPage(Apple, "the page of the fruit picked by pointer");
    }

    [ChromiumFact]
    public void Answer_a_question_of_the_page_with_the_keys_and_with_the_pointer()
    {
        var user = _user = User.Starts(_site, "confirm");
        user.GoesTo(_server.Url("/confirm.html").Replace("http://", "", StringComparison.Ordinal));
        // The blue page must be showing first, since the dimming check below is relative to this
        // colour.
        user.SeesPage(Waiting, "the page that asks");

        user.Clicks(Field);
        // The page darkens behind the question.
        user.Sees(f => User.Average(f, User.PageProbe) is var (r, g, b) && b is > 60 and < 160 && r < 40, "the question over the darkened page");
        user.SaveScreen("question");
        user.Presses("Return");
        user.SeesPage(Yes, "the page told OK");

        user.Clicks(Field);
        // The first answer left the page green, so the dimmed range differs from before. At half
        // brightness (40, 160, 80) becomes (20, 80, 40), which fits, while the undimmed green
        // fails because its red is not below 40.
        user.Sees(f => User.Average(f, User.PageProbe) is var (r, g, b) && g is > 40 and < 120 && b < 80 && r < 40, "the question again");
        user.Presses("Escape");
        user.SeesPage(No, "the page told Cancel");
    }

    [ChromiumFact]
    public void Upload_two_files_chosen_in_the_file_panel()
    {
        // HOME points the program at the prepared folder, so the panel lists known entries instead
        // of those of the machine's user.
        var user = _user = User.Starts(_site, "upload", new Dictionary<string, string> { ["HOME"] = _home });
        user.GoesTo(_server.Url("/upload.html").Replace("http://", "", StringComparison.Ordinal));
        user.SeesPage(Waiting, "the upload page");

        user.Clicks(Field);
        user.Sees(f => User.IsLight(f, (640, 420)), "the file panel");
        // Home lists "..", then Documents: into it, then the two letters, then Open.
        foreach (var key in new[] { "Down", "Down", "Return", "Down", "Down", "space", "Down", "space" })
        {
            // Two Downs and Return enter Documents. Inside, two Downs pass ".." to reach
            // letter.txt and space marks it; one more Down and space mark notes.txt. An extra file
            // or folder sorted before these would shift the marks.
            user.Presses(key);
        }
        user.SaveScreen("files-chosen");
        user.Presses("Return");

        user.SeesPage(Yes, "the page the form was sent to");
        // One request is expected, not two: a multipart body carries both files together.
        user.Awaits(() => { lock (_uploads) { return _uploads.Count == 1; } }, "the files reached the site");
        // Latin-1 turns each byte into one character, so the whole body, boundaries included, can
        // be searched as text.
        var sent = Encoding.Latin1.GetString(_uploads[0]);
        Assert.Contains("A letter from the journey.", sent, StringComparison.Ordinal);
        Assert.Contains("Notes from the journey.", sent, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // The program goes first, as it uses both servers and has its home in the folder deleted
        // last.
        _user?.Dispose();
        _site.Dispose();
        _server.Dispose();
        BrowserFixture.DeleteFolder(_home);
    }
}
