namespace Gantrel.Windowing;


/// <summary>Closing the only window was refused: the user would be left with nothing to use.</summary>
public class LastWindowException : Exception
{
    public LastWindowException()
    {
    }

    public LastWindowException(string message)
        : base(message)
    {
    }

    public LastWindowException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
