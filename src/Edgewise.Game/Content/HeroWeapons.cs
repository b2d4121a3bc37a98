using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;

namespace Edgewise.Game.Content;

/// <summary>
/// The hero's weapon meshes, by weapon index: the engine's weapon shapes sized for the hero's hand. The blade
/// lies flat in its local XY plane; the camera sees it along its edge, so its thickness is exaggerated to read.
/// </summary>
public static class HeroWeapons
{
    /// <summary>Length scale from the weapon shapes to the hero's hand.</summary>
    public const float Scale = 2.7f;

    /// <summary>Extra thickness along the blade's normal, so the edge seen by the camera is not a hairline.</summary>
    public const float EdgeThickness = 10f;

    private static Mesh[]? _all;

    /// <summary>Knife, cleaver, katana, axe, sword and scythe, the knife first.</summary>
    public static Mesh[] All => _all ??=
    [
        Sized(WeaponMeshes.Knife()),
        Sized(WeaponMeshes.Cleaver()),
        Sized(WeaponMeshes.Katana()),
        Sized(WeaponMeshes.Axe()),
        Sized(WeaponMeshes.Sword()),
        Sized(WeaponMeshes.Scythe()),
    ];

    private static Mesh Sized(Mesh shape) =>
        MeshTools.Transformed(shape, Matrix4x4.CreateScale(Scale, Scale, EdgeThickness) * Matrix4x4.CreateTranslation(0f, 0.45f, 0f));
}
