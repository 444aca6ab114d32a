namespace Gantrel.Platform.Desktop.Chromium;


/// <summary>No Chromium binary could be found or started; the message says what to install.</summary>
public sealed class BrowserNotFoundException : Exception
{
    public BrowserNotFoundException(string message)
        : base(message)
    {
    }

    public BrowserNotFoundException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
