using System.Text.Json;

namespace Gantrel.IntegrationTests.Prompts;

using Gantrel.IntegrationTests.Support;
using Gantrel.Platform.Desktop.WebViews;

/// <summary>Waiting for and looking into what the browser shows over a view's page.</summary>
internal static class PromptHarness
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>Waits until a prompt of the kind is shown and drawn; returns its details as the overlay got it.</summary>
    public static void WaitForPrompt(this WebViewHarness view, string kind)
    {
        view.WaitUntil(() => view.Desktop.Prompts.Shown?.Kind == kind, $"a {kind} prompt is shown");
        view.WaitUntil(() => view.ReadOverlay("!document.getElementById('panel').hidden") == "true", $"the {kind} prompt is drawn");
    }

    public static void WaitForNoPrompt(this WebViewHarness view) =>
        view.WaitUntil(() => !view.Desktop.Prompts.IsOpen, "no prompt is shown");

    /// <summary>An expression's value in the overlay page as JSON text, after what was asked of it before.</summary>
    public static string ReadOverlay(this WebViewHarness view, string expression)
    {
        var read = view.Desktop.Prompts.ReadAsync(expression);
        Assert.True(read.Wait(Wait), $"the overlay answered {expression}");
        return read.Result;
    }

    /// <summary>The overlay's text as the user reads it.</summary>
    public static string OverlayText(this WebViewHarness view) =>
        JsonSerializer.Deserialize<string>(view.ReadOverlay("document.getElementById('panel').innerText"))!;

    /// <summary>
    /// Presses the keys one after another at a person's pace: the same key again at once would be the
    /// key held, which the browser takes as one press.
    /// </summary>
    public static void Presses(this WebViewHarness view, params string[] keys)
    {
        foreach (var key in keys)
        {
            view.View.HandleKeyboardInput(key);
            Thread.Sleep(KeyRepeats.HeldWithin + TimeSpan.FromMilliseconds(30));
        }
    }

    /// <summary>Clicks the centre of the overlay's element that matches the selector (and whose text contains the text, if given).</summary>
    public static void ClickOverlay(this WebViewHarness view, string selector, string? text = null)
    {
        var centre = JsonSerializer.Deserialize<float[]?>(view.ReadOverlay($$"""
            (() => { const e = [...document.querySelectorAll({{JsonSerializer.Serialize(selector)}})]
                       .find((e) => {{(text == null ? "true" : $"e.textContent.includes({JsonSerializer.Serialize(text)})")}});
                     if (!e) return null; e.scrollIntoView({ block: 'nearest' }); const r = e.getBoundingClientRect(); return [r.left + r.width / 2, r.top + r.height / 2]; })()
            """));
        Assert.True(centre != null, $"the overlay shows {selector} {text}");
        view.View.Click(centre![0], centre[1]);
    }
}
