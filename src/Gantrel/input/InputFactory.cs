namespace Gantrel.Input;


public static class InputFactory
{
    /// <summary>A new keyboard click source.</summary>
    public static IInput GetInstance() => new AndroidInput();
}
