/*
 * Checks the built-in history page against visits seeded into the host's database. Each test seeds
 * first, opens the page, waits for the expected number of rows and then reads texts or the
 * messages the page sent to the app. Between them the tests cover grouping by day, search, paging,
 * deletion and the display of titles that contain markup. Dates are built from the local day
 * because the page's headings are relative to it.
 */
namespace Gantrel.IntegrationTests.Pages;

using Gantrel.IntegrationTests.Support;

[Collection(ChromiumCollection.NAME)]
public sealed class HistoryPageTests : IDisposable
{
    private readonly BrowserFixture _browser;
    private readonly BuiltInPageHost _host;

    public HistoryPageTests(BrowserFixture browser)
    {
        _browser = browser;
        _host = new BuiltInPageHost(browser);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Local midnight, read from the clock at each use.
    /// </summary>
    private static DateTime Today => DateTime.Now.Date;

    [ChromiumFact]
    public void VisitsAreListedNewestFirstUnderTheirDayAndOpenOnClick()
    {
        // This visit is the one clicked at the end, so it needs a page that the test server can
        // really deliver; the other addresses are only displayed.
        var target = _browser.Server.Url("/history/older.html");
        _browser.Server.AddPage("/history/older.html", "<title>Older page</title>");
        // Seeded out of order on purpose of the check: sorted newest first, the times are today
        // 11:40 and 9:05, yesterday 20:30, then 8:15 three days ago.
        _host.Seed(
            (BuiltInPageHost.LocalTime(Today.AddDays(-3), 8, 15), target, "Older page"),
            (BuiltInPageHost.LocalTime(Today, 9, 5), "https://news.example/today", "Morning news"),
            (BuiltInPageHost.LocalTime(Today.AddDays(-1), 20, 30), "https://shop.example/cart", ""),
            (BuiltInPageHost.LocalTime(Today, 11, 40), "https://mail.example/inbox", "Inbox"));

        _host.Open("viewport://history", "history");
        _host.WaitForPage("document.querySelectorAll('.visit').length === 4");

        var headings = _host.Texts(".day-heading");
        Assert.Equal(3, headings.Count);
        Assert.Equal(["Today", "Yesterday"], headings.Take(2));
        // Three days back can fall in the previous month, so the month name is computed from the
        // date instead of being fixed.
        Assert.Contains(Today.AddDays(-3).ToString("MMMM", System.Globalization.CultureInfo.GetCultureInfo("en-US")), headings[2]);
        Assert.Equal([2, 1, 1], _host.Evaluate<int[]>("[...document.querySelectorAll('.day')].map(d => d.querySelectorAll('.visit').length)"));
        // A visit without a title is named by its address.
        Assert.Equal(["Inbox", "Morning news", "https://shop.example/cart", "Older page"], _host.Texts(".visit-title"));
        Assert.Equal(["https://mail.example/inbox", "https://news.example/today", "https://shop.example/cart", target], _host.Texts(".visit-address"));
        // Times follow the browser's locale (12 or 24 hours); the minutes tell the visits apart.
        Assert.Equal([":40", ":05", ":30", ":15"], _host.Texts(".visit-time").Select(t => t[t.IndexOf(':')..][..3]));

        // The last day group is the oldest and holds a single visit, the one served locally.
        _host.Click(".day:last-child a.visit");

        _host.WaitUntil(() => _host.Url == target, "the clicked visit opened");
    }

    [ChromiumFact]
    public void SearchNarrowsTheListToMatchingTitlesOrAddressesAndSaysWhenNothingMatches()
    {
        var now = BuiltInPageHost.LocalTime(Today, 10, 0);
        _host.Seed(
            (now, "https://paper.example/", "Daily NEWS"),
            (now - 60_000, "https://news.example/world", "World"),
            (now - 120_000, "https://cook.example/soup", "Soup recipes"));
        _host.Open("viewport://history", "history");
        _host.WaitForPage("document.querySelectorAll('.visit').length === 3");

        // The click puts the focus in the search field, where the typed keys must land.
        _host.Click("#history-search");
        _host.Type("news");

        _host.WaitForPage("document.querySelectorAll('.visit').length === 2", "the search narrowed the list");
        // "Daily NEWS" matches by its title despite the capitals, "World" only by its address, and
        // the soup visit by neither.
        Assert.Equal(["Daily NEWS", "World"], _host.Texts(".visit-title"));
        Assert.Contains(_host.Sent("HISTORY_EVENTS_REQUEST"), m => m.Contains("\"search\":\"news\""));

        // The field still holds "news", so typing extends it to "newspaper-that-is-not-there", the
        // phrase the status line must repeat.
        _host.Type("paper-that-is-not-there");

        _host.WaitForPage("document.querySelectorAll('.visit').length === 0 && document.querySelector('#history-status').textContent.includes('No visits match')");
        Assert.Contains("newspaper-that-is-not-there", _host.Texts("#history-status").Single());
    }

    [ChromiumFact]
    public void ScrollingToTheEndFetchesTheNextPage()
    {
        var newest = BuiltInPageHost.LocalTime(Today, 12, 0);
        // One visit a minute back from noon puts the last, number 199, at 8:41, so all 200 share
        // one day. They split into a page of 150 and a page of 50.
        _host.Seed(Enumerable.Range(0, 200).Select(i => (newest - i * 60_000L, $"https://site.example/{i}", (string?)$"Visit {i}")).ToArray());
        _host.Open("viewport://history", "history");
        _host.WaitForPage("document.querySelectorAll('.visit').length === 150");
        // Gives an unwanted early request time to appear; without the pause the check for a single
        // request could pass too soon.
        _host.Run(TimeSpan.FromMilliseconds(300));
        Assert.Single(_host.Sent("HISTORY_EVENTS_REQUEST"));

        // The "Scroll to Bottom" chord, as a keyboard or the chrome sends it.
        _host.Type("cmd+ArrowDown");

        _host.WaitForPage("document.querySelectorAll('.visit').length === 200", "the second page was appended");
        // Pages count from zero, so 1 is the second.
        Assert.Contains(_host.Sent("HISTORY_EVENTS_REQUEST"), m => m.Contains("\"page\":1"));
        Assert.Equal("Visit 199", _host.Texts(".visit-title").Last());
        // A short page is the last one: no third request.
        _host.Run(TimeSpan.FromMilliseconds(300));
        Assert.Equal(2, _host.Sent("HISTORY_EVENTS_REQUEST").Count);
    }

    [ChromiumFact]
    public void DeleteAllAsksFirstAndThenEmptiesTheDatabaseAndTheList()
    {
        var now = BuiltInPageHost.LocalTime(Today, 10, 0);
        _host.Seed((now, "https://a.example/", "A"), (now - 1000, "https://b.example/", "B"));
        _host.Open("viewport://history", "history");
        _host.WaitForPage("document.querySelectorAll('.visit').length === 2");

        _host.Click("#delete-all");
        // The dialog has to be open before its buttons can be clicked.
        _host.WaitForPage("document.querySelector('#delete-dialog').open");
        _host.Click("#cancel-delete");
        _host.WaitForPage("!document.querySelector('#delete-dialog').open");
        // Cancelling must leave both visits stored and send no request at all.
        Assert.Equal(2, _host.CountVisits());
        Assert.Empty(_host.Sent("DELETE_ALL_HISTORY_EVENTS_REQUEST"));

        _host.Click("#delete-all");
        _host.WaitForPage("document.querySelector('#delete-dialog').open");
        _host.Click("#confirm-delete");

        _host.WaitForPage("document.querySelectorAll('.visit').length === 0 && document.querySelector('#history-status').textContent.includes('empty')",
            "the list was emptied");
        // The row count is read from the database, since an emptied list alone would not prove
        // that the visits were deleted.
        Assert.Equal(0, _host.CountVisits());
        Assert.False(_host.Evaluate<bool>("document.querySelector('#delete-dialog').open"));
        Assert.True(_host.Evaluate<bool>("document.querySelector('#delete-all').disabled"));
    }

    [ChromiumTheory]
    [InlineData("viewport://history", "history", ".visit-title")]
    [InlineData("viewport://home", "home", ".site-title")]
    public void TitlesAndAddressesFromTheWebAreShownAsTextAndRunNothing(string address, string page, string titleSelector)
    {
        // If this were inserted as HTML, the image would fail to load and its handler would set a
        // flag and send a RAN message. The checks below look for each of these traces.
        const string title = "<img src=x onerror=\"window.__ran = true; _HalvaneBridge.sendMessage({type: 'RAN'})\">";
        var now = BuiltInPageHost.LocalTime(Today, 10, 0);
        // The markup title gets the newest time so that it comes first in the list, where First()
        // reads it.
        _host.Seed(
            (now, "https://evil.example/", title),
            (now - 1000, "javascript:window.__ran = true", "Script address"));

        _host.Open(address, page);
        _host.WaitForPage($"document.querySelector('{titleSelector}')");
        // An image's error handler runs some time after insertion, so the checks that nothing
        // happened must wait for it.
        _host.Run(TimeSpan.FromMilliseconds(300));

        Assert.Equal(title, _host.Texts(titleSelector).First());
        Assert.Equal(0, _host.Evaluate<int>("document.querySelectorAll('#page img').length"));
        Assert.Equal("false", _host.Evaluate("window.__ran === true"));
        Assert.Empty(_host.Sent("RAN"));
        // An address that would run script in this page is never a link.
        Assert.Equal(0, _host.Evaluate<int>("[...document.querySelectorAll('a')].filter(a => a.protocol === 'javascript:').length"));
    }
}
