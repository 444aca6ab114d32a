namespace Gantrel.Services;

/// <summary>What differs between headsets at the level of the whole app. On most devices quitting is the system's business.</summary>
public class Platform
{
    /// <summary>Asks to leave the app. Does nothing here; devices that offer it override this.</summary>
    public virtual void Quit()
    {
    }
}
