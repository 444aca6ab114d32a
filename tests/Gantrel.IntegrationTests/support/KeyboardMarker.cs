using System.Numerics;

namespace Gantrel.IntegrationTests.Support;

using Gantrel.Engine.Core;
using Gantrel.Engine.Rendering;
using Gantrel.Input;
using Gantrel.Shared;

/// <summary>
/// Where the on-screen keyboard would be: a translucent bar that the window manager keeps below the
/// active window. It is shown only when no hardware keyboard is connected, as the keyboard would be.
/// </summary>
public sealed class KeyboardMarker : IOnScreenKeyboardInput, IOnScreenKeyboardInputFactory
{
    private readonly SceneObject _marker;
    private readonly Renderer _renderer;

    public KeyboardMarker()
    {
        _marker = new SceneObject("KeyboardMarker");
        _marker.Transform.LocalScale = new Vector3(1.2f, 0.3f, 1);
        _renderer = _marker.AddComponent<Renderer>();
        _renderer.Material = new Material("KeyboardMarker") { Color = new Color(0.9f, 0.9f, 0.95f, 0.35f) };
        _renderer.Enabled = false;
    }

    public event EventHandler<EventArgs<string>>? InputReceived
    {
        add { }
        remove { }
    }

    public event EventHandler<EventArgs<bool>>? VisibilityChanged;

    public bool IsVisible => _renderer.Enabled;

    public IOnScreenKeyboardInput GetInstance() => this;

    public void Hide() => SetVisible(false);

    public void Show() => SetVisible(true);

    public void ToggleVisibility() => SetVisible(!IsVisible);

    public void SetPosition(Vector3 position)
    {
        // Its top edge at the position, facing the viewer like the windows.
        _marker.Transform.Position = position - new Vector3(0, _marker.Transform.LocalScale.Y / 2, 0);
        if (Camera.Main is { } camera)
        {
            _marker.Transform.LookAt(camera.Transform.Position);
        }
    }

    private void SetVisible(bool visible)
    {
        if (visible == IsVisible)
        {
            return;
        }
        _renderer.Enabled = visible;
        VisibilityChanged?.Invoke(this, new EventArgs<bool>(visible));
    }
}
