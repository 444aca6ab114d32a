using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Widgets;

/// <summary>
/// The scene templates the windows are built from: "Window/Window", "Window/WindowDragHandle",
/// "Window/WindowManager" and the button's. One call registers them all.
/// </summary>
/// <remarks>
/// Layout of a window, in the window's own axes (+z towards the viewer, so the viewer's right is −x):
/// the position adjuster stands at the content's top-left corner and is turned half round, giving the
/// border and the content +x to the viewer's right; the title bar is turned back, so its children face
/// the viewer with +z, and it spans the content width from the top-left corner along its −x. Depths
/// are kept small but distinct, so that what should take the pointer is nearest to the viewer:
/// close button, then corner handles, then edge handles and the title bar, then the content.
/// </remarks>
public static class WindowingTemplates
{
    public const string WindowManagerTemplateFilePath = "Window/WindowManager";

    /// <summary>
    /// Thickness of a resize handle's grip, the drag handle template's height. It is well above what
    /// the pointer moves in a frame plus the drag threshold, so that a drag does not slip off it.
    /// </summary>
    public const float HANDLE_THICKNESS = 0.05f;

    /// <summary>The visible part of a handle, as a fraction of its grip: the frame looks slim.</summary>
    public const float HANDLE_VIEW_FRACTION = 0.3f;

    public const string DRAG_HANDLE_VIEW_NAME = "WindowDragHandleView";

    /// <summary>Depth of an edge handle; corners are twice as deep.</summary>
    public const float HANDLE_DEPTH = 0.004f;

    public const float TITLE_BAR_HEIGHT = 0.08f;

    /// <summary>How far the title bar's visible strip reaches down over the content's top edge.</summary>
    public const float TITLE_BAR_OVERLAP = 0.004f;

    public const float PROGRESS_STRIP_HEIGHT = 0.008f;

    /// <summary>Where the title bar's visible strip lies in front of its drag handle.</summary>
    public const float TITLE_BAR_VIEW_DEPTH = 0.003f;

    public static readonly Color HandleColor = new(0.62f, 0.65f, 0.69f, 1f);

    public static readonly Color CloseButtonColor = new(0.91f, 0.42f, 0.42f, 1f);

    /// <summary>Registers with the running engine's resources.</summary>
    public static void Register() => Register(Resources.Current);

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ButtonTemplates.Register(resources);
        resources.RegisterTemplate(WindowDragHandle.TemplateFilePath, BuildDragHandle);
        resources.RegisterTemplate(Window.TemplateFilePath, BuildWindow);
        resources.RegisterTemplate(WindowManagerTemplateFilePath, BuildWindowManager);
    }

    /// <summary>
    /// Creates the window manager's object under <paramref name="parent"/>, with its guide sphere
    /// centred on the viewer's head.
    /// </summary>
    public static WindowManager InstantiateWindowManager(Transform parent, Vector3 viewerPosition)
    {
        var root = Resources.Current.Instantiate(WindowManagerTemplateFilePath, parent);
        root.Transform.Position = viewerPosition;
        return root.GetComponent<WindowManager>()!;
    }

    private static void BuildDragHandle(SceneObject root)
    {
        root.Transform.LocalScale = new Vector3(1, HANDLE_THICKNESS, HANDLE_DEPTH);
        root.AddComponent<BoxCollider>().Size = Vector3.One;
        var view = new SceneObject(DRAG_HANDLE_VIEW_NAME, root.Transform);
        view.Transform.LocalScale = new Vector3(1, HANDLE_VIEW_FRACTION, 1);
        var renderer = view.AddComponent<Renderer>();
        renderer.Mesh = MeshShape.Box;
        renderer.Material = new Material("WindowDragHandle") { Color = HandleColor };
        root.AddComponent<WindowDragHandle>();
    }

    private static void BuildWindow(SceneObject root)
    {
        var halfTurn = MathUtil.AngleAxis(180, Vector3.UnitY);

        // The content's top-left corner of a 1 × 1 window, as the viewer sees it: +x is the viewer's left.
        var adjuster = new SceneObject("WindowPositionAdjuster", root.Transform);
        adjuster.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        adjuster.Transform.LocalRotation = halfTurn;

        BuildTitleBar(adjuster.Transform, halfTurn);

        var border = new SceneObject("WindowResizingBorder", adjuster.Transform);
        border.AddComponent<WindowResizingBorder>();

        root.AddComponent<Window>();
    }

    private static void BuildTitleBar(Transform adjuster, Quaternion halfTurn)
    {
        var titleBar = new SceneObject("WindowTitleBar", adjuster);
        titleBar.Transform.LocalPosition = new Vector3(0, TITLE_BAR_HEIGHT / 2, 0);
        titleBar.Transform.LocalRotation = halfTurn;

        // Its height makes the title bar's drag handle, built from the slim handle template, as tall as the bar.
        var resizerHeight = TITLE_BAR_HEIGHT / HANDLE_THICKNESS;
        var resizer = new SceneObject("WindowTitleBarResizer", titleBar.Transform);
        resizer.Transform.LocalScale = new Vector3(1, resizerHeight, 1);
        // The bar reaches a little over the content's top edge: drawn nearer to the viewer than the
        // content, an edge that merely met it would leave a hairline gap in perspective.
        var view = new SceneObject("WindowTitleBarView", resizer.Transform);
        view.Transform.LocalPosition = new Vector3(-0.5f, -TITLE_BAR_OVERLAP / 2 / resizerHeight, TITLE_BAR_VIEW_DEPTH);
        view.Transform.LocalScale = new Vector3(1, (TITLE_BAR_HEIGHT + TITLE_BAR_OVERLAP) / resizerHeight, 1);
        var viewRenderer = view.AddComponent<Renderer>();
        viewRenderer.Material = new Material("WindowTitleBarView");

        var progressBar = new SceneObject("WindowProgressBar", titleBar.Transform);
        progressBar.Transform.LocalPosition = new Vector3(0, (PROGRESS_STRIP_HEIGHT - TITLE_BAR_HEIGHT) / 2, 0);
        var progressResizer = new SceneObject("WindowProgressBarResizer", progressBar.Transform);
        progressResizer.Transform.LocalScale = new Vector3(0, 1, 1);
        var strip = new SceneObject("WindowProgressBarView", progressResizer.Transform);
        strip.Transform.LocalPosition = new Vector3(-0.5f, 0, TITLE_BAR_VIEW_DEPTH + 0.0005f);
        strip.Transform.LocalScale = new Vector3(1, PROGRESS_STRIP_HEIGHT, 1);
        var stripRenderer = strip.AddComponent<Renderer>();
        stripRenderer.Material = new Material("WindowProgressBarView");
        stripRenderer.SortingOrder = 1;
        progressBar.AddComponent<WindowProgressBar>();

        titleBar.AddComponent<WindowTitleBar>().CloseButtonColor = CloseButtonColor;
    }

    private static void BuildWindowManager(SceneObject root)
    {
        var guide = new SceneObject(WindowManager.WINDOW_POSITION_GUIDE_NAME, root.Transform)
        {
            // The pointer must go through the guide to reach the windows on it.
            Layer = Layers.IgnoreRaycast,
        };
        guide.AddComponent<SphereCollider>().Radius = WindowManager.DEFAULT_WINDOW_DISTANCE;
        root.AddComponent<WindowManager>();
    }
}
