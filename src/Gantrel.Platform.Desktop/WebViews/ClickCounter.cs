namespace Gantrel.Platform.Desktop.WebViews;


/// <summary>
/// Counts clicks the way the page expects them: a click soon after the last one, close to it, is the
/// second (or third…) of a double click.
/// </summary>
internal sealed class ClickCounter
{
    private const double DOUBLE_CLICK_SECONDS = 0.5;
    private const float DOUBLE_CLICK_DISTANCE = 4;

    private DateTime _lastClickTime;
    private (float X, float Y) _lastClickPosition;
    private int _clickCount;

    /// <summary>The click's number in its run of clicks: 1 for a single click, 2 for the second of a double click.</summary>
    public int Count(float x, float y, DateTime now)
    {
        if ((now - _lastClickTime).TotalSeconds < DOUBLE_CLICK_SECONDS
            && Math.Abs(x - _lastClickPosition.X) <= DOUBLE_CLICK_DISTANCE && Math.Abs(y - _lastClickPosition.Y) <= DOUBLE_CLICK_DISTANCE)
        {
            _clickCount++;
        }
        else
        {
            _clickCount = 1;
        }
        _lastClickTime = now;
        _lastClickPosition = (x, y);
        return _clickCount;
    }
}
