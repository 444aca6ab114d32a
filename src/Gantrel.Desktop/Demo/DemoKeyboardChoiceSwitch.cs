using Gantrel.Engine;

namespace Gantrel.DesktopProgram.Demo;

/// <summary>
/// F6 switches between the platform's VR keyboard and the web keyboard where the VR keyboard is
/// available, as the window menu's keyboard choice will once the browser window exists.
/// </summary>
internal sealed class DemoKeyboardChoiceSwitch : Component
{
    public const KeyCode SwitchKey = KeyCode.F6;

    private SystemService? _systemService;

    public static DemoKeyboardChoiceSwitch Install(SystemService systemService)
    {
        var component = new SceneObject("DemoKeyboardChoiceSwitch").AddComponent<DemoKeyboardChoiceSwitch>();
        component._systemService = systemService ?? throw new ArgumentNullException(nameof(systemService));
        return component;
    }

    protected override void Update()
    {
        if (_systemService == null || !Input.GetKeyDown(SwitchKey))
        {
            return;
        }
        if (_systemService.Input is not AndroidInputService { DaydreamKeyboardIsAvailable: true })
        {
            Log.Info("The VR keyboard is not available: start with --device daydream --daydream-keyboard.");
            return;
        }
        var settings = (AndroidSettingsService)_systemService.Settings;
        settings.UseDaydreamKeyboardWhenAvailable = !settings.UseDaydreamKeyboardWhenAvailable;
        Log.Info(settings.UseDaydreamKeyboardWhenAvailable ? "Using the VR keyboard (F6 for the web keyboard)." : "Using the web keyboard (F6 for the VR keyboard).");
    }
}
