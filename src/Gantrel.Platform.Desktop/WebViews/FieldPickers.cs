using System.Globalization;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// Date, time, month, week and colour fields asked for their picker (the watcher saw the calendar
/// button or the colour field used): the picker is shown over the page, and the value picked is put
/// into the field, which gets its input and change events. The field checks the value as it would a
/// typed one.
/// </summary>
internal sealed class FieldPickers
{
    private readonly PagePrompts _prompts;
    private readonly ViewCallbacks _view;

    public FieldPickers(PagePrompts prompts, ViewCallbacks view)
    {
        _prompts = prompts;
        _view = view;
    }

    /// <param name="context">the watcher's world that asked, which gets the answer</param>
    /// <param name="currentContext">that world while it lives (0 once it is gone)</param>
    public void Opened(WebViewPage page, JsonElement report, int context, Func<int> currentContext)
    {
        var request = report.GetProperty("request").GetInt64().ToString(CultureInfo.InvariantCulture);
        var details = new
        {
            type = ChromiumBrowser.GetString(report, "type") ?? "",
            value = ChromiumBrowser.GetString(report, "value") ?? "",
            min = ChromiumBrowser.GetString(report, "min") ?? "",
            max = ChromiumBrowser.GetString(report, "max") ?? "",
        };
        _prompts.Open(new PagePrompt("picker", details, page,
            answer =>
            {
                var value = answer.ValueKind == JsonValueKind.Object ? ChromiumBrowser.GetString(answer, "value") : null;
                Tell(page, context, currentContext, value != null
                    ? $"__gantrelSetPicked({request}, {JsonSerializer.Serialize(value)})"
                    : $"__gantrelPickerClosed({request})");
            },
            () => Tell(page, context, currentContext, $"__gantrelPickerClosed({request})")));
    }

    private void Tell(WebViewPage page, int context, Func<int> currentContext, string expression)
    {
        if (context == 0 || currentContext() != context || page.Dead || page.Session.IsDetached)
        {
            return;
        }
        _view.Observe(PageLifecycle.EvaluateInAgent(page, context, expression), "answering a picker");
    }
}
