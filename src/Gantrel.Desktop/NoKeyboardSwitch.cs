namespace Gantrel.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;

/// <summary>
/// F4 makes the keyboard detector report no keyboard (and F4 again brings it back), so that the
/// on-screen keyboard's paths can be tried on a computer that always has one.
/// </summary>
internal sealed class NoKeyboardSwitch : Component
{
    public const KeyCode SwitchKey = KeyCode.F4;

    private KeyboardDetectorOptions? _options;

    public static NoKeyboardSwitch Install(KeyboardDetectorOptions options)
    {
        var component = new SceneObject("NoKeyboardSwitch").AddComponent<NoKeyboardSwitch>();
        component._options = options ?? throw new ArgumentNullException(nameof(options));
        return component;
    }

    protected override void Update()
    {
        if (_options != null && Input.GetKeyDown(SwitchKey))
        {
            _options.SimulateNoKeyboard = !_options.SimulateNoKeyboard;
            Log.Info(_options.SimulateNoKeyboard
                ? "Acting as if no keyboard were connected (F4 to undo)."
                : "The keyboard counts as connected again.");
        }
    }
}
