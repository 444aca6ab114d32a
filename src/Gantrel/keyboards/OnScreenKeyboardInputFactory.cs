/*
 * Picks the on-screen keyboard to use and switches visibility between the two candidates. Each
 * GetInstance call finds the web keyboard in the scene, reads availability and preference afresh,
 * then returns either the VR keyboard or, by falling through, the web one. Two cached fields carry
 * state between calls: the VR keyboard once created, and the web keyboard once it has been handed
 * its one Init. An exception on the VR path is logged and the web keyboard is returned instead.
 */
namespace Gantrel.Keyboards;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Services;

/// <summary>
/// Chooses the on-screen keyboard: the platform's VR keyboard when it is available and the user
/// prefers it, otherwise the browser's own web keyboard. Each is set up on first need and then kept.
/// </summary>
public class OnScreenKeyboardInputFactory : IOnScreenKeyboardInputFactory
{
    public const string DAYDREAM_KEYBOARD_FAILED_MESSAGE = "An error occurred while instantiating the Daydream keyboard: ";

    private readonly AppConfig _appConfig;
    private IOnScreenKeyboardInput? _daydreamKeyboardInstance;
    /// <summary>
    /// Stays null while only the VR keyboard has been returned, so until then the web keyboard is
    /// in the scene without its web view.
    /// </summary>
    private DefaultOnScreenKeyboardInput? _defaultInstance;
    private readonly SystemService _systemService;
    private readonly Func<IOnScreenKeyboardInput> _createDaydreamKeyboard;

    public OnScreenKeyboardInputFactory(AppConfig appConfig, SystemService systemService)
        : this(appConfig, systemService, AndroidDaydreamKeyboardInput.Instantiate)
    {
    }

    /// <param name="createDaydreamKeyboard">creates the platform VR keyboard (called at most once)</param>
    internal OnScreenKeyboardInputFactory(AppConfig appConfig, SystemService systemService, Func<IOnScreenKeyboardInput> createDaydreamKeyboard)
    {
        _appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
        _systemService = systemService ?? throw new ArgumentNullException(nameof(systemService));
        _createDaydreamKeyboard = createDaydreamKeyboard ?? throw new ArgumentNullException(nameof(createDaydreamKeyboard));
    }

    /// <summary>The keyboard to use now; the one not chosen is hidden.</summary>
    public IOnScreenKeyboardInput GetInstance()
    {
        // Looked up before the choice because the VR path needs it too, to hide it; a scene
        // without it therefore throws whichever keyboard is preferred.
        var defaultKeyboard = FindDefaultKeyboard();
        var settings = _systemService.Settings as AndroidSettingsService
            ?? throw new InvalidOperationException($"The settings service must be an {nameof(AndroidSettingsService)}.");
        var input = _systemService.Input as AndroidInputService
            ?? throw new InvalidOperationException($"The input service must be an {nameof(AndroidInputService)}.");

        // When this is false, neither Show nor Hide is called here and both keyboards keep their
        // current visibility.
        if (input.DaydreamKeyboardIsAvailable)
        {
            try
            {
                // The field is set only if creation succeeds, so after an exception the next call
                // tries again.
                _daydreamKeyboardInstance ??= _createDaydreamKeyboard();
                if (settings.UseDaydreamKeyboardWhenAvailable)
                {
                    defaultKeyboard.Hide();
                    _daydreamKeyboardInstance.Show();
                    return _daydreamKeyboardInstance;
                }
                _daydreamKeyboardInstance.Hide();
                // On a first call this runs before Init: with no page URL yet, Show schedules no
                // load, and Init does so when it finds the keyboard shown.
                defaultKeyboard.Show();
            }
            catch (Exception e)
            {
                Log.Error(DAYDREAM_KEYBOARD_FAILED_MESSAGE + e.Message);
            }
        }

        // Init throws when run twice, so the null check limits it to the first time the web
        // keyboard is chosen.
        if (_defaultInstance == null)
        {
            _defaultInstance = defaultKeyboard;
            _defaultInstance.Init(_appConfig, _systemService);
        }
        return _defaultInstance;
    }

    private static DefaultOnScreenKeyboardInput FindDefaultKeyboard()
    {
        var sceneObject = SceneObject.Find(DefaultOnScreenKeyboardInput.OBJECT_NAME)
            ?? throw new InvalidOperationException(
                $"No active scene object named \"{DefaultOnScreenKeyboardInput.OBJECT_NAME}\" was found; the scene must provide the on-screen keyboard.");
        return sceneObject.GetComponent<DefaultOnScreenKeyboardInput>()
            ?? throw new InvalidOperationException(
                $"The scene object \"{DefaultOnScreenKeyboardInput.OBJECT_NAME}\" has no {nameof(DefaultOnScreenKeyboardInput)} component.");
    }
}
