namespace Edgewise.Engine.Ui;

/// <summary>
/// Settings for a whole subtree: an opacity multiplied into every graphic below it (and through nested
/// groups), whether its controls respond, and whether it catches the pointer at all.
/// </summary>
public sealed class CanvasGroup : Scene.Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every control below it non-interactive (and drawn with its disabled tint).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every element below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True stops the groups above this one from affecting its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
