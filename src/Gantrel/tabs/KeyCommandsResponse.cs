/*
 * Carries key command definitions over the bridge, an empty array until set.
 */
namespace Gantrel.Tabs;

using Gantrel.Input;
using Gantrel.WebView;

public class KeyCommandsResponse : RespondableBridgeMessage
{
    public KeyCommandDefinition[] value = Array.Empty<KeyCommandDefinition>();
}
