/*
 * Sends pointer and keyboard input through the view and checks what a real page makes of it. The
 * constructor loads PAGE for each test, with elements at fixed places that the coordinates in the
 * tests rely on. Drag plays a whole gesture, while the stroke test sends its steps singly to wait
 * between them. Copy, cut and paste are checked against the engine's ClipboardText, which the
 * tests read and also set.
 */
namespace Gantrel.IntegrationTests.WebView;

using Gantrel.IntegrationTests.Support;

/// <summary>A press, drag and release reaches the page as a real drag; copy, cut and paste go through the engine's clipboard.</summary>
[Collection(ChromiumCollection.NAME)]
public sealed class DragAndClipboardTests : IDisposable
{
    /// <summary>
    /// The pad records a move's offsetX only while the main button alone is held (buttons is 1), so
    /// plain hovering leaves strokes empty.
    /// </summary>
    private const string PAGE = """
        <style>body{margin:0;font:30px monospace} #text{position:absolute;left:10px;right:10px;top:10px;margin:0}
        #slider{position:absolute;left:10px;top:100px;width:400px;margin:0} #pad{position:absolute;left:10px;top:160px;width:300px;height:100px;background:#ddd}
        #field{position:absolute;left:10px;top:300px;width:500px;font:30px monospace} #secret{position:absolute;left:10px;top:360px;font:30px monospace}</style>
        <p id="text">alpha beta gamma delta</p>
        <input id="slider" type="range" min="0" max="100" value="0">
        <div id="pad"></div>
        <input id="field" value="one two three"><input id="secret" type="password" value="hunter2">
        <script>
        window.strokes = [];
        const pad = document.getElementById('pad');
        pad.addEventListener('pointermove', (e) => { if (e.buttons === 1) strokes.push(e.offsetX); });
        </script>
        """;

    private readonly BrowserFixture _browser;
    private readonly WebViewHarness _view;

    public DragAndClipboardTests(BrowserFixture browser)
    {
        _browser = browser;
        _view = new WebViewHarness(browser.Factory);
        browser.Server.AddPage("/drag/page.html", PAGE);
        // A page that fails to load fails the test here, before any input is sent.
        Assert.True(_view.Load(browser.Server.Url("/drag/page.html")));
    }

    public void Dispose() => _view.Dispose();

    [ChromiumFact]
    public void DraggingAcrossTextSelectsIt()
    {
        // Starts just inside the paragraph's left edge at 10 and ends past its last letter, so the
        // whole line is covered.
        Drag((12, 30), (200, 30), (480, 30));

        _view.WaitForPage("String(getSelection()) === 'alpha beta gamma delta'", "the dragged-over text is selected");
    }

    [ChromiumFact]
    public void DraggingASliderMovesItAndDraggingOverACanvasDrawsAStroke()
    {
        Drag((14, 110), (100, 110), (210, 110));
        _view.WaitForPage("document.getElementById('slider').valueAsNumber >= 40", "the slider followed the drag");
        // The slider spans x 10 to 410, so a release at 210 is the middle, about 50. The range
        // leaves room for the width of the thumb and where it was gripped.
        Assert.InRange(_view.Evaluate<double>("document.getElementById('slider').valueAsNumber"), 40, 60);

        // Moves a frame apart, as the pointer sends them (the page merges moves within one frame).
        _view.View.MoveMouse(20, 200);
        // The point lies in the pad, which covers x 10 to 310 and y 160 to 260.
        _view.View.PressPointer(20, 200);
        _view.View.DragPointer(100, 210);
        _view.WaitForPage("strokes.length === 1", "the pad saw a move with the button held");
        _view.View.DragPointer(200, 220);
        _view.WaitForPage("strokes.length === 2", "the pad saw the second move");
        _view.View.ReleasePointer(200, 220);
        // offsetX counts from the pad's left edge at 10, so x 100 and 200 become 90 and 190.
        Assert.Equal("[90,190]", _view.Evaluate("strokes"));
    }

    [ChromiumFact]
    public void CopyAndCutPutTheSelectionOnTheClipboardAndPasteTypesIt()
    {
        Drag((12, 30), (480, 30));
        _view.WaitForPage("String(getSelection()) === 'alpha beta gamma delta'");

        _view.View.HandleKeyboardInput("cmd+c");
        // The text has to come back from the page, so the clipboard changes some time after the
        // key.
        _view.WaitUntil(() => _view.Engine.ClipboardText == "alpha beta gamma delta", "the selection is on the clipboard");

        // A cut takes the field's selection out of it.
        _view.Evaluate("(() => { const f = document.getElementById('field'); f.focus(); f.setSelectionRange(4, 7); })()");
        // Positions 4 to 7 of "one two three" hold "two". The spaces on both sides stay, which is
        // why two are left in the field.
        _view.View.HandleKeyboardInput("cmd+x");
        _view.WaitUntil(() => _view.Engine.ClipboardText == "two", "the cut text is on the clipboard");
        _view.WaitForPage("document.getElementById('field').value === 'one  three'", "the cut text left the field");

        // Pasting types the clipboard's text where the caret is, whatever the browser's own clipboard holds.
        _view.Engine.ClipboardText = "from the desktop";
        // The cut left the caret between the two spaces, so the pasted text lands there with one
        // on each side.
        _view.View.HandleKeyboardInput("cmd+v");
        _view.WaitForPage("document.getElementById('field').value === 'one from the desktop three'", "the clipboard's text was pasted");

        // Nothing leaves a password field.
        _view.Evaluate("(() => { const f = document.getElementById('secret'); f.focus(); f.select(); })()");
        _view.View.HandleKeyboardInput("cmd+c");
        _view.View.HandleKeyboardInput("cmd+c");
        // No change is expected, so there is no condition to wait for. Letting the view go idle
        // and stepping the engine gives a late clipboard write the chance to show before the
        // check.
        _view.Desktop.Idle().Wait(TimeSpan.FromSeconds(10));
        _view.Engine.Step();
        // The text set before the paste must still be there.
        Assert.Equal("from the desktop", _view.Engine.ClipboardText);
    }

    /// <summary>
    /// Moves to the start, presses, visits the points in order and releases at the last one. At
    /// least one point is needed, since through[^1] throws on an empty array.
    /// </summary>
    private void Drag((float X, float Y) from, params (float X, float Y)[] through)
    {
        _view.View.MoveMouse(from.X, from.Y);
        _view.View.PressPointer(from.X, from.Y);
        foreach (var (x, y) in through)
        {
            _view.View.DragPointer(x, y);
        }
        _view.View.ReleasePointer(through[^1].X, through[^1].Y);
    }
}
