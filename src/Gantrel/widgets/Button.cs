using System.Numerics;

namespace Gantrel.Widgets;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Engine.Scheduling;
using Gantrel.Engine.Services;
using Gantrel.Shared;

/// <summary>
/// A clickable 3D button: a shape and a text label. The shape shows a hover colour while the pointer
/// is over it, and a click either flashes the click colour for a moment or toggles the button.
/// </summary>
public class Button : EnhancedComponent
{
    public const string RectangularShapeTemplateFilePath = "UI/RectangularButtonShape";

    private const double CLICK_COLOR_DURATION_MS = 100;
    private static readonly Color HoverDarkening = new(0.15f, 0.15f, 0.15f, 1f);
    private static readonly Color ClickDarkening = new(0.3f, 0.3f, 0.3f, 1f);

    private readonly IntervalTimer _clickColorTimer = new(CLICK_COLOR_DURATION_MS, autoReset: false);
    private ButtonShape? _buttonShape;
    private TextLabel? _textMesh;
    private Color _color = Color.White;
    private Color? _hoverColor;
    private Color? _clickColor;
    private ButtonMode _mode = ButtonMode.Instant;
    private bool _isOn;
    private bool _initialized;

    public event EventHandler? Clicked;

    /// <summary>The template every button is built from.</summary>
    public static string TemplateFilePath => "UI/Button";

    /// <summary>The button's text label, the descendant named "ButtonText".</summary>
    public TextLabel TextMesh
    {
        get
        {
            Init();
            return _textMesh!;
        }
    }

    /// <summary>The normal colour; setting it repaints the shape at once, even over the hover colour.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Shape.Color = value;
        }
    }

    /// <summary>The colour while hovered: the one set, or the normal colour darkened.</summary>
    public Color HoverColor
    {
        get => _hoverColor ?? _color - HoverDarkening;
        set => _hoverColor = value;
    }

    /// <summary>The colour of a click flash and of a switch that is on: the one set, or the normal colour darkened more.</summary>
    public Color ClickColor
    {
        get => _clickColor ?? _color - ClickDarkening;
        set => _clickColor = value;
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            ApplyClickColor();
        }
    }

    public ButtonMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    public string Text
    {
        get => TextMesh.Text;
        set => TextMesh.Text = value;
    }

    public float CharacterSize
    {
        get => TextMesh.CharacterSize;
        set => TextMesh.CharacterSize = value;
    }

    /// <summary>The button's local position.</summary>
    public Vector3 Position
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>The button's local scale.</summary>
    public Vector3 Scale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The shape's width in the button's parent's units; setting it stretches the shape, not the label.</summary>
    public float Width
    {
        get => Transform.LocalScale.X * Shape.Transform.LocalScale.X;
        set
        {
            var shapeScale = Shape.Transform.LocalScale;
            Shape.Transform.LocalScale = new Vector3(value / Transform.LocalScale.X, shapeScale.Y, shapeScale.Z);
        }
    }

    private ButtonShape Shape
    {
        get
        {
            Init();
            return _buttonShape!;
        }
    }

    /// <summary>Builds a button from its template under <paramref name="parent"/>, initialised.</summary>
    public static Button Instantiate(Transform parent)
    {
        var root = Resources.Current.Instantiate(TemplateFilePath, parent);
        var button = root.GetComponent<Button>() ?? throw new InvalidOperationException(
            $"The template \"{TemplateFilePath}\" has no Button component on its root.");
        button.Init();
        return button;
    }

    public void SetScale(float f) => Transform.LocalScale = new Vector3(f, f, f);

    public void SetTextPosition(float x, float y)
    {
        var label = TextMesh.Transform;
        label.LocalPosition = new Vector3(x, y, label.LocalPosition.Z);
    }

    public void SetTextScale(float x, float y)
    {
        var label = TextMesh.Transform;
        label.LocalScale = new Vector3(x, y, label.LocalScale.Z);
    }

    public void SetShape(ButtonShapeType shapeType)
    {
        switch (shapeType)
        {
            case ButtonShapeType.Circle:
                Log.Warning("Not setting the button shape to Circle, because that is the default");
                return;
            case ButtonShapeType.Rectangle:
                var replacement = Resources.Current.Instantiate(RectangularShapeTemplateFilePath, Transform);
                Init();
                var old = _buttonShape!;
                Unsubscribe(old);
                old.Hide();
                var oldCollider = old.GetComponent<Collider>();
                if (oldCollider != null)
                {
                    oldCollider.Enabled = false;
                }
                SceneObject.Destroy(old.SceneObject);
                _buttonShape = replacement.GetComponent<ButtonShape>() ?? throw new InvalidOperationException(
                    $"The template \"{RectangularShapeTemplateFilePath}\" has no ButtonShape component on its root.");
                Subscribe(_buttonShape);
                return;
            default:
                throw new ArgumentException("Invalid button shape type.");
        }
    }

    public virtual void Init()
    {
        if (_initialized)
        {
            return;
        }
        _buttonShape = GetChild<ButtonShape>("ButtonShape");
        Subscribe(_buttonShape);
        _clickColorTimer.AutoReset = false;
        _clickColorTimer.Elapsed += ClickColorTimer_Elapsed;
        _textMesh = GetChild<TextLabel>("ButtonText");
        _initialized = true;
    }

    protected virtual void OnClicked(EventArgs e) => Clicked?.Invoke(this, e);

    protected override void Start() => Init();

    protected override void OnDestroy() => _clickColorTimer.Dispose();

    private void Subscribe(ButtonShape shape)
    {
        shape.Clicked += ButtonShape_Clicked;
        shape.PointerEntered += ButtonShape_PointerEntered;
        shape.PointerExited += ButtonShape_PointerExited;
    }

    private void Unsubscribe(ButtonShape shape)
    {
        shape.Clicked -= ButtonShape_Clicked;
        shape.PointerEntered -= ButtonShape_PointerEntered;
        shape.PointerExited -= ButtonShape_PointerExited;
    }

    private void ButtonShape_Clicked(object? sender, EventArgs e)
    {
        if (_mode == ButtonMode.Switch)
        {
            _isOn = !_isOn;
        }
        ApplyClickColor();
        OnClicked(e);
    }

    private void ButtonShape_PointerEntered(object? sender, EventArgs e) => Shape.Color = HoverColor;

    private void ButtonShape_PointerExited(object? sender, EventArgs e) =>
        Shape.Color = _mode == ButtonMode.Switch && _isOn ? ClickColor : _color;

    private void ApplyClickColor()
    {
        if (_mode == ButtonMode.Instant)
        {
            Shape.Color = ClickColor;
            _clickColorTimer.Stop();
            _clickColorTimer.Interval = CLICK_COLOR_DURATION_MS;
            _clickColorTimer.Start();
        }
        else
        {
            Shape.Color = _isOn ? ClickColor : _color;
        }
    }

    // Runs on the timer's worker thread: the scene may only be touched from the frame loop.
    private void ClickColorTimer_Elapsed(object? sender, EventArgs e) => MainThread.Post(EndClickFlash);

    private void EndClickFlash()
    {
        // A click that came after the timer fired but before this ran has started a new flash.
        if (_clickColorTimer.IsRunning || SceneObject.IsDestroyed)
        {
            return;
        }
        Shape.Color = _color;
    }
}
