using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>One interface element under a screen point: the graphic, its object and that object's layer.</summary>
public readonly record struct UiHit(Graphic Graphic, GameObject GameObject, int Layer, Canvas Canvas, int Depth)
{
    public override string ToString() => $"{GameObject.Name} (layer {Layer})";
}
