using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>
/// One thing a page asks of the user through the browser (a dialog, a list to pick from, files, a
/// sign-in, a permission). <see cref="Details"/> is what the overlay page shows (page text in it is shown
/// as text); the answer or the abandonment arrives exactly once.
/// </summary>
internal sealed class PagePrompt
{
    private static long _lastId;
    private int _settled;
    private readonly Action<JsonElement> _answered;
    private readonly Action _abandoned;

    /// <param name="answered">the user's answer, on a worker thread; the element is valid only during the call</param>
    /// <param name="abandoned">the prompt went without an answer (its page went, the view closed)</param>
    public PagePrompt(string kind, object details, WebViewPage? page, Action<JsonElement> answered, Action abandoned)
    {
        Id = Interlocked.Increment(ref _lastId);
        Kind = kind;
        Details = details;
        Page = page;
        _answered = answered;
        _abandoned = abandoned;
    }

    public long Id { get; }

    public string Kind { get; }

    public object Details { get; }

    /// <summary>The page that asked; its prompts go with it.</summary>
    public WebViewPage? Page { get; }

    /// <summary>Whether the prompt has a text field that takes the keys (and dictation).</summary>
    public bool TakesText { get; init; }

    /// <summary>Answers the page has put questions to while the prompt is open (the file panel's folders), keyed by request.</summary>
    public Func<JsonElement, object?>? Requests { get; init; }

    public bool IsSettled => Volatile.Read(ref _settled) == 1;

    public void Answer(JsonElement answer)
    {
        if (Interlocked.Exchange(ref _settled, 1) == 0)
        {
            _answered(answer);
        }
    }

    public void Abandon()
    {
        if (Interlocked.Exchange(ref _settled, 1) == 0)
        {
            _abandoned();
        }
    }
}
