using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// The page's alert, confirm, prompt and leave-page questions, shown over its view until the user
/// answers; the page waits meanwhile, and only it. A document that keeps opening dialogs is offered a
/// way out after the third in a row: the user may stop its dialogs, which are then answered at once
/// (alerts taken, questions declined) until another document is shown. A dialog that opens while the
/// application is taking the view to another address is answered at once too: the user is leaving.
/// </summary>
internal sealed class JavaScriptDialogs
{
    /// <summary>Dialogs a document may open in a row before the user is offered to stop them.</summary>
    public const int DIALOGS_BEFORE_STOP_OFFER = 3;

    private readonly object _gate = new();
    private readonly PagePrompts _prompts;
    private readonly PageWatchdog _watchdog;
    private readonly ViewCallbacks _view;
    private readonly RateLimitedWarning _answeredAtOnce = new(TimeSpan.FromSeconds(5), level: LogLevel.Info);
    private PageDocument? _document;
    private int _inARow;
    private bool _stopped;

    public JavaScriptDialogs(PagePrompts prompts, PageWatchdog watchdog, ViewCallbacks view)
    {
        _prompts = prompts;
        _watchdog = watchdog;
        _view = view;
    }

    /// <summary>The page opened a dialog (on the connection's receiving thread).</summary>
    public void Opening(WebViewPage page, JsonElement parameters)
    {
        var type = ChromiumBrowser.GetString(parameters, "type") ?? "alert";
        var message = ChromiumBrowser.GetString(parameters, "message") ?? "";
        var defaultPrompt = ChromiumBrowser.GetString(parameters, "defaultPrompt") ?? "";
        var origin = PageOrigin.Of(ChromiumBrowser.GetString(parameters, "url") ?? page.Url);
        bool stopped;
        int count;
        lock (_gate)
        {
            if (_document != page.Document)
            {
                (_document, _inARow, _stopped) = (page.Document, 0, false);
            }
            stopped = _stopped;
            count = ++_inARow;
        }
        var leaving = _watchdog.IsNavigating(page) && type != "beforeunload";
        if (stopped || leaving)
        {
            _watchdog.DialogOpened(page);
            _answeredAtOnce.Warn($"{_view.ObjectName}: the page opened a {type} dialog while {(stopped ? "its dialogs are stopped" : "the view is leaving it")}; it was answered at once.");
            Answer(page, AnswerOfNobody(type), null);
            return;
        }
        page.DialogOpen = true;
        var details = new { type, message, defaultPrompt, origin, offerStop = count > DIALOGS_BEFORE_STOP_OFFER };
        _prompts.Open(new PagePrompt("dialog", details, page,
            answer =>
            {
                var accept = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("accept", out var a) && a.ValueKind == JsonValueKind.True;
                var text = answer.ValueKind == JsonValueKind.Object ? ChromiumBrowser.GetString(answer, "text") : null;
                if (answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("stop", out var stop) && stop.ValueKind == JsonValueKind.True)
                {
                    lock (_gate)
                    {
                        if (_document == page.Document)
                        {
                            _stopped = true;
                        }
                    }
                }
                Answer(page, accept, type == "prompt" && accept ? text ?? "" : null);
            },
            () => Answer(page, AnswerOfNobody(type), null))
        {
            TakesText = type == "prompt",
        });
    }

    /// <summary>The dialog is gone, answered or not (the page may have been closed under it).</summary>
    public void Closed(WebViewPage page)
    {
        page.DialogOpen = false;
        _watchdog.DialogClosed(page);
        _prompts.Abandon(p => p.Kind == "dialog" && p.Page == page);
    }

    /// <summary>The application takes the view elsewhere: the page's open dialog is answered as the user leaving it would.</summary>
    public void Leave(WebViewPage? page)
    {
        if (page != null)
        {
            _prompts.Abandon(p => p.Kind == "dialog" && p.Page == page);
        }
    }

    /// <summary>Alerts and leaving are taken, questions declined: what nobody's answer means.</summary>
    private static bool AnswerOfNobody(string type) => type is "alert" or "beforeunload";

    private void Answer(WebViewPage page, bool accept, string? text)
    {
        if (page.Session.IsDetached || page.Dead)
        {
            return;
        }
        object parameters = text == null ? new { accept } : new { accept, promptText = text };
        _view.Observe(page.Session.SendAsync("Page.handleJavaScriptDialog", parameters), "answering a dialog");
    }
}
