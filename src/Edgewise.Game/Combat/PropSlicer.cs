using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Combat;

/// <summary>Cuts a prop's mesh by the knife's plane into two capped pieces (placeholder until the slicer lands).</summary>
public static class PropSlicer
{
    public static IReadOnlyList<GameObject>? Cut(GameObject prop, Vector3 point, Vector3 normal, Material crossMat)
    {
        _ = (prop, point, normal, crossMat);
        return null;
    }

    public static void AddConvexCollider(GameObject piece) => _ = piece;
}
