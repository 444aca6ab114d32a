using System.Numerics;

namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Shared;

/// <summary>
/// The head-gaze pointer: the platform's reticle plus the browser's own cursor shapes (pointing hand,
/// move cross, one resize arrow turned four ways), which replace the reticle and float just in front of
/// where it would be. Its object is a child of the camera and the parent of the cursor objects.
/// </summary>
public class GazePointerInput : EnhancedComponent, IGazePointerInput
{
    public const string MOVE_CURSOR_NAME = "GazeMoveCursor";
    public const string POINTER_CURSOR_NAME = "GazePointerCursor";
    public const string RESIZE_CURSOR_NAME = "GazeResizeCursor";

    /// <summary>How much nearer than the reticle's hit point the browser's cursors float.</summary>
    public const float CURSOR_OFFSET = 0.1f;

    private SceneObject? _activeCursor;
    private CursorType _cursorType = CursorType.Default;
    private SceneObject? _defaultCursor;
    private IGazePointer? _gazePointer;
    private SceneObject? _moveCursor;
    private SceneObject? _pointerCursor;
    private SceneObject? _resizeCursor;

    // Activate shows the reticle whatever the shape, so after a switch back from the controller the
    // reticle can be showing while a cursor object of ours is the active one.
    private bool _reticleShowing = true;

    /// <summary>The cursor shape last set.</summary>
    public CursorType CursorType => _cursorType;

    /// <summary>The cursor object currently shown (the reticle's object for the default cursor).</summary>
    public SceneObject? ActiveCursor => _activeCursor;

    public void Init()
    {
        _gazePointer = GazePointerFactory.GetInstance();
        _defaultCursor = _gazePointer?.ReticleObject;
        _activeCursor = _defaultCursor;

        _moveCursor = FindCursor(MOVE_CURSOR_NAME);
        _pointerCursor = FindCursor(POINTER_CURSOR_NAME);
        _resizeCursor = FindCursor(RESIZE_CURSOR_NAME);
    }

    public void Activate()
    {
        _gazePointer?.Activate();
        _reticleShowing = true;
    }

    public void Deactivate()
    {
        _gazePointer?.Deactivate();
        _reticleShowing = false;
        // It stays the active cursor, so the next SetCursor hides it again, harmlessly.
        if (_activeCursor != null && _activeCursor != _defaultCursor)
        {
            Hide(_activeCursor);
        }
    }

    public void SetCursor(CursorType cursorType)
    {
        if (cursorType == _cursorType)
        {
            return;
        }
        _cursorType = cursorType;

        HideActiveCursor();

        switch (cursorType)
        {
            case CursorType.Pointer:
                _activeCursor = _pointerCursor;
                break;
            case CursorType.Move:
                _activeCursor = _moveCursor;
                break;
            case CursorType.EwResize:
                _activeCursor = RollResizeCursor(0f);
                break;
            case CursorType.NsResize:
                _activeCursor = RollResizeCursor(90f);
                break;
            case CursorType.NwseResize:
                _activeCursor = RollResizeCursor(-45f);
                break;
            case CursorType.NeswResize:
                _activeCursor = RollResizeCursor(45f);
                break;
            default:
                _activeCursor = _defaultCursor;
                break;
        }

        ShowActiveCursor();
    }

    protected override void Update()
    {
        if (_cursorType == CursorType.Default || _gazePointer == null)
        {
            return;
        }
        Transform.LocalPosition = new Vector3(0, 0, _gazePointer.ReticleDistanceInMeters - CURSOR_OFFSET);
    }

    private void HideActiveCursor()
    {
        if (_activeCursor == null)
        {
            return;
        }
        if (_activeCursor == _defaultCursor)
        {
            _gazePointer?.HideCursor();
            _reticleShowing = false;
        }
        else
        {
            Hide(_activeCursor);
            if (_reticleShowing)
            {
                // Without this the reticle would stay next to the new shape until the default returns.
                _gazePointer?.HideCursor();
                _reticleShowing = false;
            }
        }
    }

    private void ShowActiveCursor()
    {
        if (_activeCursor == null)
        {
            return;
        }
        if (_activeCursor == _defaultCursor)
        {
            _gazePointer?.ShowCursor();
            _reticleShowing = true;
        }
        else
        {
            Show(_activeCursor);
        }
    }

    private SceneObject? RollResizeCursor(float degrees)
    {
        if (_resizeCursor != null)
        {
            _resizeCursor.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        }
        return _resizeCursor;
    }

    // A scene without one of the cursors still points; that shape simply shows nothing.
    private SceneObject? FindCursor(string name)
    {
        try
        {
            var cursor = GetChild<SceneObject>(name);
            Hide(cursor);
            return cursor;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
