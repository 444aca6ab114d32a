namespace Gantrel.Input;


public enum ControlEventType
{
    /// <summary>The remote's Back button was released.</summary>
    GoBack = 0,

    /// <summary>A built-in page asked for the help page.</summary>
    Help = 1,
}
