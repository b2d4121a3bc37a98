using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>
/// Turns the pointer into interface events once per frame: a press goes to the top element under it (or
/// the nearest ancestor that handles presses), a release on the same control clicks it, and a press that
/// moves past the drag threshold becomes a drag of the nearest scroll area instead of a click. Add one per
/// scene; it also answers hit tests (<see cref="RaycastAll(Vector2, List{UiHit})"/>).
/// </summary>
public sealed class UiEventSystem : Component, IFrameUpdate
{
    [ThreadStatic] private static List<Graphic>? _graphicBuffer;
    [ThreadStatic] private static List<Canvas>? _canvasBuffer;
    private readonly List<UiHit> _hits = new();
    private readonly List<Component> _handlerBuffer = new();
    private PointerEventData? _press;

    /// <summary>How far (in canvas units) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 16f;

    /// <summary>The press being tracked, or null while the pointer is up.</summary>
    public PointerEventData? CurrentPress => _press;

    /// <summary>The live event system of a host, if any (the first one added wins when there are several).</summary>
    public static UiEventSystem? For(GameHost host)
    {
        foreach (var e in UiRegistry.Of(host).EventSystems)
        {
            if (e.IsActiveAndEnabled) return e;
        }
        return null;
    }

    /// <summary>Every element under a window pixel (bottom-left origin), top first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results) => RaycastAll(Host, screenPoint, results);

    /// <summary>True when any element under the pointer sits on an object of the given layer.</summary>
    public bool IsPointerOverLayer(int layer) => IsPointOverLayer(Input.PointerPosition, layer);

    public bool IsPointOverLayer(Vector2 screenPoint, int layer)
    {
        RaycastAll(screenPoint, _hits);
        foreach (var h in _hits)
        {
            if (h.Layer == layer) return true;
        }
        return false;
    }

    /// <summary>True when any interface element is under the pointer.</summary>
    public bool IsPointerOverElement()
    {
        RaycastAll(Input.PointerPosition, _hits);
        return _hits.Count > 0;
    }

    /// <summary>
    /// Every element of the host's canvases under a window pixel, top first: higher canvas sort order
    /// first, then later in drawing order (later siblings, deeper children). Skips graphics that are
    /// inactive, disabled, not raycast targets, under a group that lets the pointer through, clipped away
    /// by a mask, or collapsed to nothing.
    /// </summary>
    public static void RaycastAll(GameHost host, Vector2 screenPoint, List<UiHit> results)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var canvases = _canvasBuffer ??= new List<Canvas>();
        var graphics = _graphicBuffer ??= new List<Graphic>();
        Canvas.GetCanvases(host, canvases);
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var frame = canvas.Frame;
            if (frame.Scale <= 0f) continue;
            var point = frame.ScreenToCanvas(screenPoint);
            graphics.Clear();
            canvas.CollectGraphics(graphics);
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !g.GroupsBlockRaycasts || !g.HitTestCanvasPoint(point)) continue;
                results.Add(new UiHit(g, g.GameObject, g.GameObject.Layer, canvas, i));
            }
        }
        graphics.Clear();
        canvases.Clear();
    }

    protected internal override void OnEnable()
    {
        var list = UiRegistry.Of(Host).EventSystems;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        UiRegistry.Of(Host).EventSystems.Remove(this);
        CancelPress();
    }

    public void Update()
    {
        if (!ReferenceEquals(For(Host), this)) return;
        var input = Input;
        var position = input.PointerPosition;
        if (input.PointerWentDown)
        {
            if (_press is not null) Release(position);
            Press(position);
            // A tap: pressed and let go between two frames, so it is a whole click already.
            if (!input.PointerHeld) Release(position);
        }
        else if (_press is not null)
        {
            if (input.PointerHeld) Move(position);
            else Release(position);
        }
    }

    private void Press(Vector2 position)
    {
        RaycastAll(position, _hits);
        var top = _hits.Count > 0 ? _hits[0] : (UiHit?)null;
        var data = new PointerEventData
        {
            Position = position,
            PressPosition = position,
            Hit = top,
            EligibleForClick = true,
            CanvasPosition = top?.Canvas.ScreenToCanvas(position) ?? position,
        };
        _press = data;
        if (top is not { } hit) return;
        var downTarget = FindHandlerObject<IPointerDownHandler>(hit.GameObject);
        data.PressTarget = downTarget ?? FindHandlerObject<IPointerClickHandler>(hit.GameObject);
        data.DragTarget = FindHandlerObject<IDragHandler>(hit.GameObject);
        if (downTarget is not null) Send<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d));
        if (data.DragTarget is not null) Send<IInitializePotentialDragHandler>(data.DragTarget, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move(Vector2 position)
    {
        var data = _press!;
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.DragTarget is { } dragTarget && !data.IsDragging)
        {
            var scale = data.Hit?.Canvas.Frame.Scale ?? 1f;
            var moved = scale > 0f ? Vector2.Distance(position, data.PressPosition) / scale : 0f;
            if (moved >= DragThreshold)
            {
                data.IsDragging = true;
                data.EligibleForClick = false;
                Send<IBeginDragHandler>(dragTarget, data, static (h, d) => h.OnBeginDrag(d));
                // The drag takes the press over: the control under the finger lets go without a click.
                if (data.PressTarget is { } pressed && !ReferenceEquals(pressed, dragTarget))
                {
                    Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
                    data.PressTarget = null;
                }
            }
        }
        if (data.IsDragging && data.DragTarget is { } target && data.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(Vector2 position)
    {
        var data = _press!;
        _press = null;
        data.Delta = position - data.Position;
        data.Position = position;
        RaycastAll(position, _hits);
        data.Hit = _hits.Count > 0 ? _hits[0] : null;
        if (data.PressTarget is { } pressed)
        {
            Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = data.Hit is { } hit ? FindHandlerObject<IPointerClickHandler>(hit.GameObject) : null;
            if (data.EligibleForClick && clickTarget is not null && ReferenceEquals(clickTarget, pressed))
            {
                Send<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (data.IsDragging && data.DragTarget is { } dragTarget)
        {
            data.IsDragging = false;
            Send<IEndDragHandler>(dragTarget, data, static (h, d) => h.OnEndDrag(d));
        }
    }

    private void CancelPress()
    {
        if (_press is null) return;
        var data = _press;
        _press = null;
        data.EligibleForClick = false;
        if (data.PressTarget is { } pressed) Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
        if (data.IsDragging && data.DragTarget is { } dragTarget) Send<IEndDragHandler>(dragTarget, data, static (h, d) => h.OnEndDrag(d));
    }

    /// <summary>The object itself or its nearest ancestor with a live component of the handler type.</summary>
    private static GameObject? FindHandlerObject<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    private void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target.ActiveInHierarchy) return;
        _handlerBuffer.Clear();
        foreach (var c in target.Components)
        {
            if (c is T && c.IsActiveAndEnabled) _handlerBuffer.Add(c);
        }
        foreach (var c in _handlerBuffer.ToArray())
        {
            if (c.IsActiveAndEnabled) SafeCall(c, () => call((c as T)!, data));
        }
        _handlerBuffer.Clear();
    }

    private void SafeCall(Component owner, Action action) => owner.SafeInvoke(action);
}
