using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>
/// The rectangle of an interface object. Anchors pick a region of the parent rect (0..1 on each axis),
/// <see cref="SizeDelta"/> is added to that region's size, and <see cref="AnchoredPosition"/> places the
/// pivot relative to the anchors. Rotation and scale live on the object's <see cref="Scene.Transform"/>,
/// whose local position is the pivot relative to the parent's pivot; both stay in step, so tweens of the
/// transform and edits of the rect can be mixed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector3 _lastWritten;
    private Vector2 _visualScale = Vector2.One;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { SyncPosition(); _anchorMin = value; SyncPosition(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { SyncPosition(); _anchorMax = value; SyncPosition(); }
    }

    /// <summary>The rect's own origin, 0..1 of its size; rotation and scale turn about it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { SyncPosition(); _pivot = value; SyncPosition(); }
    }

    /// <summary>The size added to the anchored region: the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's place relative to the anchor point (the anchors' region at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncPosition(); return _anchoredPosition; }
        set
        {
            SyncPosition();
            _anchoredPosition = value;
            SyncPosition();
        }
    }

    /// <summary>Rotation about the screen's axis in degrees, counter-clockwise.</summary>
    public float LocalRotationDegrees
    {
        get
        {
            var q = Transform.LocalRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * MathUtil.Rad2Deg;
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>
    /// An extra scale about the pivot for drawing only (a pressed button's squash); hit tests ignore it so
    /// that a press does not shrink the area that completes a click.
    /// </summary>
    public Vector2 VisualScale
    {
        get => _visualScale;
        set => _visualScale = value;
    }

    /// <summary>The rect's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot(out var canvas)) return canvas.ReferenceResolution;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rect in its own local space, where the pivot is the origin.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            var pivot = IsCanvasRoot(out _) ? new Vector2(0.5f, 0.5f) : _pivot;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The nearest rect above this one, or null at the top of a tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? null : parent.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The root canvas this rect belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>Sets the size along the anchored region so that the rect ends up exactly this big.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>Anchors, pivot, position and size in one go, the way layouts are written.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        SyncPosition();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        SyncPosition();
        return this;
    }

    /// <summary>Fills the parent rect, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>Layout transform from this rect's local space to canvas units (bottom-left origin, y up).</summary>
    public Matrix3x2 LocalToCanvas => ComputeLocalToCanvas(false);

    /// <summary>As <see cref="LocalToCanvas"/>, with the drawing-only <see cref="VisualScale"/> of this rect and its parents.</summary>
    public Matrix3x2 VisualLocalToCanvas => ComputeLocalToCanvas(true);

    /// <summary>The drawn turn of this rect on the canvas in degrees, counter-clockwise (its own and its parents').</summary>
    public float VisualCanvasRotationDegrees
    {
        get
        {
            var m = VisualLocalToCanvas;
            return MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        }
    }

    /// <summary>The drawn size of one local unit in canvas units along each local axis (text is drawn at its font size times this).</summary>
    public Vector2 VisualCanvasScale
    {
        get
        {
            var m = VisualLocalToCanvas;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>The four corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners, bool visual = false)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        var m = ComputeLocalToCanvas(visual);
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The four corners in window pixels (bottom-left origin), same order as <see cref="GetCanvasCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners, bool visual = false)
    {
        GetCanvasCorners(corners, visual);
        var frame = FrameOrDefault();
        for (var i = 0; i < 4; i++) corners[i] = frame.CanvasToScreen(corners[i]);
    }

    /// <summary>The axis-aligned bounds of the rect in canvas units.</summary>
    public UiRect CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The axis-aligned bounds of the rect in window pixels (bottom-left origin).</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>
    /// Converts a window pixel (bottom-left origin) to a point in this rect's local space (pivot origin).
    /// False when the rect is collapsed (a scale of zero) and no point corresponds.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        var frame = FrameOrDefault();
        if (frame.Scale <= 0f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        return CanvasPointToLocalPoint(frame.ScreenToCanvas(screenPoint), out localPoint);
    }

    public bool CanvasPointToLocalPoint(Vector2 canvasPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    /// <summary>True when the window pixel lies inside the rect (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The rect of an object, added if it has none yet.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A new interface object with a rect under <paramref name="parent"/>.</summary>
    public static RectTransform Create(GameHost host, string name, RectTransform? parent = null)
    {
        var go = GameObject.Create(host, name, parent?.Transform);
        return go.AddComponent<RectTransform>();
    }

    internal CanvasFrame FrameOrDefault()
    {
        var canvas = Canvas;
        var host = GameObject.Host;
        return CanvasFrame.For(host.Screen.Width, host.Screen.Height, canvas?.ReferenceResolution ?? CanvasFrame.DefaultReference);
    }

    /// <summary>
    /// Keeps the transform's local position and the anchored position in step. A change of the transform
    /// made elsewhere (a tween, game code) wins and becomes the new anchored position; otherwise the
    /// anchored position wins, so a parent that changes size carries its anchored children along.
    /// </summary>
    internal void SyncPosition()
    {
        if (IsCanvasRoot(out _)) return;
        var lp = Transform.LocalPosition;
        var anchorPoint = AnchorPoint();
        if (lp != _lastWritten)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - anchorPoint;
            _lastWritten = lp;
            return;
        }
        var want = new Vector3(_anchoredPosition + anchorPoint, lp.Z);
        if (want != lp) Transform.LocalPosition = want;
        _lastWritten = want;
    }

    /// <summary>The anchor point in the parent's local space (pivot origin).</summary>
    private Vector2 AnchorPoint()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return pr.Min + pr.Size * anchor;
    }

    private bool IsCanvasRoot(out Canvas canvas)
    {
        var c = GameObject.GetComponent<Canvas>();
        if (c is not null && c.IsRoot)
        {
            canvas = c;
            return true;
        }
        canvas = null!;
        return false;
    }

    private Matrix3x2 ComputeLocalToCanvas(bool visual)
    {
        if (IsCanvasRoot(out var canvas)) return Matrix3x2.CreateTranslation(canvas.ReferenceResolution * 0.5f);
        SyncPosition();
        var local = LocalMatrix(Transform, visual ? _visualScale : Vector2.One);
        var parent = Transform.Parent;
        while (parent is not null)
        {
            var rect = parent.GameObject.GetComponent<RectTransform>();
            if (rect is not null) return local * rect.ComputeLocalToCanvas(visual);
            // A plain object in the chain still moves, turns and scales what is under it.
            local *= LocalMatrix(parent, Vector2.One);
            parent = parent.Parent;
        }
        return local;
    }

    private static Matrix3x2 LocalMatrix(Transform t, Vector2 extraScale)
    {
        var s = t.LocalScale;
        var m = Matrix4x4.CreateScale(s.X * extraScale.X, s.Y * extraScale.Y, s.Z)
            * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(t.LocalPosition);
        // Interface drawing is flat: depth is dropped (an orthographic view of any 3D turn).
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    private static UiRect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }
}
