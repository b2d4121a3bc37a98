namespace Edgewise.Engine.Ui;

/// <summary>
/// Clips everything below it to its own rect, for drawing and for hits (the visible window of a scroll
/// area). Clipping is axis-aligned in canvas units: the mask's bounds if it is rotated.
/// </summary>
public sealed class RectMask : Scene.Component
{
    public RectTransform Rect => RectTransform.Of(GameObject);
}
