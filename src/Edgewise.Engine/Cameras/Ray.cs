using System.Numerics;

namespace Edgewise.Engine.Cameras;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A rectangle in normalised or pixel units, origin at the bottom left.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static RectF Unit => new(0, 0, 1, 1);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
