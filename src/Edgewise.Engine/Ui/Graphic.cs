using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>
/// Something drawn by the interface: a colour, whether it catches the pointer, and the values a renderer
/// needs (final colour after group opacity and a control's disabled tint, clip rect, canvas transform).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False lets the pointer pass through this graphic to whatever is below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by a control that uses this graphic (its disabled tint), white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform Rect => RectTransform.Of(GameObject);

    /// <summary>The product of the alphas of the canvas groups on this object and above it.</summary>
    public float GroupAlpha
    {
        get
        {
            var alpha = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is null || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            return alpha;
        }
    }

    /// <summary>The colour's alpha times every group alpha above it.</summary>
    public float EffectiveAlpha => Color.A * Tint.A * GroupAlpha;

    /// <summary>The colour to draw with: colour times tint, alpha including the groups.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, EffectiveAlpha);

    /// <summary>True when a renderer has something to draw (active, enabled, not fully transparent).</summary>
    public bool IsVisible => IsActiveAndEnabled && EffectiveAlpha > 0f;

    /// <summary>The region of canvas units this graphic is clipped to by masks above it, or null when unclipped.</summary>
    public UiRect? ClipRect
    {
        get
        {
            UiRect? clip = null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var mask = t.GameObject.GetComponent<RectMask>();
                if (mask is null || !mask.IsActiveAndEnabled) continue;
                var bounds = mask.Rect.CanvasBounds;
                clip = clip is { } c ? c.Intersect(bounds) : bounds;
            }
            return clip;
        }
    }

    /// <summary>True when the pointer cannot pass: no group above with <see cref="CanvasGroup.BlocksRaycasts"/> off.</summary>
    public bool GroupsBlockRaycasts
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is null || !g.IsActiveAndEnabled) continue;
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) break;
            }
            return true;
        }
    }

    /// <summary>Whether a canvas point counts as a hit on this graphic (its rect, inside every mask).</summary>
    public virtual bool HitTestCanvasPoint(Vector2 canvasPoint)
    {
        if (ClipRect is { } clip && !clip.Contains(canvasPoint)) return false;
        return Rect.CanvasPointToLocalPoint(canvasPoint, out var local) && Rect.Rect.Contains(local);
    }
}
