using System.Numerics;

namespace Gantrel.Platform.Desktop.Headset;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;
using Gantrel.Keyboards;

/// <summary>
/// The platform's VR keyboard as the emulated Daydream headset has it: a QWERTY panel that the
/// platform keeps in front of the viewer, along the object's forward axis. Its keys edit the
/// keyboard's own text field and tell the delegate, as the platform keyboard does: an update after
/// every change, Enter with the text, an error when it is asked to show before its service is ready.
/// </summary>
public sealed class EmulatedGvrKeyboard : Component, IGvrKeyboard
{
    public const string PANEL_OBJECT_NAME = "GvrKeyboardPanel";
    public const string BACKSPACE_LABEL = "⌫";
    public const string ENTER_LABEL = "Enter";
    public const string SPACE_LABEL = "space";
    public const string HIDE_LABEL = "Hide";

    /// <summary>A key that types several characters at once, as the platform's suggestions do.</summary>
    public const string DOT_COM_LABEL = ".com";

    /// <summary>How far ahead of the eyes the panel floats: nearer than the windows, so it never cuts through one.</summary>
    public const float DISTANCE = 0.6f;

    /// <summary>The panel is laid out for one metre and shrunk to look the same size where it floats.</summary>
    private const float PANEL_SCALE = DISTANCE / 1f;

    private const float KEY_PITCH = 0.09f;
    private const float KEY_SIZE = 0.082f;
    private const float ROW_PITCH = 0.075f;
    private const float KEY_HEIGHT = 0.066f;
    private const int PANEL_SORTING_ORDER = 800;

    private static readonly string[] LetterRows = { "1234567890", "qwertyuiop", "asdfghjkl", "zxcvbnm" };

    private readonly Dictionary<string, DialogButton> _keys = new(StringComparer.Ordinal);
    private SceneObject? _panel;
    private TextLabel? _field;
    private int _framesUntilReady;
    private string _editorText = "";

    public event EventHandler? Initialized;

    public bool IsInitialized { get; private set; }

    public string EditorText
    {
        get => _editorText;
        set
        {
            _editorText = value ?? "";
            UpdateField();
        }
    }

    public IGvrKeyboardDelegate? KeyboardDelegate { get; set; }

    public bool IsShown => _panel?.ActiveSelf ?? false;

    /// <summary>
    /// Builds the keyboard manager's object with its panel, hidden. The service becomes ready after
    /// the given number of frames, as the platform's keyboard connects a moment after start.
    /// </summary>
    public static EmulatedGvrKeyboard Create(int framesUntilReady = 30)
    {
        var manager = new SceneObject(AndroidDaydreamKeyboardInput.KEYBOARD_MANAGER_OBJECT_NAME);
        var keyboard = manager.AddComponent<EmulatedGvrKeyboard>();
        keyboard._framesUntilReady = Math.Max(0, framesUntilReady);
        keyboard.BuildPanel();
        if (keyboard._framesUntilReady == 0)
        {
            keyboard.IsInitialized = true;
        }
        return keyboard;
    }

    /// <summary>The key with this label (a letter or digit, or one of the label constants).</summary>
    public DialogButton Key(string label) =>
        _keys.TryGetValue(label, out var key) ? key : throw new KeyNotFoundException($"The VR keyboard has no key \"{label}\".");

    public void Show()
    {
        if (!IsInitialized)
        {
            KeyboardDelegate?.OnKeyboardError(GvrKeyboardError.SERVICE_NOT_CONNECTED);
            return;
        }
        _panel!.SetActive(true);
        KeyboardDelegate?.OnKeyboardShow();
    }

    public void Hide()
    {
        _panel!.SetActive(false);
        KeyboardDelegate?.OnKeyboardHide();
    }

    /// <summary>What a key does: its characters go to the end of the field, then the delegate hears of it.</summary>
    public void Type(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        EditorText += characters;
        KeyboardDelegate?.OnKeyboardUpdate(EditorText);
    }

    public void DeleteBackwards()
    {
        if (_editorText.Length > 0)
        {
            EditorText = _editorText[..^1];
        }
        KeyboardDelegate?.OnKeyboardUpdate(EditorText);
    }

    public void PressEnter() => KeyboardDelegate?.OnKeyboardEnterPressed(EditorText);

    protected override void Update()
    {
        if (!IsInitialized && --_framesUntilReady <= 0)
        {
            IsInitialized = true;
            Initialized?.Invoke(this, EventArgs.Empty);
        }
        else if (!IsInitialized)
        {
            // The count is of frames: a loop that sleeps while nothing changes must keep them coming.
            EngineHost.Current.RequestFrame();
        }
    }

    // The platform keeps the keyboard at the user's head; the browser only turns it.
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
        {
            Transform.Position = camera.Transform.Position;
        }
    }

    private void BuildPanel()
    {
        _panel = new SceneObject(PANEL_OBJECT_NAME, Transform);
        // Over the windows, like the browser's own keyboard: the platform draws its keyboard on top.
        _panel.AddComponent<DepthLayer>().Order = KeyboardTemplates.KEYBOARD_DEPTH_LAYER_ORDER;
        _panel.Transform.LocalPosition = new Vector3(0, 0, DISTANCE);
        _panel.Transform.LocalScale = new Vector3(PANEL_SCALE, PANEL_SCALE, PANEL_SCALE);

        var rows = LetterRows.Length + 2;
        var width = 11 * KEY_PITCH + 0.03f;
        var height = rows * ROW_PITCH + 0.03f;
        var background = new SceneObject("Background", _panel.Transform);
        background.Transform.LocalScale = new Vector3(width, height, 1);
        var renderer = background.AddComponent<Renderer>();
        renderer.Material = new Material("GvrKeyboardBackground") { Color = new Color(0.13f, 0.14f, 0.16f, 0.97f) };
        renderer.SortingOrder = PANEL_SORTING_ORDER;
        // The panel takes the ray, so that a miss between keys does not click the window behind.
        background.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);

        var top = height / 2 - 0.015f - ROW_PITCH / 2;
        var fieldObject = new SceneObject("Field", _panel.Transform);
        fieldObject.Transform.LocalPosition = new Vector3(-width / 2 + 0.04f, top, -0.006f);
        _field = fieldObject.AddComponent<TextLabel>();
        _field.CharacterSize = 0.04f;
        _field.Color = new Color(0.85f, 0.95f, 0.92f, 1f);
        _field.Anchor = TextAnchor.MiddleLeft;
        _field.SortingOrder = PANEL_SORTING_ORDER + 3;

        for (var r = 0; r < LetterRows.Length; r++)
        {
            var row = LetterRows[r];
            var y = top - (r + 1) * ROW_PITCH;
            // Rows are centred, each a little further in, as on a typewriter.
            var left = -(row.Length - 1) * KEY_PITCH / 2;
            for (var i = 0; i < row.Length; i++)
            {
                var character = row[i].ToString();
                AddKey(character, new Vector2(left + i * KEY_PITCH, y), 1, () => Type(character));
            }
            if (r == LetterRows.Length - 1)
            {
                AddKey(BACKSPACE_LABEL, new Vector2(left + row.Length * KEY_PITCH + KEY_PITCH / 2, y), 2, DeleteBackwards);
            }
        }

        var bottom = top - (LetterRows.Length + 1) * ROW_PITCH;
        AddKey(HIDE_LABEL, new Vector2(-4.5f * KEY_PITCH, bottom), 2, Hide);
        AddKey(DOT_COM_LABEL, new Vector2(-2.5f * KEY_PITCH, bottom), 2, () => Type(DOT_COM_LABEL));
        AddKey(SPACE_LABEL, new Vector2(0.5f * KEY_PITCH, bottom), 4, () => Type(" "));
        AddKey(".", new Vector2(3 * KEY_PITCH, bottom), 1, () => Type("."));
        AddKey(ENTER_LABEL, new Vector2(4.5f * KEY_PITCH, bottom), 2, PressEnter);

        _panel.SetActive(false);
        UpdateField();
    }

    private void AddKey(string label, Vector2 centre, int widthInKeys, Action action)
    {
        var keyWidth = KEY_SIZE + (widthInKeys - 1) * KEY_PITCH;
        var key = new SceneObject("Key " + label, _panel!.Transform);
        key.Transform.LocalPosition = new Vector3(centre.X, centre.Y, -0.003f);
        key.Transform.LocalScale = new Vector3(keyWidth, KEY_HEIGHT, 1);
        var renderer = key.AddComponent<Renderer>();
        renderer.Material = new Material("GvrKeyboardKey");
        renderer.SortingOrder = PANEL_SORTING_ORDER + 1;
        key.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
        var button = key.AddComponent<DialogButton>();
        button.NormalColor = new Color(0.3f, 0.32f, 0.36f, 1f);
        button.Paint(button.NormalColor);
        button.Clicked += (_, _) => action();
        _keys[label] = button;

        var caption = new SceneObject("Label", key.Transform);
        caption.Transform.LocalPosition = new Vector3(0, 0, -0.003f);
        // Undo the key's stretch so the text keeps its proportions.
        caption.Transform.LocalScale = new Vector3(1f / keyWidth, 1f / KEY_HEIGHT, 1f);
        var text = caption.AddComponent<TextLabel>();
        text.Text = label;
        text.CharacterSize = 0.035f;
        text.Color = Color.White;
        text.SortingOrder = PANEL_SORTING_ORDER + 2;
    }

    private void UpdateField()
    {
        if (_field != null)
        {
            _field.Text = "Text: " + _editorText;
        }
    }
}
