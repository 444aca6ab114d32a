using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;
using Gantrel.Input;
using Gantrel.Keyboards;

/// <summary>
/// The headset emulation of the desktop build, installed into a scene: the emulated runtime of the
/// loaded device ("Oculus", otherwise Daydream), the pointer input module that feeds the event system,
/// the gaze reticle and the browser's gaze cursors in front of the camera, the controller's model,
/// cursor and laser, the seven cursor materials, and on Oculus the quit confirmation dialog.
/// </summary>
public sealed class DesktopHeadset
{
    public const string EMULATION_OBJECT_NAME = "HeadsetEmulation";
    public const string OCULUS_MODULE_OBJECT_NAME = "OculusPointerInputModule";
    public const string GVR_MODULE_OBJECT_NAME = "GvrPointerInputModule";

    /// <summary>Where the controller is held relative to the eyes: lower right, a little ahead.</summary>
    public static readonly Vector3 HandOffset = new(0.14f, -0.2f, 0.3f);

    private const int LaserSortingOrder = 1000;
    private const int CursorSortingOrder = 1001;
    private const float GazeCursorSizePerMetre = 0.08f;

    private DesktopHeadset(HeadsetEmulation emulation, CursorTextures textures, bool isOculus)
    {
        Emulation = emulation;
        Textures = textures;
        IsOculus = isOculus;
    }

    public HeadsetEmulation Emulation { get; }

    public CursorTextures Textures { get; }

    public bool IsOculus { get; }

    /// <summary>The vendor runtime on Oculus; null on Daydream.</summary>
    public EmulatedOculusRuntime? OculusRuntime { get; private set; }

    /// <summary>The Google VR controller API on Daydream; null on Oculus.</summary>
    public EmulatedDaydreamController? DaydreamController { get; private set; }

    /// <summary>The platform's VR keyboard on Daydream; null on Oculus, which has none.</summary>
    public EmulatedGvrKeyboard? VrKeyboard { get; private set; }

    /// <summary>The quit confirmation on Oculus; null on Daydream, which has none.</summary>
    public QuitConfirmationDialog? QuitDialog { get; private set; }

    /// <summary>The object "GazePointerInput" that the input manager takes as the gaze pointer.</summary>
    public GazePointerInput GazePointerInput { get; private set; } = null!;

    /// <summary>
    /// Builds the emulation into the running engine's scene around <paramref name="camera"/> (the
    /// viewer's head) and registers its runtime in <see cref="HeadsetRuntime"/>. Call it once, before
    /// the input manager is initialised, which finds the gaze pointer and creates the controller
    /// pointer from what this puts in the scene. With <paramref name="keyboardDetector"/> the keyboard
    /// detector counts the emulated controller while it is connected, as a headset lists its remote
    /// among its keyboard devices.
    /// </summary>
    public static DesktopHeadset Install(Camera camera, DesktopHeadsetSettings? settings = null, KeyboardDetectorOptions? keyboardDetector = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var engine = EngineHost.Current;
        settings ??= new DesktopHeadsetSettings();
        var isOculus = Application.LoadedDeviceName == ControllerPointerFactory.OCULUS_DEVICE_NAME;

        var textures = new CursorTextures(engine);
        textures.RegisterCursorMaterials(engine.Resources);

        var emulation = new SceneObject(EMULATION_OBJECT_NAME).AddComponent<HeadsetEmulation>();
        emulation.Configure(settings);

        var headset = new DesktopHeadset(emulation, textures, isOculus);
        if (isOculus)
        {
            headset.InstallOculus(camera);
        }
        else
        {
            headset.InstallDaydream(camera);
            if (settings.DaydreamKeyboardInstalled)
            {
                PluginRegistry.Utils = new EmulatedInstalledApps(PluginRegistry.Utils, new[] { AndroidDaydreamKeyboardInput.DAYDREAM_KEYBOARD_APP_URI });
            }
        }
        headset.InstallGazeCursors(camera);

        if (keyboardDetector != null)
        {
            keyboardDetector.RemoteConnected = emulation.IsControllerConnected;
            emulation.ControllerConnectionToggled += (_, _) => keyboardDetector.RemoteConnected = emulation.IsControllerConnected;
        }
        return headset;
    }

    private void InstallOculus(Camera camera)
    {
        QuitDialog = QuitConfirmationDialog.Create();
        OculusRuntime = new EmulatedOculusRuntime(Emulation, QuitDialog);
        HeadsetRuntime.Current = OculusRuntime;

        new SceneObject(OCULUS_MODULE_OBJECT_NAME).AddComponent<OculusPointerInputModule>();

        var reticle = new SceneObject(OculusGazePointer.OBJECT_NAME, camera.Transform);
        reticle.Transform.LocalPosition = new Vector3(0, 0, OculusGazePointer.DEFAULT_DEPTH);
        AddPicture(reticle, CursorShape.Dot, CursorSortingOrder);
        reticle.AddComponent<OculusGazePointer>();

        AddTrackedRemote(OculusController.LEFT_TRACKED_REMOTE_NAME, OculusRemote.LTrackedRemote);
        AddTrackedRemote(OculusController.RIGHT_TRACKED_REMOTE_NAME, OculusRemote.RTrackedRemote);

        // Off until the controller is activated: with no remote at start nothing would place it.
        var cursor = new SceneObject(OculusController.CURSOR_OBJECT_NAME);
        AddCursorRenderer(cursor).Enabled = false;

        AddLaser(new SceneObject(OculusPointerInputModule.LASER_OBJECT_NAME));
    }

    private void InstallDaydream(Camera camera)
    {
        DaydreamController = new EmulatedDaydreamController(Emulation);
        HeadsetRuntime.Daydream = DaydreamController;
        var api = DaydreamController;
        Emulation.Updated += (_, _) => api.Tick();

        new SceneObject(GVR_MODULE_OBJECT_NAME).AddComponent<GvrPointerInputModule>();
        VrKeyboard = EmulatedGvrKeyboard.Create();

        var reticle = new SceneObject(GvrReticlePointer.OBJECT_NAME, camera.Transform);
        reticle.Transform.LocalPosition = new Vector3(0, 0, GvrReticlePointer.DEFAULT_DISTANCE);
        AddPicture(reticle, CursorShape.Ring, CursorSortingOrder);
        reticle.AddComponent<GvrReticlePointer>();

        var main = new SceneObject(global::Gantrel.Input.DaydreamController.CONTROLLER_MAIN_OBJECT_NAME);
        Emulation.AddFollower(main.Transform);
        AddModel(main, "DaydreamControllerModel", new Color(0.2f, 0.2f, 0.22f, 1f));

        var pointer = new SceneObject(global::Gantrel.Input.DaydreamController.CONTROLLER_POINTER_OBJECT_NAME);
        Emulation.AddFollower(pointer.Transform);
        var laserPointer = new SceneObject("Laser", pointer.Transform);
        laserPointer.Transform.LocalPosition = HandOffset + new Vector3(0, 0, 0.06f);
        laserPointer.AddComponent<GvrLaserPointer>();
        AddLaser(new SceneObject(GvrLaserPointer.LASER_LINE_OBJECT_NAME, pointer.Transform));
        AddCursorRenderer(new SceneObject(GvrLaserPointer.RETICLE_OBJECT_NAME, pointer.Transform));
        // Both stay off until the controller is activated, which happens only once it is connected.
        main.SetActive(false);
        pointer.SetActive(false);
    }

    private void InstallGazeCursors(Camera camera)
    {
        var gaze = new SceneObject(InputManager.GAZE_POINTER_INPUT_OBJECT_NAME, camera.Transform);
        gaze.Transform.LocalPosition = new Vector3(0, 0, OculusGazePointer.DEFAULT_DEPTH - GazePointerInput.CURSOR_OFFSET);
        GazePointerInput = gaze.AddComponent<GazePointerInput>();
        AddGazeCursor(gaze, GazePointerInput.POINTER_CURSOR_NAME, CursorShape.Hand);
        AddGazeCursor(gaze, GazePointerInput.MOVE_CURSOR_NAME, CursorShape.Move);
        // One arrow, turned by the gaze pointer for the four resize directions.
        AddGazeCursor(gaze, GazePointerInput.RESIZE_CURSOR_NAME, CursorShape.EwArrow);
    }

    private void AddGazeCursor(SceneObject parent, string name, CursorShape shape)
    {
        var cursor = new SceneObject(name, parent.Transform);
        AddPicture(cursor, shape, CursorSortingOrder + 1);
        cursor.AddComponent<ConstantScreenSize>().SizePerMetre = GazeCursorSizePerMetre;
    }

    private void AddTrackedRemote(string name, OculusRemote which)
    {
        var obj = new SceneObject(name);
        Emulation.AddFollower(obj.Transform);
        var remote = obj.AddComponent<TrackedRemote>();
        remote.m_controller = which;
        remote.m_modelOculusGoController = AddModel(obj, "OculusGoControllerModel", new Color(0.55f, 0.56f, 0.6f, 1f));
        remote.m_modelGearVrController = AddModel(obj, "GearVrControllerModel", new Color(0.15f, 0.15f, 0.17f, 1f));
        remote.m_modelOculusGoController.SetActive(false);
        remote.m_modelGearVrController.SetActive(false);
    }

    // A small remote in the hand, nearer than any window.
    private static SceneObject AddModel(SceneObject parent, string name, Color color)
    {
        var model = new SceneObject(name, parent.Transform);
        model.Transform.LocalPosition = HandOffset;
        model.Transform.LocalScale = new Vector3(0.03f, 0.015f, 0.09f);
        var renderer = model.AddComponent<Renderer>();
        renderer.Mesh = MeshShape.Box;
        renderer.Material = new Material(name) { Color = color };
        return model;
    }

    private static void AddLaser(SceneObject line)
    {
        var renderer = line.AddComponent<Renderer>();
        renderer.Mesh = MeshShape.Box;
        renderer.Material = new Material("Laser") { Color = new Color(0.55f, 0.8f, 1f, 0.75f) };
        renderer.Overlay = true;
        renderer.SortingOrder = LaserSortingOrder;
    }

    private static Renderer AddCursorRenderer(SceneObject cursor)
    {
        var renderer = cursor.AddComponent<Renderer>();
        renderer.Material = Resources.Current.LoadMaterial(CursorMaterialHelper.DEFAULT_CURSOR_PATH);
        renderer.Overlay = true;
        renderer.SortingOrder = CursorSortingOrder;
        return renderer;
    }

    private void AddPicture(SceneObject obj, CursorShape shape, int sortingOrder)
    {
        var renderer = obj.AddComponent<Renderer>();
        renderer.Material = Textures.MaterialFor(shape, shape + "Cursor");
        renderer.Overlay = true;
        renderer.SortingOrder = sortingOrder;
    }
}
