/*
 * Checks how browser events are turned into load reports: started, progress, finished or failed.
 * The tests call the tracker in the order in which a page would raise the events and compare the
 * whole list in _reports, so a missing, extra or repeated report fails them. A load is announced
 * late, once a document is requested, committed or fails, and a failure silences what follows
 * until the next load.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Platform.Desktop.WebViews;

public sealed class LoadTrackerTests
{
    private readonly List<string> _reports = new();
    private readonly LoadTracker _tracker;

    public LoadTrackerTests()
    {
        // Progress is recorded as its bare number; other methods lose their "HandleLoad" prefix,
        // which leaves words such as "Started".
        _tracker = new LoadTracker((method, argument) => _reports.Add(method == LoadTracker.LOAD_PROGRESS ? argument : method["HandleLoad".Length..]));
    }

    [Fact]
    public void ALoadStartsReportsRisingProgressAndFinishes()
    {
        _tracker.StartedLoading();
        _tracker.DocumentRequested();
        _tracker.RequestStarted();
        _tracker.Committed();
        _tracker.RequestStarted();
        _tracker.RequestStarted();
        _tracker.RequestEnded();
        _tracker.RequestEnded();
        _tracker.Parsed();
        _tracker.RequestEnded();
        _tracker.StoppedLoading();

        // The figures fit 0.1 + 0.8 × ended / started: 0 of 1 gives 0.1, then 1, 2 and 3 of 3 give
        // 0.367, 0.633 and 0.9. The commit lifts progress to 0.2, and the two requests started
        // after it do not pull it back.
        Assert.Equal(new[] { "Started", "0.1", "0.2", "0.367", "0.633", "0.9", "Finished" }, _reports);
    }

    [Fact]
    public void NavigationsWithinTheDocumentAreNoLoads()
    {
        _tracker.StartedLoading();
        _tracker.NavigatedWithinDocument();
        _tracker.StoppedLoading();

        Assert.Empty(_reports);
    }

    [Fact]
    public void AFailureIsReportedOnceAndItsErrorPageDoesNotFinish()
    {
        _tracker.StartedLoading();
        _tracker.DocumentRequested();
        _tracker.Failed("loader-1");
        // Chromium's error page arrives for the same navigation and then fires its load event.
        _tracker.Failed("loader-1");
        _tracker.RequestStarted();
        _tracker.RequestEnded();
        _tracker.StoppedLoading();

        Assert.Equal(new[] { "Started", "Failed" }, _reports);
    }

    [Fact]
    public void EachFailedNavigationIsReportedAndAFailureBeforeAnyRequestStartsTheLoadFirst()
    {
        _tracker.StartedLoading();
        _tracker.Failed("loader-1");
        _tracker.StoppedLoading();
        // No load is running and there is no id to compare, so this adds "Failed" without a
        // "Started" before it.
        _tracker.Failed(null);
        _tracker.StartedLoading();
        _tracker.Failed("loader-2");

        Assert.Equal(new[] { "Started", "Failed", "Failed", "Started", "Failed" }, _reports);
    }

    [Fact]
    public void AnErrorPageThatCommitsAfterALaterFailureIsNotReportedAgain()
    {
        _tracker.StartedLoading();
        _tracker.Failed("loader-1");
        // An address refused outright comes in between, then the first navigation's error page commits.
        _tracker.Failed(null);
        _tracker.Failed("loader-1");
        _tracker.StoppedLoading();
        _tracker.StartedLoading();
        _tracker.Failed("loader-2");
        // Ids stay known after other failures and across loads; remembering just the latest one
        // would report loader-1 again here.
        _tracker.Failed("loader-1");
        _tracker.Failed("loader-2");

        Assert.Equal(new[] { "Started", "Failed", "Failed", "Started", "Failed" }, _reports);
    }

    [Fact]
    public void ALostPageFailsWhateverWasGoingOn()
    {
        // Losing the page is reported even when nothing is loading.
        _tracker.PageLost();
        _tracker.StartedLoading();
        _tracker.Committed();
        _tracker.PageLost();
        _tracker.StoppedLoading();

        Assert.Equal(new[] { "Failed", "Started", "0.2", "Failed" }, _reports);
    }

    [Theory]
    [InlineData(0.25, "0.25")]
    [InlineData(0.1234, "0.123")]
    [InlineData(0.95, "0.95")]
    public void ProgressIsAPlainDecimalFraction(double progress, string text)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would give "0,25".
        // The old culture is put back because the thread may go on to run other tests.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(text, LoadTracker.FormatProgress(progress));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }
}
