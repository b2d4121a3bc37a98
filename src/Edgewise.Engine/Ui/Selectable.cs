using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>
/// The shared part of controls: the interactable switch (also switched off by a canvas group above), the
/// disabled tint of the target graphic, and the press feel: a squash while held that springs back with a
/// little overshoot when let go.
/// </summary>
public abstract class Selectable : Component, IFrameUpdate, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private float _scale = 1f;
    private float _scaleVelocity;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    public RectTransform Rect => RectTransform.Of(GameObject);

    /// <summary>The graphic that shows the control's state: the first graphic on its object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Multiplies the target graphic's colour while the control does not respond.</summary>
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 1f);

    /// <summary>The scale the control squashes to while pressed.</summary>
    public float PressedScale { get; set; } = 0.9f;

    /// <summary>Spring constants of the press animation: stiffness (1/s²) and damping (1/s); underdamped, so it overshoots once.</summary>
    public float SpringStiffness { get; set; } = 700f;

    public float SpringDamping { get; set; } = 18f;

    /// <summary>True between a press on this control and the release of that press.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The press animation's current scale factor (1 at rest).</summary>
    public float PressScale => _scale;

    /// <summary>True when the control responds: its own switch on, and no canvas group above switching it off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void Update()
    {
        if (IsPressed && !IsInteractable()) IsPressed = false;
        StepSpring(Time.UnscaledDeltaTime);
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        _scale = 1f;
        _scaleVelocity = 0f;
        if (GameObject.GetComponent<RectTransform>() is { } rect) rect.VisualScale = System.Numerics.Vector2.One;
    }

    private void StepSpring(float dt)
    {
        var target = IsPressed ? PressedScale : 1f;
        if (_scale == target && _scaleVelocity == 0f) return;
        // Small fixed sub-steps keep the spring stable at any frame time.
        while (dt > 0f)
        {
            var h = MathF.Min(dt, 1f / 240f);
            var accel = SpringStiffness * (target - _scale) - SpringDamping * _scaleVelocity;
            _scaleVelocity += accel * h;
            _scale += _scaleVelocity * h;
            dt -= h;
        }
        if (MathF.Abs(target - _scale) < 1e-4f && MathF.Abs(_scaleVelocity) < 1e-3f)
        {
            _scale = target;
            _scaleVelocity = 0f;
        }
        Rect.VisualScale = new System.Numerics.Vector2(_scale, _scale);
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null) return;
        g.Tint = IsInteractable() ? Color.White : DisabledTint;
    }
}
