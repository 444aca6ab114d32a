namespace Gantrel.Platform.Desktop.Chromium;


/// <summary>A DevTools command failed: the browser answered with an error, or the connection went away.</summary>
public sealed class DevToolsException : Exception
{
    public DevToolsException(string message)
        : base(message)
    {
    }

    public DevToolsException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
