/*
 * Carries the address bar's menu entries to the chrome page; an empty array is accepted, a null
 * one throws.
 */
namespace Gantrel.Chrome;

using Gantrel.WebView;

public class AddressBarDropdownOptionsMessage : BridgeMessage
{
    public AddressBarDropdownOption[] value;

    public AddressBarDropdownOptionsMessage(AddressBarDropdownOption[] value)
        : base(BrowserChromeMessageType.SET_ADDRESS_BAR_DROPDOWN_OPTIONS)
    {
        this.value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
