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

    public void Opened(WebViewPage page, JsonElement report)
    {
        var request = report.GetProperty("request").GetInt64();
        var context = page.AgentContext;
        var spec = new
        {
            options = report.GetProperty("options").Clone(),
            selected = report.TryGetProperty("selected", out var selected) && selected.TryGetInt32(out var index) ? index : -1,
            rect = report.GetProperty("rect").Clone(),
        };
        var requestText = request.ToString(CultureInfo.InvariantCulture);
        _prompts.Open(new PagePrompt("select", spec, page,
            answer =>
            {
                var picked = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("index", out var i) && i.TryGetInt32(out var value) ? value : -1;
                Tell(page, context, picked >= 0
                    ? $"__gantrelPickOption({requestText}, {picked.ToString(CultureInfo.InvariantCulture)})"
                    : $"__gantrelListClosed({requestText})");
            },
            () => Tell(page, context, $"__gantrelListClosed({requestText})")));
    }

    private void Tell(WebViewPage page, int context, string expression)
    {
        // The list belongs to the document that asked; a new one has another world and knows nothing of it.
        if (context == 0 || page.AgentContext != context || page.Dead || page.Session.IsDetached)
        {
            return;
        }
        _view.Observe(PageLifecycle.EvaluateInAgent(page, context, expression), "answering a dropdown");
    }
}
