using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Combat;

/// <summary>Marks a sliceable prop or piece: the material of its cut faces and how many cuts made it.</summary>
public sealed class SliceObj : Component
{
    /// <summary>A piece made by more cuts than this cannot be cut again.</summary>
    public const int MaxSliceNum = 3;

    public Material crossMat = null!;
    public int sliceNum;
}
