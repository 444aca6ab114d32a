using System.Globalization;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// A page's dropdown asked for its list (the watcher saw the click or the key): the options are shown
/// next to the field on the overlay, and the one picked is set in the page, which gets its input and
/// change events once. Closing the list without a pick changes nothing.
/// </summary>
internal sealed class DropdownLists
{
    private readonly PagePrompts _prompts;
    private readonly ViewCallbacks _view;

    public DropdownLists(PagePrompts prompts, ViewCallbacks view)
    {
        _prompts = prompts;
        _view = view;
    }

    /// <param name="context">the watcher's world that asked, which gets the answer</param>
    /// <param name="currentContext">that world while it lives (0 once it is gone)</param>
    /// <param name="offset">where the asking frame lies in the view</param>
    public void Opened(WebViewPage page, JsonElement report, int context, Func<int> currentContext, (float X, float Y) offset)
    {
        var request = report.GetProperty("request").GetInt64();
        var rect = report.GetProperty("rect");
        var details = new
        {
            options = report.GetProperty("options").Clone(),
            selected = report.TryGetProperty("selected", out var selected) && selected.TryGetInt32(out var index) ? index : -1,
            rect = new
            {
                x = rect.GetProperty("x").GetSingle() + offset.X,
                y = rect.GetProperty("y").GetSingle() + offset.Y,
                width = rect.GetProperty("width").GetSingle(),
                height = rect.GetProperty("height").GetSingle(),
            },
        };
        var requestText = request.ToString(CultureInfo.InvariantCulture);
        _prompts.Open(new PagePrompt("select", details, page,
            answer =>
            {
                var picked = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("index", out var i) && i.TryGetInt32(out var value) ? value : -1;
                Tell(page, context, currentContext, picked >= 0
                    ? $"__gantrelPickOption({requestText}, {picked.ToString(CultureInfo.InvariantCulture)})"
                    : $"__gantrelListClosed({requestText})");
            },
            () => Tell(page, context, currentContext, $"__gantrelListClosed({requestText})")));
    }

    private void Tell(WebViewPage page, int context, Func<int> currentContext, string expression)
    {
        // The list belongs to the document that asked; a new one has another world and knows nothing of it.
        if (context == 0 || currentContext() != context || page.Dead || page.Session.IsDetached)
        {
            return;
        }
        _view.Observe(PageLifecycle.EvaluateInAgent(page, context, expression), "answering a dropdown");
    }
}
