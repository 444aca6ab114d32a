namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Rendering;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The Daydream controller as the browser's pointer. The Google VR controller API reports its state;
/// this object shows or hides the controller and its laser, makes the laser the current pointer of the
/// Google VR pointer input module, and turns the app button into <see cref="AppButtonPressed"/>.
/// </summary>
public class DaydreamController : IControllerPointer
{
    public const string CURSOR_OBJECT_NAME = "Reticle";
    public const string CONTROLLER_MAIN_OBJECT_NAME = "GvrControllerMain";
    public const string CONTROLLER_POINTER_OBJECT_NAME = "GvrControllerPointer";

    private Renderer? _cursorRenderer;
    private SceneObject? _gvrControllerMain;
    private SceneObject? _gvrControllerPointer;

    public DaydreamController()
    {
        var api = HeadsetRuntime.Daydream;
        api.InputUpdated += GvrControllerInput_InputUpdated;
        api.StateChanged += GvrControllerInput_StateChanged;
        IsConnected = api.State == DaydreamConnectionState.Connected;
    }

    /// <summary>The controller's app button went down.</summary>
    public event EventHandler? AppButtonPressed;

    /// <summary>The controller's connection state was reported, changed or not.</summary>
    public event EventHandler? ConnectionStateChanged;

    /// <summary>The controller has no Back button that the browser uses; never raised.</summary>
    public event EventHandler<EventArgs<ControlEvent>>? ControlEventEmitted
    {
        add { }
        remove { }
    }

    /// <summary>The last reported state is connected.</summary>
    public bool IsConnected { get; private set; }

    public void Activate()
    {
        var main = ControllerMain;
        var pointer = ControllerPointer;
        main?.SetActive(true);
        pointer?.SetActive(true);
        var laser = pointer?.GetComponentInChildren<GvrLaserPointer>(includeInactive: true);
        if (laser != null && EventSystem.Current.InputModule is GvrPointerInputModule module)
        {
            module.Pointer = laser;
        }
    }

    public void Deactivate()
    {
        ControllerMain?.SetActive(false);
        ControllerPointer?.SetActive(false);
    }

    public void SetCursor(CursorType cursorType)
    {
        var material = CursorMaterialHelper.GetCursorMaterial(cursorType);
        if (CursorRenderer is { } renderer && material != null)
        {
            renderer.Material = material;
        }
    }

    protected virtual void OnAppButtonPressed() => AppButtonPressed?.Invoke(this, EventArgs.Empty);

    protected virtual void OnConnectionStateChanged() => ConnectionStateChanged?.Invoke(this, EventArgs.Empty);

    // Looked up on first use and again whenever missing: the scene may build them after the controller.
    private SceneObject? ControllerMain => _gvrControllerMain = Refresh(_gvrControllerMain, CONTROLLER_MAIN_OBJECT_NAME);

    private SceneObject? ControllerPointer => _gvrControllerPointer = Refresh(_gvrControllerPointer, CONTROLLER_POINTER_OBJECT_NAME);

    private Renderer? CursorRenderer
    {
        get
        {
            if (_cursorRenderer == null || _cursorRenderer.SceneObject.IsDestroyed)
            {
                _cursorRenderer = SceneLookup.Find(CURSOR_OBJECT_NAME)?.GetComponent<Renderer>();
            }
            return _cursorRenderer;
        }
    }

    private static SceneObject? Refresh(SceneObject? current, string name) =>
        current is { IsDestroyed: false } ? current : SceneLookup.Find(name);

    private void GvrControllerInput_InputUpdated(object? sender, EventArgs e)
    {
        if (HeadsetRuntime.Daydream.AppButtonDown)
        {
            OnAppButtonPressed();
        }
    }

    private void GvrControllerInput_StateChanged(object? sender, DaydreamStateChangedEventArgs e)
    {
        IsConnected = e.NewState == DaydreamConnectionState.Connected;
        OnConnectionStateChanged();
    }
}
