namespace Gantrel.Core;


/// <summary>The user's settings; consumers convert it to the device's implementation.</summary>
public class SettingsService
{
}
