/*
 * Finds the link, image, selection and editable field at a point by running one script in the
 * page, and sends the result to the application as JSON text. The request takes its turn in the
 * view's work queue, behind calls made earlier. The script moves the focus before it reads the
 * selection, so the text reported belongs to the field the menu will act on.
 */
using System.Globalization;
using System.Text.Json;

namespace Gantrel.Platform.Desktop.WebViews;

/// <summary>What lies under a secondary click, for the context menu the application draws.</summary>
internal sealed partial class DesktopWebView
{
    // A text field under the point takes the focus, so that cut, copy, paste and select all act on it.
    private const string CONTEXT_AT = """
        ((x, y) => {
          const e = document.elementFromPoint(x, y);
          const link = e && e.closest('a[href], area[href]');
          const image = e && e.closest('img');
          const field = e && e.closest('textarea, input, [contenteditable=""], [contenteditable="true"]');
          const typed = field && (field.tagName !== 'INPUT'
            || ['text', 'search', 'url', 'email', 'tel', 'password', 'number', ''].includes(field.type));
          if (typed && document.activeElement !== field) {
            field.focus();
          }
          const a = document.activeElement;
          let selection;
          if (a && (a.tagName === 'INPUT' || a.tagName === 'TEXTAREA') && typeof a.selectionStart === 'number') {
            selection = a.type === 'password' ? '' : a.value.substring(a.selectionStart, a.selectionEnd);
          } else {
            selection = String(getSelection());
          }
          return JSON.stringify({
            link: link ? link.href : '',
            image: image ? (image.currentSrc || image.src || '') : '',
            selection,
            editable: !!typed,
            password: !!typed && field.type === 'password',
          });
        })
        """;

    public void RequestContextMenu(float x, float y)
    {
        // Without a usable page or a script context the request is dropped, and no callback
        // follows.
        WithAgent((page, context) => _view.Observe(RequestContextMenuAsync(page, context, x, y), "context menu"));
    }

    private async Task RequestContextMenuAsync(WebViewPage page, int context, float x, float y)
    {
        // Invariant formatting keeps 12.5 as one argument; a decimal comma would make it two, 12
        // and 5.
        var expression = string.Create(CultureInfo.InvariantCulture, $"{CONTEXT_AT}({x}, {y})");
        var answer = await PageLifecycle.EvaluateInAgent(page, context, expression).ConfigureAwait(false);
        // An answer without a string value still yields an object with the same five keys, all
        // empty or false.
        var found = answer.GetProperty("result").TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : """{"link":"","image":"","selection":"","editable":false,"password":false}""";
        _view.Send("HandleContextMenuRequested", found);
    }
}
