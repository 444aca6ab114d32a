using System.Globalization;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// A page is about to use a permission (its page-side script asked first): the user's remembered answer
/// for the site, or their answer to "‹origin› wants to …  Allow / Block", is set in the browser for the
/// site, and the page's call goes on to be granted or refused by the browser. Only the page's own
/// document asks; the site is the one the browser shows, whatever the page claims. A question nobody
/// answered (the page went) is remembered as nothing.
/// </summary>
internal sealed class PermissionRequests
{
    public const string BINDING = "__gantrelPermissionAsk";

    private readonly PagePrompts _prompts;
    private readonly Func<SitePermissions?> _store;
    private readonly ViewCallbacks _view;

    public PermissionRequests(PagePrompts prompts, Func<SitePermissions?> store, ViewCallbacks view)
    {
        _prompts = prompts;
        _store = store;
        _view = view;
    }

    /// <summary>The page-side script asked (on the connection's receiving thread).</summary>
    public void Asked(WebViewPage page, JsonElement parameters)
    {
        var context = parameters.TryGetProperty("executionContextId", out var c) ? c.GetInt32() : 0;
        if (context == 0 || context != page.Document.MainWorldId)
        {
            return;
        }
        long id;
        string[] names;
        try
        {
            using var payload = JsonDocument.Parse(ChromiumBrowser.GetString(parameters, "payload") ?? "{}");
            id = payload.RootElement.GetProperty("id").GetInt64();
            names = payload.RootElement.GetProperty("names").EnumerateArray()
                .Select(n => n.GetString() ?? "").Where(SitePermissions.Known.ContainsKey).Distinct().ToArray();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return;
        }
        var origin = PageOrigin.Of(page.Url);
        var store = _store();
        if (origin == null || store == null || names.Length == 0)
        {
            // No site to ask for: the browser's own refusal stands.
            Respond(page, context, id);
            return;
        }
        var unanswered = names.Where(n => store.Answer(origin, n) == null).ToArray();
        if (unanswered.Length == 0)
        {
            _view.Observe(ApplyAsync(page, context, id, origin, names.Select(n => (n, store.Answer(origin, n) == true))), "setting a permission");
            return;
        }
        var details = new { origin, what = string.Join(" and ", unanswered.Select(n => SitePermissions.Known[n])), permissions = unanswered };
        _prompts.Open(new PagePrompt("permission", details, page,
            answer =>
            {
                var allow = answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("allow", out var a) && a.ValueKind == JsonValueKind.True;
                foreach (var name in unanswered)
                {
                    store.Remember(origin, name, allow);
                }
                _view.Observe(ApplyAsync(page, context, id, origin, names.Select(n => (n, store.Answer(origin, n) == true))), "setting a permission");
            },
            () => Respond(page, context, id)));
    }

    private async Task ApplyAsync(WebViewPage page, int context, long id, string origin, IEnumerable<(string Name, bool Allowed)> settings)
    {
        try
        {
            foreach (var (name, allowed) in settings)
            {
                await page.Browser.Connection.SendAsync("Browser.setPermission", new
                {
                    permission = new { name },
                    setting = allowed ? "granted" : "denied",
                    origin,
                }).ConfigureAwait(false);
            }
        }
        finally
        {
            Respond(page, context, id);
        }
    }

    private void Respond(WebViewPage page, int context, long id)
    {
        if (page.Dead || page.Session.IsDetached || page.Document.MainWorldId != context)
        {
            return;
        }
        var expression = $"window.__gantrelPermissionAnswered && window.__gantrelPermissionAnswered({id.ToString(CultureInfo.InvariantCulture)})";
        _view.Observe(page.Session.SendAsync("Runtime.evaluate", new { expression, contextId = context }), "answering a permission question");
    }
}
