using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

using Gantrel.Engine.Core;

/// <summary>
/// Copy, cut and paste with the desktop's clipboard: the headless browser keeps a clipboard of its own
/// that no other program sees, so what the page has selected goes to the desktop on Ctrl+C and Ctrl+X,
/// and Ctrl+V types the desktop's text into the field with the focus.
/// </summary>
internal sealed partial class DesktopWebView
{
    // The selected text of the focused field, or else of the document; nothing from a password field.
    private const string SELECTED_TEXT = """
        (() => {
          const a = document.activeElement;
          if (a && (a.tagName === 'INPUT' || a.tagName === 'TEXTAREA') && typeof a.selectionStart === 'number') {
            return a.type === 'password' ? '' : a.value.substring(a.selectionStart, a.selectionEnd);
          }
          return String(getSelection());
        })()
        """;

    /// <summary>Handles the clipboard chords; false for every other input.</summary>
    private bool HandleClipboardChord(string key)
    {
        switch (key)
        {
            case "cmd+c":
            case "cmd+x":
                CopySelection(key);
                return true;
            case "cmd+v":
                var text = EngineHost.HasCurrent ? EngineHost.Current.ClipboardText : null;
                if (string.IsNullOrEmpty(text))
                {
                    // Nothing on the desktop's clipboard: the browser's own paste (it may hold an image).
                    return false;
                }
                WithPage(page => _view.Observe(page.Session.SendAsync("Input.insertText", new { text }), "paste"));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Reads the selection first (a cut removes it), then lets the page copy or cut, then puts the text on the desktop's clipboard.</summary>
    private void CopySelection(string chord)
    {
        if (_view.IsDestroyed)
        {
            return;
        }
        _work.Enqueue(async () =>
        {
            var page = Usable(_lifecycle.Current);
            if (page == null)
            {
                return;
            }
            string? selected = null;
            var context = page.AgentContext;
            if (context != 0)
            {
                try
                {
                    var answer = await PageLifecycle.EvaluateInAgent(page, context, SELECTED_TEXT).ConfigureAwait(false);
                    selected = answer.GetProperty("result").TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                }
                catch (Chromium.DevToolsException)
                {
                    // The document went away; the page's own copy below still runs for the next one.
                }
            }
            var stroke = KeyboardInput.ToKeyStroke(chord)!;
            _view.Observe(page.Session.SendAsync("Input.dispatchKeyEvent", stroke.KeyDownParameters()), "key press");
            _view.Observe(page.Session.SendAsync("Input.dispatchKeyEvent", stroke.KeyUpParameters()), "key release");
            if (!string.IsNullOrEmpty(selected))
            {
                _mainThread.Post(() =>
                {
                    if (EngineHost.HasCurrent)
                    {
                        EngineHost.Current.ClipboardText = selected;
                    }
                });
            }
        });
    }
}
