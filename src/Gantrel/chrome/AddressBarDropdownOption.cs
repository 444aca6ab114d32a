namespace Gantrel.Chrome;


/// <summary>One entry of the address bar's menu. Its name is also what the chrome page sends back when it is chosen.</summary>
public class AddressBarDropdownOption
{
    public string name;
    public bool keepMenuOpenAfterSelection;

    public AddressBarDropdownOption(string name)
        : this(name, false)
    {
    }

    public AddressBarDropdownOption(string name, bool keepMenuOpenAfterSelection)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.keepMenuOpenAfterSelection = keepMenuOpenAfterSelection;
    }
}
