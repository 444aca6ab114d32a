using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Services;

/// <summary>
/// The runtime's question whether to leave the app, as a small panel in front of the viewer with
/// "Quit" and "Cancel". Quitting ends the program's frame loop.
/// </summary>
public sealed class QuitConfirmationDialog : Component
{
    public const string OBJECT_NAME = "QuitConfirmationDialog";
    public const string TITLE = "Quit Gantrel?";
    public const string QUIT_LABEL = "Quit";
    public const string CANCEL_LABEL = "Cancel";

    /// <summary>Above every other depth layer.</summary>
    public const int DEPTH_LAYER_ORDER = int.MaxValue;

    /// <summary>How far in front of the eyes the dialog appears; nearer than the browser windows.</summary>
    public const float DISTANCE = 0.6f;

    /// <summary>The dialog is laid out for one metre and shrunk to look the same size where it appears.</summary>
    private const float Scale = DISTANCE / 1f;

    public DialogButton? QuitButton { get; private set; }

    public DialogButton? CancelButton { get; private set; }

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Builds the dialog, hidden, at the scene root.</summary>
    public static QuitConfirmationDialog Create()
    {
        var root = new SceneObject(OBJECT_NAME);
        root.Transform.LocalScale = new Vector3(Scale, Scale, Scale);
        var dialog = root.AddComponent<QuitConfirmationDialog>();
        // The system's dialog is drawn over every window and keyboard and takes the pointer before them.
        root.AddComponent<DepthLayer>().Order = DEPTH_LAYER_ORDER;

        var panel = new SceneObject("Panel", root.Transform);
        panel.Transform.LocalScale = new Vector3(0.6f, 0.3f, 1f);
        var panelRenderer = panel.AddComponent<Renderer>();
        panelRenderer.Material = new Material("QuitDialogPanel") { Color = new Color(0.1f, 0.11f, 0.13f, 0.96f) };
        panelRenderer.SortingOrder = 900;
        // The panel takes the ray so that what lies behind the dialog is not clicked through it.
        panel.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);

        var title = new SceneObject("Title", root.Transform);
        title.Transform.LocalPosition = new Vector3(0, 0.06f, -0.005f);
        var label = title.AddComponent<TextLabel>();
        label.Text = TITLE;
        label.CharacterSize = 0.045f;
        label.FontSize = 10;
        label.Color = Color.White;
        label.SortingOrder = 902;

        dialog.QuitButton = AddButton(root, QUIT_LABEL, -0.13f);
        dialog.CancelButton = AddButton(root, CANCEL_LABEL, 0.13f);
        dialog.QuitButton.Clicked += (_, _) => Application.Quit();
        dialog.CancelButton.Clicked += (_, _) => dialog.Hide();

        root.SetActive(false);
        return dialog;
    }

    /// <summary>Shows the dialog straight ahead of the viewer, facing them.</summary>
    public void Show()
    {
        if (Camera.Main is { } camera)
        {
            var head = camera.Transform;
            Transform.Position = head.Position + head.Forward * DISTANCE;
            Transform.Rotation = MathUtil.LookRotation(head.Forward, head.Up);
        }
        QuitButton?.Paint(QuitButton.NormalColor);
        CancelButton?.Paint(CancelButton.NormalColor);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    private static DialogButton AddButton(SceneObject root, string text, float x)
    {
        var obj = new SceneObject(text + "Button", root.Transform);
        obj.Transform.LocalPosition = new Vector3(x, -0.07f, -0.005f);
        obj.Transform.LocalScale = new Vector3(0.2f, 0.08f, 1f);
        var renderer = obj.AddComponent<Renderer>();
        renderer.Material = new Material("QuitDialogButton");
        renderer.SortingOrder = 901;
        obj.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
        var button = obj.AddComponent<DialogButton>();
        button.Paint(button.NormalColor);

        var caption = new SceneObject("Label", obj.Transform);
        caption.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        // Undo the button's stretch so the text keeps its proportions.
        caption.Transform.LocalScale = new Vector3(1f / 0.2f, 1f / 0.08f, 1f);
        var label = caption.AddComponent<TextLabel>();
        label.Text = text;
        label.CharacterSize = 0.035f;
        label.Color = Color.White;
        label.SortingOrder = 903;
        return button;
    }
}
