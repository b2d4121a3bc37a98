using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>
/// A scroll area: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (horizontally unless
/// told otherwise), never past its ends; let go, it glides on and slows down. A press stops a glide.
/// </summary>
public sealed class ScrollRect : Component, ILateFrameUpdate, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float MaxDrag = 1e6f;

    private RectTransform? _viewport;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll area's own rect unless set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform.Of(GameObject);
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The glide speed in the content parent's units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content)) return 0f;
            var room = content.Width - view.Width;
            return room <= 0f ? 0f : (view.XMin - content.XMin) / room;
        }
        set
        {
            if (Content is null || !TryBounds(out var view, out var content)) return;
            var room = content.Width - view.Width;
            if (room <= 0f) return;
            var wantMin = view.XMin - Math.Clamp(value, 0f, 1f) * room;
            Content.AnchoredPosition += new Vector2(wantMin - content.XMin, 0f);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !TryPointerInContentSpace(eventData.PressPosition, out var local)) return;
        IsDragging = true;
        _pointerStart = local;
        _contentStart = Content.AnchoredPosition;
        _previousPosition = _contentStart;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content is null || !TryPointerInContentSpace(eventData.Position, out var local)) return;
        // A pointer far off the window (or a script's 1e30) would carry the content where clamping it back loses every
        // digit; no drag needs more than a million units.
        var delta = Vector2.Clamp(local - _pointerStart, new Vector2(-MaxDrag), new Vector2(MaxDrag));
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        Content.AnchoredPosition = _contentStart + delta;
        Clamp();
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = Content.AnchoredPosition;
        if (IsDragging)
        {
            if (Inertia)
            {
                var now = (position - _previousPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Velocity != Vector2.Zero)
        {
            if (!Inertia)
            {
                Velocity = Vector2.Zero;
            }
            else
            {
                var v = Velocity * MathF.Pow(DecelerationRate, dt);
                if (v.Length() < 1f) v = Vector2.Zero;
                if (!Horizontal) v.X = 0f;
                if (!Vertical) v.Y = 0f;
                Content.AnchoredPosition = position + v * dt;
                var pushed = Clamp();
                // Reaching an end stops the glide along that axis.
                if (pushed.X != 0f) v.X = 0f;
                if (pushed.Y != 0f) v.Y = 0f;
                Velocity = v;
            }
        }
        _previousPosition = Content.AnchoredPosition;
    }

    /// <summary>Moves the content back inside its limits; returns how far it moved it.</summary>
    public Vector2 Clamp()
    {
        if (Content is null || !TryBounds(out var view, out var content)) return Vector2.Zero;
        var offset = new Vector2(
            Horizontal ? AxisOffset(view.XMin, view.XMax, content.XMin, content.XMax, false) : 0f,
            Vertical ? AxisOffset(view.YMin, view.YMax, content.YMin, content.YMax, true) : 0f);
        if (offset != Vector2.Zero) Content.AnchoredPosition += offset;
        return offset;
    }

    /// <summary>Content smaller than the view rests at its start (left, or top when vertical); larger content must cover the view.</summary>
    private static float AxisOffset(float viewMin, float viewMax, float min, float max, bool fromTop)
    {
        if (max - min <= viewMax - viewMin) return fromTop ? viewMax - max : viewMin - min;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    /// <summary>The viewport and the content as rects in the content parent's space, where anchored positions are measured.</summary>
    private bool TryBounds(out UiRect view, out UiRect content)
    {
        view = content = default;
        if (Content is null) return false;
        var space = Content.ParentRect ?? Viewport;
        if (!Matrix3x2.Invert(space.LocalToCanvas, out var toSpace)) return false;
        view = BoundsIn(Viewport, toSpace);
        content = BoundsIn(Content, toSpace);
        return true;
    }

    private static UiRect BoundsIn(RectTransform rect, Matrix3x2 canvasToSpace)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            var q = Vector2.Transform(p, canvasToSpace);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return UiRect.FromMinMax(min, max);
    }

    private bool TryPointerInContentSpace(Vector2 screen, out Vector2 local)
    {
        local = default;
        var space = Content?.ParentRect ?? Viewport;
        return space.ScreenPointToLocalPoint(screen, out local);
    }
}
