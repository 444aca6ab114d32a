using Gantrel.Engine;

namespace Gantrel;

/// <summary>Registers every scene template the windows are built from, the button's included.</summary>
public static class WindowingTemplates
{
    /// <summary>Registers with the running engine's resources.</summary>
    public static void Register() => Register(Resources.Current);

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ButtonTemplates.Register(resources);
    }
}
