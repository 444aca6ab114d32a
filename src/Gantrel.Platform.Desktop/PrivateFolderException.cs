namespace Gantrel.Platform.Desktop;


/// <summary>A folder for the program's private data cannot be used; the message says which and why.</summary>
public sealed class PrivateFolderException : Exception
{
    public PrivateFolderException(string message)
        : base(message)
    {
    }

    public PrivateFolderException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
