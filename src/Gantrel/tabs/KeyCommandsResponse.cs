/*
 * Carries key command definitions in a bridge message, empty by default.
 */
namespace Gantrel;

public class KeyCommandsResponse : RespondableBridgeMessage
{
    public KeyCommandDefinition[] value = Array.Empty<KeyCommandDefinition>();
}
