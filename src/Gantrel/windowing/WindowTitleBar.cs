using System.Numerics;

namespace Gantrel.Windowing;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Shared;
using Gantrel.Widgets;

/// <summary>
/// The strip above a window's content: dragging it moves the window, its button closes it, and it
/// turns white with a growing strip while a page loads.
/// </summary>
public class WindowTitleBar : EnhancedComponent
{
    public const string CLOSE_BUTTON_TEXT = "·";

    private static readonly Color LoadingColor = Color.ParseHtml("#FFFFFF");

    /// <summary>The close button's colour, given by the window template.</summary>
    public Color CloseButtonColor = Color.White;

    private Button? _closeButton;
    private WindowDragHandle? _dragHandle;
    private WindowProgressBar? _progressBar;
    private Transform? _resizer;
    private Renderer? _viewRenderer;

    public event EventHandler? CloseRequested;

    public event EventHandler<DraggedEventArgs>? Dragged;

    public void Init()
    {
        if (_closeButton != null)
        {
            return;
        }
        _closeButton = Button.Instantiate(Transform);
        _closeButton.Color = CloseButtonColor;
        // The derived hover and click colours have no alpha left, for a material that ignores it. The
        // engine's unlit material blends by alpha and would make the button vanish under the pointer,
        // so the button keeps their colour at full opacity.
        _closeButton.HoverColor = Opaque(_closeButton.HoverColor);
        _closeButton.ClickColor = Opaque(_closeButton.ClickColor);
        _closeButton.Position = new Vector3(-0.05f, 0, 0.006f);
        _closeButton.SetScale(0.6f);
        _closeButton.Text = CLOSE_BUTTON_TEXT;
        _closeButton.Clicked += CloseButton_Clicked;

        _resizer = GetChild<Transform>("WindowTitleBarResizer");
        _dragHandle = WindowDragHandle.Instantiate(_resizer);
        _dragHandle.Transform.LocalPosition = new Vector3(-0.5f, 0, 0);
        _dragHandle.SetCursorType(CursorType.Move);
        _dragHandle.Dragged += DragHandle_Dragged;

        _viewRenderer = GetChild<Renderer>("WindowTitleBarView");
        _viewRenderer.Material.Color = UserSettings.ThemeColor;

        _progressBar = GetChild<WindowProgressBar>();
        _progressBar.Init();
    }

    /// <summary>Stretches the bar and its progress strip to the window width.</summary>
    public void Resize(float width)
    {
        var resizer = RequireInit(_resizer);
        var scale = resizer.LocalScale;
        resizer.LocalScale = new Vector3(width, scale.Y, scale.Z);
        RequireInit(_progressBar).Resize(width);
    }

    /// <summary>Shows the load on the bar; a value outside 0 to 1 is refused before anything changes.</summary>
    public void HandleProgressChange(ProgressChangedEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var progressBar = RequireInit(_progressBar);
        progressBar.SetProgress(e.Progress);
        switch (e.Type)
        {
            case ProgressChangeType.Started:
            case ProgressChangeType.Resumed:
            case ProgressChangeType.Updated:
                _viewRenderer!.Material.Color = LoadingColor;
                progressBar.Show();
                break;
            case ProgressChangeType.Finished:
            case ProgressChangeType.Failed:
            case ProgressChangeType.Cancelled:
                _viewRenderer!.Material.Color = UserSettings.ThemeColor;
                progressBar.Hide();
                break;
        }
    }

    protected virtual void OnCloseRequested(EventArgs e) => CloseRequested?.Invoke(this, e);

    protected virtual void OnDragged(DraggedEventArgs e) => Dragged?.Invoke(this, e);

    private void CloseButton_Clicked(object? sender, EventArgs e) => OnCloseRequested(e);

    private void DragHandle_Dragged(object? sender, DraggedEventArgs e) => OnDragged(e);

    private static Color Opaque(Color color) => color with { A = 1 };

    private static T RequireInit<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException("The title bar is not initialised; call Init first.");
}
