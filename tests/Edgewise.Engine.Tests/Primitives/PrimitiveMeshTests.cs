/*
 * Checks the generated primitive, prop and weapon meshes by measuring them rather than comparing
 * stored vertices. A table maps each name to a function that builds the mesh, and the theories
 * pass names around and look the maker up when they run. Closedness, signed volume and normals are
 * tested on the whole table, while bounds are tested on the weapons. The remaining tests hold
 * volumes to formulas and check that transforming, tinting and merging preserve them.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;

namespace Edgewise.Engine.Tests.Primitives;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Functions rather than finished meshes, so each lookup builds a new one and a maker that
    /// throws fails only the cases that use it. A mesh added here joins the closedness, volume and
    /// normal checks by itself.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> Makers = new()
    {
        ["box"] = () => PrimitiveMeshes.Box(new Vector3(1, 2, 3)),
        ["cylinder"] = () => PrimitiveMeshes.Cylinder(0.5f, 1f, 12),
        ["triangular cylinder"] = () => PrimitiveMeshes.Cylinder(0.5f, 1f, 3),
        ["cone"] = () => PrimitiveMeshes.Cone(0.5f, 1f, 10),
        ["uv sphere"] = () => PrimitiveMeshes.Sphere(0.5f, 12, 8),
        ["icosphere"] = () => PrimitiveMeshes.Icosphere(0.5f, 2),
        ["capsule"] = () => PrimitiveMeshes.Capsule(0.25f, 1f, 10, 3),
        ["capsule that is all caps"] = () => PrimitiveMeshes.Capsule(0.5f, 1f, 10, 3),
        ["disc"] = () => PrimitiveMeshes.Disc(0.3f, 0.05f, 16),
        ["extruded L"] = () => PrimitiveMeshes.Extrude([new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], 0.5f),
        ["extruded ring, clockwise outline"] = () => PrimitiveMeshes.Extrude(
            [new(0, 0), new(0, 2), new(2, 2), new(2, 0)], 0.5f, [new Vector2[] { new(0.5f, 0.5f), new(1.5f, 0.5f), new(1.5f, 1.5f), new(0.5f, 1.5f) }]),
        ["melon"] = () => PropMeshes.Melon(),
        ["barrel"] = () => PropMeshes.Barrel(),
        ["cactus"] = () => PropMeshes.Cactus(),
        ["crate"] = () => PropMeshes.Crate(),
        ["knife"] = WeaponMeshes.Knife,
        ["cleaver"] = WeaponMeshes.Cleaver,
        ["katana"] = WeaponMeshes.Katana,
        ["axe"] = WeaponMeshes.Axe,
        ["sword"] = WeaponMeshes.Sword,
        ["scythe"] = WeaponMeshes.Scythe,
    };

    public static TheoryData<string> AllMeshes => new(Makers.Keys);

    /// <summary>
    /// Each name must also be a key of Makers, or the lookup throws KeyNotFoundException.
    /// </summary>
    private static readonly string[] WeaponNames = ["knife", "cleaver", "katana", "axe", "sword", "scythe"];

    public static TheoryData<string> Weapons => new(WeaponNames);

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_mesh_is_closed_wound_outward_and_fully_attributed(string name)
    {
        var mesh = Makers[name]();
        MeshChecks.AssertClosed(mesh, name);
        // The sign depends on the winding: turning every face of a closed mesh over negates its
        // volume, so a mesh that is inside out fails here although it is closed.
        Assert.True(MeshTools.SignedVolume(mesh) > 0, $"{name} should enclose a positive volume (faces wound outward)");
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        // Colors is nullable; a mesh without any fails here on the null dereference, so having
        // colours is part of the check.
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        // Flat shading: each vertex normal is its face's normal, pointing the way the winding does.
        foreach (var tri in mesh.SubMeshes)
        {
            for (var i = 0; i < tri.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[tri[i]], b = mesh.Vertices[tri[i + 1]], c = mesh.Vertices[tri[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // The cross product's length is twice the triangle's area. Slivers near zero have
                // no dependable direction and normalizing them could give NaN, so they are passed
                // over.
                if (face.Length() < 1e-7f) continue;
                var n = mesh.Normals[tri[i]];
                // For unit normals a dot product above 0.99 allows about 8 degrees between them,
                // enough for rounding but not for a normal smoothed across a sharp edge.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n) > 0.99f, $"{name}: a vertex normal leaves its face");
            }
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(0.1f, 4f, 0.5f)]
    public void A_box_encloses_its_size(float x, float y, float z)
    {
        var volume = MeshTools.SignedVolume(PrimitiveMeshes.Box(new Vector3(x, y, z)));
        Assert.Equal(x * y * z, volume, 1e-5);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(64)]
    public void A_cylinder_encloses_its_polygon_area_times_its_height(int sides)
    {
        const float r = 0.5f, h = 2f;
        var volume = MeshTools.SignedVolume(PrimitiveMeshes.Cylinder(r, h, sides));
        // A regular polygon is one triangle per side, each with two edges of length r and the
        // angle 2π / sides between them. For 3 sides that is 0.5 * 3 * 0.25 * 0.866 = 0.325, so
        // the volume at height 2 is 0.65.
        var polygon = 0.5 * sides * r * r * Math.Sin(2 * Math.PI / sides);
        Assert.Equal(polygon * h, volume, 1e-5);
        // At 64 sides the polygon falls about 0.16% short of the circle, well within the 1%
        // allowed; at 12 sides it would miss by about 4.5%.
        if (sides >= 64) Assert.Equal(Math.PI * r * r * h, volume, 0.01 * Math.PI * r * r * h);
    }

    [Fact]
    public void Transformed_copies_move_scale_and_mirror_without_turning_inside_out()
    {
        var box = PrimitiveMeshes.Box(Vector3.One);
        // System.Numerics applies the left matrix first: x from -0.5 to 0.5 is scaled to -1 to 1,
        // then moved to 4 to 6. In the other order the shift would be doubled too and the minimum
        // would be 9.
        var moved = MeshTools.Transformed(box, Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(2.0, MeshTools.SignedVolume(moved), 1e-5);
        Assert.Equal(new Vector3(4, -0.5f, -0.5f), moved.Bounds().Min);
        // A negative determinant reverses the handedness of every triangle, so the volume stays +1
        // only if the winding is turned over along with the points.
        var mirrored = MeshTools.Transformed(box, Matrix4x4.CreateScale(-1, 1, 1));
        Assert.Equal(1.0, MeshTools.SignedVolume(mirrored), 1e-5);
        MeshChecks.AssertClosed(mirrored, "mirrored box");
    }

    [Fact]
    public void Tinting_and_merging_keep_every_part()
    {
        var red = MeshTools.Tinted(PrimitiveMeshes.Box(Vector3.One), Color.Red);
        Assert.All(red.Colors!, c => Assert.Equal(Color.Red, c));
        var far = MeshTools.Transformed(PrimitiveMeshes.Sphere(0.5f), Matrix4x4.CreateTranslation(3, 0, 0));
        var merged = MeshTools.Merge("pair", red, far);
        Assert.Equal(red.Vertices.Length + far.Vertices.Length, merged.Vertices.Length);
        Assert.Equal(red.TriangleCount + far.TriangleCount, merged.TriangleCount);
        // Signed volume is a sum over triangles, so the parts' volumes add up only if merging
        // shifts the second part's indices onto its own vertices.
        Assert.Equal(MeshTools.SignedVolume(red) + MeshTools.SignedVolume(far), MeshTools.SignedVolume(merged), 1e-5);
        MeshChecks.AssertClosed(merged, "merged pair");
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void A_weapon_lies_flat_in_XY_with_its_grip_at_the_origin_and_its_blade_up(string name)
    {
        var (min, max) = Makers[name]().Bounds();
        Assert.True(max.Z - min.Z < 0.2f, $"{name} should be thin along Z, is {max.Z - min.Z}");
        Assert.True(max.Y - min.Y > max.X - min.X, $"{name} should be longer along Y than across");
        // min.Y is negative here, so this compares the reach above the origin with the reach below
        // it.
        Assert.True(max.Y > -min.Y, $"{name}'s blade should reach along +Y, further than the grip reaches down");
        Assert.True(min.Y < 0 && min.X < 0 && max.X > 0, $"{name}'s grip should be around the origin");
    }

    [Fact]
    public void The_weapons_have_distinct_outlines()
    {
        // Reduces each weapon to width, height and top edge, rounded to 0.01. Tuples compare by
        // value, so two weapons clash only when all three numbers agree.
        var outlines = WeaponNames
            .Select(n => Makers[n]().Bounds())
            .Select(b => (W: MathF.Round(b.Max.X - b.Min.X, 2), H: MathF.Round(b.Max.Y - b.Min.Y, 2), Top: MathF.Round(b.Max.Y, 2)))
            .ToList();
        Assert.Equal(outlines.Count, outlines.Distinct().Count());
    }
}
