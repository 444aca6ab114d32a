/*
 * Opens the browser's pickers by clicking the button inside each field and checks what the page
 * gets from a choice. OpenPicker clicks and waits for the prompt; a test then picks by mouse or
 * keys, and PageReads checks the page's `log`, to which listeners add every `input` and `change`
 * event. PageReads compares the whole log, so a test that picks twice has to empty it in between.
 */
namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;

/// <summary>Date, time, month, week and colour fields get the browser's pickers; typing into them stays the page's.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class PickerTests : IDisposable
{
    // Every field 300 × 40 pixels at x 20, one under the other; the calendar button is at the right end.
    private const string PAGE = """
        <title>Pickers</title><style>body{margin:0} input{position:absolute;left:20px;width:300px;height:40px;font:18px sans-serif;box-sizing:border-box}</style>
        <input id="date" type="date" value="2027-01-15" style="top:10px">
        <input id="month" type="month" value="2027-03" style="top:60px">
        <input id="week" type="week" value="2027-W02" style="top:110px">
        <input id="time" type="time" value="09:30" style="top:160px">
        <input id="local" type="datetime-local" value="2027-01-15T08:05" style="top:210px">
        <input id="colour" type="color" value="#000000" style="top:260px">
        <script>
        window.log = [];
        for (const field of document.querySelectorAll('input')) {
          for (const type of ['input', 'change']) field.addEventListener(type, () => log.push(`${type} ${field.id} ${field.value}`));
        }
        </script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public PickerTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory, width: 600, height: 520);
        _browser.Server.AddPage("/pickers/page.html", PAGE);
        Assert.True(_view.Load(_browser.Server.Url("/pickers/page.html")));
    }

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// The fields span x 20 to 320, so 305 lies 15 pixels inside the right end, on the button; `top
    /// + 20` is half the field's height. The date field at top 10 is clicked at (305, 30).
    /// </summary>
    private void OpenPicker(int top)
    {
        _view.View.Click(305, top + 20);
        _view.WaitForPrompt("picker");
    }

    /// <summary>
    /// The exact comparison demands one `input` followed by one `change`, both with the final
    /// value; a repeated or intermediate event fails it.
    /// </summary>
    private void PageReads(string field, string value)
    {
        _view.WaitForNoPrompt();
        _view.WaitForPage($"log.includes('change {field} {value}')", $"{field} changed to {value}");
        Assert.Equal($"[\"input {field} {value}\",\"change {field} {value}\"]", _view.Evaluate("log"));
    }

    /// <summary>
    /// In the week field a day stands for its ISO week: 20 January 2027 lies in the week from the
    /// 18th to the 24th, which is W03. In the month picker the sixth entry is June.
    /// </summary>
    [ChromiumTheory]
    [InlineData("date", 10, "January 2027", ".day[data-date='2027-01-20']", "2027-01-20")]
    [InlineData("week", 110, "January 2027", ".day[data-date='2027-01-20']", "2027-W03")]
    [InlineData("month", 60, "2027", ".day:nth-of-type(6)", "2027-06")]
    public void ACalendarPickPutsTheValueIntoTheField(string field, int top, string heading, string pick, string value)
    {
        OpenPicker(top);
        Assert.Contains(heading, _view.OverlayText(), StringComparison.Ordinal);

        _view.ClickOverlay(pick);

        PageReads(field, value);
    }

    [ChromiumFact]
    public void TheCalendarGoesByMonthsAndByKeys()
    {
        OpenPicker(10);
        // Paging changes only the month on show, not the day the keys start from, so the result
        // below is in January although February is displayed.
        _view.ClickOverlay("button[aria-label='Next month']");
        _view.WaitUntil(() => _view.OverlayText().Contains("February 2027", StringComparison.Ordinal), "February is shown");
        // From the 15th of January: a week on, a day back, then set.
        _view.Presses("ArrowDown", "ArrowLeft", "Enter");

        PageReads("date", "2027-01-21");
    }

    [ChromiumFact]
    public void TheTimeAndDateTimePickersHaveATimeField()
    {
        OpenPicker(160);
        // ArrowUp raises the hour and leaves the minutes: 09:30 becomes 10:30.
        _view.Presses("ArrowUp", "Enter");
        PageReads("time", "10:30");

        // Without this the time field's two events would still be in the log when PageReads
        // compares it.
        _view.Evaluate("log.length = 0");
        OpenPicker(210);
        // Here a click on a day only selects it, and Set hands it over; the time 08:05 is kept
        // from the field's old value.
        _view.ClickOverlay(".day[data-date='2027-01-03']");
        _view.ClickOverlay("button", "Set");
        PageReads("local", "2027-01-03T08:05");
    }

    [ChromiumFact]
    public void TheColourPickerTakesAPaletteColourOrAHexValue()
    {
        OpenPicker(260);
        _view.ClickOverlay("[data-colour='#43a047']");
        _view.ClickOverlay("button", "Set");
        PageReads("colour", "#43a047");

        _view.Evaluate("log.length = 0");
        OpenPicker(260);
        _view.ClickOverlay("input.text");
        // Selecting the old text first makes the typed value replace it. The page reads it in
        // lower case, as colour inputs normalise their value.
        _view.Presses("cmd+a", "#123ABC", "Enter");
        PageReads("colour", "#123abc");
    }

    [ChromiumFact]
    public void TypingIntoADateFieldStaysThePagesAndCancelChangesNothing()
    {
        OpenPicker(10);
        _view.Presses("Escape");
        _view.WaitForNoPrompt();

        // This point is in the same field but at its left end, away from the button, so the click
        // starts typing instead of opening the picker. The digits are month, day and year.
        _view.View.Click(40, 30);
        _view.Presses("0", "2", "1", "6", "2", "0", "2", "8");

        _view.WaitForPage("date.value === '2028-02-16'");
        Assert.False(_view.Desktop.Prompts.IsOpen);
    }
}
