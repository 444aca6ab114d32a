using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Support;

using Gantrel.Platform.Desktop.WebViews;

/// <summary>Looks into a page shown by a plug-in web view: expressions evaluated in the page's own world, over the browser's own protocol.</summary>
internal static class PageScript
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>The expression's value as JSON text ("undefined" when it has none).</summary>
    public static string Evaluate(DesktopWebView view, string expression)
    {
        view.Idle().Wait(Wait);
        var session = view.Session ?? throw new InvalidOperationException("The web view has no page yet.");
        var answer = session.SendAsync("Runtime.evaluate", new { expression, returnByValue = true, awaitPromise = true }).Result;
        if (answer.TryGetProperty("exceptionDetails", out var details))
        {
            throw new InvalidOperationException($"{expression} threw: {details.GetRawText()}");
        }
        var result = answer.GetProperty("result");
        return result.TryGetProperty("value", out var value) ? value.GetRawText() : "undefined";
    }

    public static T Evaluate<T>(DesktopWebView view, string expression) => JsonSerializer.Deserialize<T>(Evaluate(view, expression))!;

    /// <summary>The centre of the first element matching the selector, as fractions of the page.</summary>
    public static Vector2 CentreOf(DesktopWebView view, string selector)
    {
        var centre = Evaluate<float[]>(view, $$"""
            (() => { const r = document.querySelector({{JsonSerializer.Serialize(selector)}}).getBoundingClientRect();
                     return [(r.left + r.width / 2) / innerWidth, (r.top + r.height / 2) / innerHeight]; })()
            """);
        return new Vector2(centre[0], centre[1]);
    }

    /// <summary>Whether the built-in page of that route has drawn itself.</summary>
    public static string IsShowing(string page) => $"document.body && document.body.dataset.page === {JsonSerializer.Serialize(page)}";
}
