using System.Numerics;

namespace Gantrel.Keyboards;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>
/// The scene objects of the on-screen keyboards: the web keyboard's panel and the delegate of the
/// platform's VR keyboard.
/// </summary>
/// <remarks>
/// The web keyboard's root faces the viewer with +z (so the viewer's right is −x), and its position
/// is the top centre of the panel. The panel quad spans 0..1 along x and 0..−1 along y of the
/// resizer, turned half round so that the page's left edge is on the viewer's left: a hit at resizer
/// point (x, y) is page point (1 − x, −y).
/// </remarks>
public static class KeyboardTemplates
{
    public const string DefaultOnScreenKeyboardTemplatePath = "Keyboards/" + DefaultOnScreenKeyboardInput.OBJECT_NAME;
    public const string DaydreamKeyboardTemplatePath = "Keyboards/" + AndroidDaydreamKeyboardInput.OBJECT_NAME;
    public const string VIEW_OBJECT_NAME = nameof(DefaultOnScreenKeyboardView);

    /// <summary>
    /// The keyboard's depth layer, above every window's: it is drawn over a window it meets or crosses
    /// and takes the pointer first, since it is what the user is typing on.
    /// </summary>
    public const int KEYBOARD_DEPTH_LAYER_ORDER = int.MaxValue / 2;

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(DefaultOnScreenKeyboardTemplatePath, BuildDefaultOnScreenKeyboard);
        resources.RegisterTemplate(DaydreamKeyboardTemplatePath, root => root.AddComponent<AndroidDaydreamKeyboardInput>());
    }

    /// <summary>Registers the templates with the running engine and builds both keyboards' objects at the scene root.</summary>
    public static (DefaultOnScreenKeyboardInput Default, AndroidDaydreamKeyboardInput Daydream) Instantiate()
    {
        var resources = Resources.Current;
        if (!resources.HasTemplate(DefaultOnScreenKeyboardTemplatePath))
        {
            Register(resources);
        }
        var defaultKeyboard = resources.Instantiate(DefaultOnScreenKeyboardTemplatePath).GetComponent<DefaultOnScreenKeyboardInput>()!;
        var daydreamKeyboard = resources.Instantiate(DaydreamKeyboardTemplatePath).GetComponent<AndroidDaydreamKeyboardInput>()!;
        return (defaultKeyboard, daydreamKeyboard);
    }

    private static void BuildDefaultOnScreenKeyboard(SceneObject root)
    {
        var resizer = new SceneObject(DefaultOnScreenKeyboardInput.RESIZER_OBJECT_NAME, root.Transform);
        var view = new SceneObject(VIEW_OBJECT_NAME, resizer.Transform);
        view.Transform.LocalPosition = new Vector3(0.5f, -0.5f, 0);
        view.Transform.LocalRotation = MathUtil.AngleAxis(180, Vector3.UnitY);
        view.AddComponent<Renderer>();
        view.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
        view.AddComponent<DefaultOnScreenKeyboardView>();
        root.AddComponent<DepthLayer>().Order = KEYBOARD_DEPTH_LAYER_ORDER;
        root.AddComponent<DefaultOnScreenKeyboardInput>();
    }
}
