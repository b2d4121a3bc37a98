using System.Numerics;

namespace Edgewise.Engine.Ui;

/// <summary>A corner of a drawn triangle: position in the element's local space (pivot origin, y up) and sprite coordinates (0..1, v down from the top row).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
