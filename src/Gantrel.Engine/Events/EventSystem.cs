using System.Numerics;

namespace Gantrel.Engine.Events;

using Gantrel.Engine.Core;
using Gantrel.Engine.Physics;
using Gantrel.Engine.Rendering;

/// <summary>
/// Casts the active pointer's ray once per frame and turns it into pointer events: enter and exit for
/// every object from the hit object up to the first one still hovered, hover in every frame while
/// over, down, up and click (click only when the release lands on the object that took the press),
/// begin drag, drag and end drag, and scroll. Each event goes to the nearest object up the hierarchy
/// that handles it.
/// </summary>
public sealed class EventSystem
{
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _chain = new();
    private readonly List<SceneObject> _exiting = new();
    private static readonly Comparison<SceneObject> DeepestFirst = (a, b) => Depth(b).CompareTo(Depth(a));
    private Vector3 _pressDirection;
    private Vector3 _pressOrigin;

    internal EventSystem()
    {
    }

    public static EventSystem Current => EngineHost.Current.EventSystem;

    /// <summary>The source of the pointer ray; nothing happens while it is null.</summary>
    public IPointerInputModule? InputModule { get; set; }

    /// <summary>Angle in degrees the ray must turn away from the press before a drag begins.</summary>
    public float DragThresholdDegrees { get; set; } = 0.25f;

    private readonly CurvedRaycasts _curves = new();

    public int RaycastLayerMask { get; set; } = Layers.DefaultRaycastLayers;

    public PointerEventData Data { get; } = new();

    /// <summary>What the pointer hit in the last processed frame.</summary>
    public RaycastResult CurrentRaycast => Data.PointerCurrentRaycast;

    public bool IsPointerOverObject => Data.PointerCurrentRaycast.IsValid;

    internal void Process()
    {
        Process(InputModule?.Sample());
    }

    /// <summary>Processes one frame of pointer state (the frame loop calls this with the module's sample).</summary>
    public void Process(PointerSample? sample)
    {
        Data.ResetUsed();
        if (sample is not { } s)
        {
            Data.PointerCurrentRaycast = RaycastResult.None;
            Data.ScrollDelta = Vector2.Zero;
            if (Data.IsPressed)
            {
                Release(null);
            }
            UpdateHover(null);
            return;
        }

        // A drag over a curved panel measures its steps on the flat panel, where the ray meets the curve.
        Data.Ray = Data.IsPressed && Data.PointerDrag is { } dragged ? _curves.FlatView(dragged.Transform, s.Ray) : s.Ray;
        Data.PointerCurrentRaycast = RaycastSeen(s.Ray, s.MaxDistance);
        Data.ScrollDelta = s.Scroll;
        var over = Data.PointerCurrentRaycast.SceneObject;

        if (s.Pressed && !Data.IsPressed)
        {
            Press(over, s.Ray);
        }
        else if (!s.Pressed && Data.IsPressed)
        {
            Release(over);
        }

        UpdateHover(over);
        if (over != null)
        {
            PointerEvents.ExecuteHierarchy<IPointerHoverHandler>(over, Data, (h, d) => h.OnPointerHover(d));
        }

        if (Data.IsPressed && Data.PointerDrag != null)
        {
            Drag(s.Ray);
        }

        if (s.Scroll != Vector2.Zero && over != null)
        {
            PointerEvents.ExecuteHierarchy<IScrollHandler>(over, Data, (h, d) => h.OnScroll(d));
        }
    }

    /// <summary>
    /// A secondary click (a context menu asked for) on what the pointer is over now; the object's
    /// handler, or the nearest one above it, gets it. False when nothing took it.
    /// </summary>
    public bool ContextClick()
    {
        var over = Data.PointerCurrentRaycast.SceneObject;
        if (over == null || over.IsDestroyed)
        {
            return false;
        }
        return PointerEvents.ExecuteHierarchy<IPointerContextClickHandler>(over, Data, (h, d) => h.OnPointerContextClick(d)) != null;
    }

    /// <summary>
    /// What the pointer sees along the ray: the nearest hit of the highest depth layer hit, as that
    /// layer is drawn over the lower ones even where they stand nearer.
    /// </summary>
    private RaycastResult RaycastSeen(Ray ray, float maxDistance)
    {
        RaycastHit? best = null;
        var bestLayer = DepthLayer.None;
        _curves.Begin();
        // Every frame: an index walk over the scene's own list, no copy and no enumerator.
        var colliders = EngineHost.Current.Scene.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if ((RaycastLayerMask & Layers.Mask(collider.SceneObject.Layer)) == 0 || !_curves.Raycast(collider, ray, out var hit, maxDistance))
            {
                continue;
            }
            var layer = DepthLayer.OrderOf(collider.Transform);
            if (best is not { } current || layer > bestLayer || (layer == bestLayer && hit.Distance < current.Distance))
            {
                best = hit;
                bestLayer = layer;
            }
        }
        return best is { } seen ? RaycastResult.From(seen) : RaycastResult.None;
    }

    private void Press(SceneObject? over, Ray ray)
    {
        Data.IsPressed = true;
        Data.EligibleForClick = true;
        Data.Dragging = false;
        Data.PointerPressRaycast = Data.PointerCurrentRaycast;
        _pressDirection = ray.Direction;
        _pressOrigin = ray.Origin;
        var pressed = PointerEvents.ExecuteHierarchy<IPointerDownHandler>(over, Data, (h, d) => h.OnPointerDown(d));
        Data.PointerPress = pressed ?? PointerEvents.GetEventHandler<IPointerClickHandler>(over);
        Data.PointerDrag = PointerEvents.GetEventHandler<IDragHandler>(over);
    }

    private void Release(SceneObject? over)
    {
        var press = Data.PointerPress;
        PointerEvents.Execute<IPointerUpHandler>(press, Data, (h, d) => h.OnPointerUp(d));
        var clickTarget = PointerEvents.GetEventHandler<IPointerClickHandler>(over);
        if (press != null && press == clickTarget && Data.EligibleForClick)
        {
            PointerEvents.Execute<IPointerClickHandler>(press, Data, (h, d) => h.OnPointerClick(d));
        }
        if (Data.Dragging && Data.PointerDrag != null)
        {
            PointerEvents.Execute<IEndDragHandler>(Data.PointerDrag, Data, (h, d) => h.OnEndDrag(d));
        }
        Data.IsPressed = false;
        Data.Dragging = false;
        Data.EligibleForClick = false;
        Data.PointerPress = null;
        Data.PointerDrag = null;
    }

    private void Drag(Ray ray)
    {
        if (!Data.Dragging)
        {
            var cos = Math.Clamp(Vector3.Dot(ray.Direction, _pressDirection), -1f, 1f);
            var angle = MathF.Acos(cos) * MathUtil.Rad2Deg;
            var moved = Vector3.Distance(ray.Origin, _pressOrigin) > 0.001f;
            if (angle <= DragThresholdDegrees && !moved)
            {
                return;
            }
            PointerEvents.Execute<IBeginDragHandler>(Data.PointerDrag, Data, (h, d) => h.OnBeginDrag(d));
            Data.Dragging = true;
        }
        if (Data.PointerPress != Data.PointerDrag && Data.PointerPress != null)
        {
            PointerEvents.Execute<IPointerUpHandler>(Data.PointerPress, Data, (h, d) => h.OnPointerUp(d));
            Data.EligibleForClick = false;
            Data.PointerPress = null;
        }
        PointerEvents.Execute<IDragHandler>(Data.PointerDrag, Data, (h, d) => h.OnDrag(d));
    }

    private void UpdateHover(SceneObject? over)
    {
        if (over != null && Data.PointerEnter == over && !over.IsDestroyed)
        {
            return;
        }
        if (over == null && Data.PointerEnter == null && _hovered.Count == 0)
        {
            return;
        }
        var newChain = _chain;
        newChain.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent)
        {
            newChain.Add(t.SceneObject);
        }
        // Exit what is no longer under the pointer, innermost first.
        _exiting.Clear();
        foreach (var obj in _hovered)
        {
            if (!newChain.Contains(obj))
            {
                _exiting.Add(obj);
            }
        }
        foreach (var obj in _exiting)
        {
            _hovered.Remove(obj);
            PointerEvents.Execute<IPointerExitHandler>(obj, Data, (h, d) => h.OnPointerExit(d));
        }
        _exiting.Clear();
        Data.PointerEnter = over;
        // Enter what is newly under it, from the hit object outwards.
        foreach (var obj in newChain)
        {
            if (!_hovered.Contains(obj))
            {
                _hovered.Add(obj);
                PointerEvents.Execute<IPointerEnterHandler>(obj, Data, (h, d) => h.OnPointerEnter(d));
            }
        }
        _hovered.Sort(DeepestFirst);
        newChain.Clear();
    }

    private static int Depth(SceneObject obj)
    {
        var depth = 0;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }
        return depth;
    }
}
