using System.Numerics;

namespace Gantrel.Widgets;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>
/// The scene templates of the button: "UI/Button" (a round shape with a label) and
/// "UI/RectangularButtonShape" (the shape that replaces the round one). A button faces the viewer
/// with its +z axis, as windows do.
/// </summary>
public static class ButtonTemplates
{
    /// <summary>Diameter of the round shape in the button's own units.</summary>
    public const float CIRCLE_DIAMETER = 0.1f;

    /// <summary>Depth of every shape's collider in the button's own units.</summary>
    public const float SHAPE_DEPTH = 0.01f;

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(Button.TemplateFilePath, BuildButton);
        resources.RegisterTemplate(Button.RectangularShapeTemplateFilePath, BuildRectangularShape);
    }

    private static void BuildButton(SceneObject root)
    {
        var shape = new SceneObject("ButtonShape", root.Transform);
        shape.Transform.LocalScale = new Vector3(CIRCLE_DIAMETER, CIRCLE_DIAMETER, SHAPE_DEPTH);
        AddShape(shape, MeshShape.Disc);

        var text = new SceneObject("ButtonText", root.Transform);
        // In front of the shape; turned round so that it reads left to right from the button's +z side.
        text.Transform.LocalPosition = new Vector3(0, 0, SHAPE_DEPTH);
        text.Transform.LocalRotation = MathUtil.AngleAxis(180, Vector3.UnitY);
        var label = text.AddComponent<TextLabel>();
        label.CharacterSize = CIRCLE_DIAMETER;
        label.FontSize = 10;
        label.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        label.Anchor = TextAnchor.MiddleCenter;
        label.SortingOrder = 1;

        root.AddComponent<Button>();
    }

    private static void BuildRectangularShape(SceneObject root)
    {
        root.Transform.LocalScale = new Vector3(2 * CIRCLE_DIAMETER, CIRCLE_DIAMETER, SHAPE_DEPTH);
        AddShape(root, MeshShape.Quad);
    }

    private static void AddShape(SceneObject shape, MeshShape mesh)
    {
        var renderer = shape.AddComponent<Renderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("ButtonShape") { Color = Color.White };
        shape.AddComponent<BoxCollider>().Size = Vector3.One;
        shape.AddComponent<ButtonShape>();
    }
}
