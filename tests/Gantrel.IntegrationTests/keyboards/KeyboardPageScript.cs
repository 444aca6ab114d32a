using System.Numerics;
using System.Text.Json;

namespace Gantrel.IntegrationTests.Keyboards;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>A key of the keyboard page: its centre and its box, as fractions of the page.</summary>
internal readonly record struct PageKey(Vector2 Centre, Vector2 TopLeft, Vector2 BottomRight);

/// <summary>Questions asked of the keyboard page itself, in its own script world.</summary>
internal static class KeyboardPageScript
{
    public static string Evaluate(DesktopWebView page, string expression) => PageScript.Evaluate(page, expression);

    /// <summary>The keys shown now, by what they type or their name.</summary>
    public static Dictionary<string, PageKey> Keys(DesktopWebView page)
    {
        var json = Evaluate(page, """
            JSON.stringify([...document.querySelectorAll('[data-key]')].map(k => {
              const r = k.getBoundingClientRect();
              return { key: k.dataset.key, l: r.left / innerWidth, t: r.top / innerHeight, r: r.right / innerWidth, b: r.bottom / innerHeight };
            }))
            """);
        var keys = new Dictionary<string, PageKey>();
        foreach (var key in JsonDocument.Parse(JsonSerializer.Deserialize<string>(json)!).RootElement.EnumerateArray())
        {
            var topLeft = new Vector2(key.GetProperty("l").GetSingle(), key.GetProperty("t").GetSingle());
            var bottomRight = new Vector2(key.GetProperty("r").GetSingle(), key.GetProperty("b").GetSingle());
            keys.TryAdd(key.GetProperty("key").GetString()!, new PageKey((topLeft + bottomRight) / 2, topLeft, bottomRight));
        }
        return keys;
    }
}
