using System.Numerics;

namespace Gantrel.Platform.Desktop.Immersive;

using Gantrel.Engine.Core;
using Gantrel.Engine.Events;
using Gantrel.Engine.Input;
using Gantrel.Engine.Rendering;
using Gantrel.Platform.Desktop.Headset;

/// <summary>
/// While a page's immersive session runs, its frames are the whole view: a screen held in front of
/// the eyes shows the left eye's half (or both halves side by side), the pointer reaches no window,
/// and the mouse drives the page's headset instead: the right button held turns the head, the mouse
/// aims the controller, the left button is its trigger, the wheel moves its thumbstick, and Back (the middle button or the Back key)
/// ends the session. When the session ends, by Back or by the page, the scene is as it was.
/// One session at a time: a second one ends the first.
/// </summary>
public sealed class ImmersiveMode : Component
{
    public const string OBJECT_NAME = "ImmersiveMode";

    /// <summary>Drawn after every other overlay (cursors, the laser), so that nothing shows through.</summary>
    public const int SORTING_ORDER = 100_000;

    /// <summary>How far in front of the eyes the screen is held; nearer than any window.</summary>
    public const float SCREEN_DISTANCE = 0.05f;

    /// <summary>The tallest eye the page renders; taller views show it scaled up.</summary>
    public const int MAX_EYE_HEIGHT = 600;

    private const int HEAD_TURN_BUTTON = HeadsetEmulation.HEAD_TURN_BUTTON;
    private const int BACK_BUTTON = HeadsetEmulation.BACK_OR_APP_BUTTON;
    private const int TRIGGER_BUTTON = HeadsetEmulation.TRIGGER_BUTTON;

    private readonly float[] _state = new float[ImmersivePose.STATE_LENGTH];
    private readonly float[] _sent = new float[ImmersivePose.STATE_LENGTH];
    private readonly EmulatedTouchpad _touchpad = new();
    private ImmersivePage? _page;
    private SceneObject? _screen;
    private HeadsetEmulation? _emulation;
    private HeadsetEmulation? _released;
    private int _savedRaycastMask;
    private (int Width, int Height) _viewSize;
    private Vector2 _previousMouse;
    private float _yaw;
    private float _pitch;
    private bool _stereo;
    private bool _anySent;

    /// <summary>Whether a session fills the view now.</summary>
    public bool IsActive => _page != null;

    /// <summary>The web view whose session fills the view, or null.</summary>
    public string? ViewObjectName => _page?.ObjectName;

    /// <summary>The head's turn (yaw to the right, pitch down, in degrees) since the session began.</summary>
    public Vector2 HeadAngles => new(_yaw, _pitch);

    /// <summary>How many updates went to the page in this session.</summary>
    public int PushCount { get; private set; }

    /// <summary>The mode of the engine's scene, made when first needed.</summary>
    internal static ImmersiveMode Get(EngineHost engine) =>
        Find(engine) ?? new SceneObject(OBJECT_NAME).AddComponent<ImmersiveMode>();

    internal static ImmersiveMode? Find(EngineHost engine) =>
        engine.Scene.Find(OBJECT_NAME)?.GetComponents<ImmersiveMode>().FirstOrDefault();

    /// <summary>The page's session takes over the view.</summary>
    internal void Enter(ImmersivePage page)
    {
        if (_page == page || !page.IsRunning)
        {
            return;
        }
        if (_page != null)
        {
            var previous = _page;
            previous.End();
            Leave(previous);
        }
        var camera = Camera.Main;
        if (camera == null)
        {
            // Nothing could show the session; the page hears that it ended.
            page.End();
            return;
        }
        _page = page;
        _stereo = page.Stereo;
        _yaw = 0;
        _pitch = 0;
        _anySent = false;
        PushCount = 0;
        _previousMouse = EngineHost.Current.Input.MousePosition;
        _emulation = _released ?? SceneObject.Find(DesktopHeadset.EMULATION_OBJECT_NAME)?.GetComponents<HeadsetEmulation>().FirstOrDefault();
        _released = null;
        _touchpad.Lift();
        if (_emulation != null)
        {
            _emulation.InputCaptured = true;
        }
        var events = EngineHost.Current.EventSystem;
        _savedRaycastMask = events.RaycastLayerMask;
        events.RaycastLayerMask = 0;
        _screen = CreateScreen(camera, page);
        _viewSize = (0, 0);
        FitToView(camera);
    }

    /// <summary>The page's session ended (or its page is gone): the view is the scene's again.</summary>
    internal void Leave(ImmersivePage page)
    {
        if (_page != page)
        {
            return;
        }
        _page = null;
        SceneObject.Destroy(_screen);
        _screen = null;
        EngineHost.Current.EventSystem.RaycastLayerMask = _savedRaycastMask;
        // The headset stays captured until Back is let go (see Update): the browser must not take the
        // press that ended the session, or its release, as a Back of its own.
        _released = _emulation;
        _emulation = null;
        page.RestoreFlatSize();
    }

    protected override void Update()
    {
        var page = _page;
        if (page == null)
        {
            GiveBackTheHeadset();
            return;
        }
        if (!page.IsRunning)
        {
            Leave(page);
            return;
        }
        var engine = EngineHost.Current;
        var input = engine.Input;
        var backKey = _emulation?.Settings.BackOrAppKey ?? KeyCode.F3;
        if (input.GetMouseButtonDown(BACK_BUTTON) || input.GetKeyDown(backKey))
        {
            page.End();
            Leave(page);
            return;
        }
        var mouse = input.MousePosition;
        if (input.GetMouseButton(HEAD_TURN_BUTTON) && !input.GetMouseButtonDown(HEAD_TURN_BUTTON))
        {
            var degreesPerPixel = _emulation?.Settings.HeadTurnDegreesPerPixel ?? 0.2f;
            var moved = mouse - _previousMouse;
            _yaw = (_yaw + moved.X * degreesPerPixel) % 360f;
            _pitch = Math.Clamp(_pitch + moved.Y * degreesPerPixel, -HeadsetEmulation.MAX_PITCH, HeadsetEmulation.MAX_PITCH);
        }
        _previousMouse = mouse;
        var (width, height) = engine.ViewSize;
        // The wheel is a finger on the pad, as in the window; the controller has a thumbstick there.
        _touchpad.Update(input.MouseScrollDelta, engine.DeltaTime);
        var stick = _touchpad.IsTouching ? _touchpad.Position : Vector2.Zero;
        ImmersivePose.Fill(_state, _yaw, _pitch, mouse, width, height, _stereo, input.GetMouseButton(TRIGGER_BUTTON), stick);
        if (!_anySent || !_state.AsSpan().SequenceEqual(_sent))
        {
            _state.CopyTo(_sent, 0);
            _anySent = true;
            PushCount++;
            page.Push(_state);
        }
    }

    private void GiveBackTheHeadset()
    {
        if (_released == null)
        {
            return;
        }
        var input = EngineHost.Current.Input;
        var backKey = _released.Settings.BackOrAppKey;
        if (input.GetMouseButton(BACK_BUTTON) || input.GetMouseButtonUp(BACK_BUTTON) || input.GetKey(backKey) || input.GetKeyUp(backKey)
            || input.GetMouseButton(TRIGGER_BUTTON) || input.GetMouseButtonUp(TRIGGER_BUTTON))
        {
            return;
        }
        _released.InputCaptured = false;
        _released = null;
    }

    protected override void LateUpdate()
    {
        if (_page != null && Camera.Main is { } camera)
        {
            FitToView(camera);
        }
    }

    protected override void OnDestroy()
    {
        if (_page != null)
        {
            _page.End();
            Leave(_page);
        }
        if (_released != null)
        {
            _released.InputCaptured = false;
            _released = null;
        }
    }

    /// <summary>The screen fills the camera's view exactly; the page renders eyes of the view's shape.</summary>
    private void FitToView(Camera camera)
    {
        var size = EngineHost.Current.ViewSize;
        if (_screen == null || size == _viewSize)
        {
            return;
        }
        _viewSize = size;
        var height = 2f * SCREEN_DISTANCE * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var width = height * size.Width / Math.Max(1f, size.Height);
        _screen.Transform.LocalPosition = new Vector3(0, 0, SCREEN_DISTANCE);
        _screen.Transform.LocalRotation = Quaternion.Identity;
        _screen.Transform.LocalScale = new Vector3(width, height, 1f);
        var (pageWidth, pageHeight) = ImmersivePose.PageSize(size.Width, size.Height, _stereo, MAX_EYE_HEIGHT);
        _page!.UseImmersiveSize(pageWidth, pageHeight);
    }

    private SceneObject CreateScreen(Camera camera, ImmersivePage page)
    {
        var screen = new SceneObject("ImmersiveScreen", camera.Transform) { Layer = Layers.IgnoreRaycast };
        var renderer = screen.AddComponent<Renderer>();
        var material = new Material("ImmersiveScreen", Material.ViewportShader)
        {
            Color = Color.White,
            MainTexture = Texture.CreateExternal(1, 1, page.TextureHandle),
        };
        // The left eye is the left half of each frame; in stereo the whole frame shows.
        material.SetVector("_CropRect", _stereo ? new Vector4(0, 0, 1, 1) : new Vector4(0, 0, 0.5f, 1));
        renderer.Material = material;
        renderer.Overlay = true;
        renderer.SortingOrder = SORTING_ORDER;
        return screen;
    }
}
