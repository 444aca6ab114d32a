namespace Gantrel.Services;

using Gantrel.Core;
using Gantrel.Engine.Services;
using Gantrel.Input;

/// <summary>
/// The choice between the platform's VR keyboard and the built-in web keyboard. Kept in memory only
/// and decided again at every start.
/// </summary>
public class AndroidSettingsService : SettingsService
{
    private bool _useDaydreamKeyboardWhenAvailable;

    public AndroidSettingsService()
    {
        // The web keyboard has no layouts for these languages; the platform keyboard does.
        _useDaydreamKeyboardWhenAvailable = Application.SystemLanguage is
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            or SystemLanguage.Japanese or SystemLanguage.Korean;
    }

    /// <summary>
    /// Whether the platform's VR keyboard is used when it is installed. Every set takes effect at once,
    /// even with an unchanged value: the on-screen keyboard is chosen again.
    /// </summary>
    public bool UseDaydreamKeyboardWhenAvailable
    {
        get => _useDaydreamKeyboardWhenAvailable;
        set
        {
            _useDaydreamKeyboardWhenAvailable = value;
            InputManager.ResetOnScreenKeyboardInstance();
        }
    }
}
