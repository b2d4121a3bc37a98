using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Game.Ui.Shop;

namespace Edgewise.Game.Content;

/// <summary>
/// The hero's weapon meshes, by weapon index: the engine's weapon shapes in each weapon's own colours, sized
/// for the hero's hand. The blade lies flat in its local XY plane; the camera sees it along its edge, so its
/// thickness is exaggerated to read.
/// </summary>
public static class HeroWeapons
{
    /// <summary>Length scale from the weapon shapes to the hero's hand.</summary>
    public const float Scale = 2.7f;

    /// <summary>Extra thickness along the blade's normal, so the edge seen by the camera is not a hairline.</summary>
    public const float EdgeThickness = 10f;

    private static readonly Lazy<Mesh[]> _shapes = new(() => WeaponFile.Shapes.Select(s => Sized(Shape(s))).ToArray());
    private static Mesh[]? _all;

    /// <summary>
    /// The hero's weapon meshes of the app's weapon list, by weapon index, for the stage that shows a weapon on a
    /// host of its own (the sponsor break). The app sets them when it takes its content (a test's content does not,
    /// so tests side by side see one list). Until then: the six shapes in their own colours, the knife first.
    /// </summary>
    public static Mesh[] All
    {
        get => Volatile.Read(ref _all) ?? _shapes.Value;
        set => Volatile.Write(ref _all, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The hero's mesh of each weapon of the list, in the same order.</summary>
    public static Mesh[] Build(IReadOnlyList<WeaponData> weapons) => weapons.Select(w => Sized(Coloured(w))).ToArray();

    /// <summary>A weapon's shape at its natural size, painted in its colours: the blade, the grip, and the trim (guards, heads' backs).</summary>
    public static Mesh Coloured(WeaponData weapon)
    {
        var mesh = MeshTools.Transformed(Shape(weapon.Shape), Matrix4x4.Identity);
        var colors = mesh.Colors ?? new Color[mesh.Vertices.Length];
        var darkBlade = Color.Lerp(weapon.Blade, Color.Black, 0.3f);
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            colors[i] =
                Near(c, WeaponMeshes.Steel) ? weapon.Blade
                : Near(c, WeaponMeshes.DarkSteel) ? (weapon.Shape is "axe" or "scythe" ? weapon.Blade : darkBlade)
                : Near(c, WeaponMeshes.Grip) || Near(c, WeaponMeshes.Haft) ? weapon.Grip
                : Near(c, WeaponMeshes.Brass) ? weapon.Trim
                : c;
        }
        mesh.Colors = colors;
        mesh.Name = weapon.Name;
        return mesh;
    }

    /// <summary>The engine's shape of a weapon shape name (one of <see cref="WeaponFile.Shapes"/>).</summary>
    public static Mesh Shape(string shape) => shape switch
    {
        "knife" => WeaponMeshes.Knife(),
        "cleaver" => WeaponMeshes.Cleaver(),
        "katana" => WeaponMeshes.Katana(),
        "axe" => WeaponMeshes.Axe(),
        "sword" => WeaponMeshes.Sword(),
        "scythe" => WeaponMeshes.Scythe(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "No weapon has this shape."),
    };

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    private static Mesh Sized(Mesh shape) =>
        MeshTools.Transformed(shape, Matrix4x4.CreateScale(Scale, Scale, EdgeThickness) * Matrix4x4.CreateTranslation(0f, 0.45f, 0f));
}
