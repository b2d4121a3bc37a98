/*
 * Checks the geometry of a single cut over many shapes: both halves are closed, add up to the
 * whole, lie on their own side of the plane and have caps of the right size and direction. Two
 * theories run every prop in Props through the planes made by Cuts. A third compares cap areas
 * with cross-sections worked out by hand. All of them cut through SliceOrFail, and fetch meshes by
 * name so that the test data holds only simple values.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Slicing;
using Edgewise.Engine.Tests.Primitives;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Tests.Slicing;

public sealed class MeshSlicerTests
{
    /// <summary>
    /// Functions and not meshes, so a mesh is built when a test asks for it. The keys are the names
    /// that Cuts hands to the theories, so a prop added here is tested by both of them.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> Props = new()
    {
        ["box"] = () => PrimitiveMeshes.Box(new Vector3(1, 2, 3)),
        ["cylinder"] = () => PrimitiveMeshes.Cylinder(0.5f, 1f, 12),
        ["uv sphere"] = () => PrimitiveMeshes.Sphere(0.5f, 16, 10),
        ["icosphere"] = () => PrimitiveMeshes.Icosphere(0.5f, 2),
        ["L prism"] = SliceFixtures.LPrism,
        ["square ring"] = SliceFixtures.SquareRing,
        ["ring with island"] = SliceFixtures.RingWithIsland,
        ["melon"] = () => PropMeshes.Melon(),
        ["barrel"] = () => PropMeshes.Barrel(),
        ["crate"] = () => PropMeshes.Crate(),
        ["cactus"] = () => PropMeshes.Cactus(),
        ["scythe"] = WeaponMeshes.Scythe,
        ["cleaver"] = WeaponMeshes.Cleaver,
    };

    /// <summary>
    /// Uses a new slicer each time, so no buffers carry over from one cut to another and a failure
    /// depends on its own case alone.
    /// </summary>
    private static SliceResult SliceOrFail(Mesh mesh, Vector3 point, Vector3 normal)
    {
        var result = new MeshSlicer().Slice(mesh, point, normal);
        Assert.NotNull(result);
        return result;
    }

    /// <summary>
    /// The middle of the bounding box, not the centre of mass. For a concave prop it may lie
    /// outside the solid.
    /// </summary>
    private static Vector3 Centre(Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        return (min + max) * 0.5f;
    }

    private static Vector3 Size(Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        return max - min;
    }

    /// <summary>Each prop cut through its centre and off-centre (by a share of its size), square and slanted.</summary>
    public static TheoryData<string, Vector3, Vector3> Cuts()
    {
        var data = new TheoryData<string, Vector3, Vector3>();
        // The three axes give planes that can run along faces, edges and rows of vertices. The two
        // slanted ones mostly cross triangles at an angle.
        var normals = new[]
        {
            Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 1, 0)),
            Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)),
        };
        // Shares of the prop's size on each axis. All are below 0.5, so the point stays inside the
        // bounds. For the 1 x 2 x 3 box the second one moves it by (0.13, 0.42, 0.21).
        var offsets = new[] { Vector3.Zero, new Vector3(0.13f, 0.21f, 0.07f) };
        // 13 props, 5 normals and 2 offsets make 130 cases for each theory that uses this data.
        foreach (var name in Props.Keys)
        {
            foreach (var n in normals)
            {
                foreach (var o in offsets) data.Add(name, o, n);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Halves_are_closed_and_add_up_to_the_whole(string prop, Vector3 offset, Vector3 normal)
    {
        var mesh = Props[prop]();
        var result = SliceOrFail(mesh, Centre(mesh) + offset * Size(mesh), normal);
        var whole = MeshTools.SignedVolume(mesh);
        var lower = MeshTools.SignedVolume(result.Lower.Mesh);
        var upper = MeshTools.SignedVolume(result.Upper.Mesh);
        // The signed volume is positive only when the triangles face outwards overall, so this
        // also catches a half that is turned inside out.
        Assert.True(lower > 0 && upper > 0, $"both halves enclose volume: {lower}, {upper}");
        // The error allowed is a share of the volume, because the props differ in size.
        Assert.True(Math.Abs(lower + upper - whole) <= 1e-4 * whole, $"halves {lower} + {upper} should make {whole}");
        // Closed pieces need a closed prop: the merged props are several closed shells, which still are.
        MeshChecks.AssertClosed(result.Lower.Mesh, $"lower half of {prop}");
        MeshChecks.AssertClosed(result.Upper.Mesh, $"upper half of {prop}");
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Each_half_lies_on_its_side_and_its_caps_face_the_other(string prop, Vector3 offset, Vector3 normal)
    {
        var mesh = Props[prop]();
        var point = Centre(mesh) + offset * Size(mesh);
        var result = SliceOrFail(mesh, point, normal);
        var tolerance = 1e-4f;
        // Distances are measured along the unit normal from the point on the plane. Vertices on
        // the cut are at zero apart from rounding, so both halves need the tolerance.
        Assert.All(result.Lower.Mesh.Vertices, v => Assert.True(Vector3.Dot(v - point, normal) <= tolerance, "lower half reaches above the plane"));
        Assert.All(result.Upper.Mesh.Vertices, v => Assert.True(Vector3.Dot(v - point, normal) >= -tolerance, "upper half reaches below the plane"));

        // The vector area adds up each triangle's area times its facing direction. A cap of area 3
        // with a triangle of 0.5 turned over would give 2, and the comparison below would fail.
        var lowerCap = MeshChecks.VectorArea(result.Lower.Mesh, MeshSlicer.CapSubMesh);
        var upperCap = MeshChecks.VectorArea(result.Upper.Mesh, MeshSlicer.CapSubMesh);
        var area = MeshChecks.Area(result.Lower.Mesh, MeshSlicer.CapSubMesh);
        Assert.True(area > 0, "a cut leaves a cap");
        // A flat cap whose every triangle faces the same way has a vector area as long as its area.
        Assert.Equal(area, Vector3.Dot(lowerCap, normal), area * 1e-4);
        Assert.Equal(area, -Vector3.Dot(upperCap, normal), area * 1e-4);
        // The lower half's cap looks along the normal towards the removed part, and the upper
        // half's cap looks back against it.
        foreach (var (piece, expected) in new[] { (result.Lower.Mesh, normal), (result.Upper.Mesh, -normal) })
        {
            // Checks the stored normals, which are separate from the winding tested above and can
            // be wrong on their own.
            foreach (var i in piece.SubMeshes[MeshSlicer.CapSubMesh]) Assert.True(Vector3.Distance(expected, piece.Normals[i]) < 1e-5f);
        }
    }

    /// <summary>
    /// Known cross-sections. The L cut across both arms is x + y = 2.5: it meets the upright for x in [0, 1]
    /// and the foot for x in [1.5, 2], two segments of 1.5 * sqrt 2 in all, 1 deep.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, double> CapAreas => new()
    {
        { "box across its height", new Vector3(0, 0.3f, 0), Vector3.UnitY, 1.0 * 3.0 },
        { "box across its depth", new Vector3(0, 0, -1.2f), -Vector3.UnitZ, 1.0 * 2.0 },
        { "cube along a diagonal of a face", Vector3.Zero, Vector3.Normalize(new Vector3(1, 1, 0)), Math.Sqrt(2) * 3 },
        { "cylinder across its axis", new Vector3(0, 0.1f, 0), Vector3.UnitY, 0.5 * 12 * 0.25 * Math.Sin(2 * Math.PI / 12) },
        { "cylinder along its axis", Vector3.Zero, Vector3.UnitX, 1.0 * 1.0 },
        { "L prism through its outline (concave)", new Vector3(1, 1, 0.1f), Vector3.UnitZ, 4.0 },
        { "L prism across both arms (two pieces)", new Vector3(1.25f, 1.25f, 0), Vector3.Normalize(new Vector3(1, 1, 0)), 1.5 * Math.Sqrt(2) },
        { "square ring through its face (a hole)", new Vector3(0, 0, 0.2f), Vector3.UnitZ, 3.0 },
        { "square ring across the hole (two pieces)", new Vector3(0.1f, 0, 0), Vector3.UnitX, 2 * 0.5 * 1.0 },
        { "L prism along the top of its foot (a face in the plane)", new Vector3(1, 1, 0), Vector3.UnitY, 1.0 },
        { "L prism along the top of its foot, turned over", new Vector3(1, 1, 0), -Vector3.UnitY, 1.0 },
        { "square ring along its inner wall", new Vector3(0.5f, 0, 0), Vector3.UnitX, 1.0 },
        { "ring with island (hole and island)", new Vector3(0, 0, -0.3f), -Vector3.UnitZ, 3.0 + 0.25 },
    };

    [Theory]
    [MemberData(nameof(CapAreas))]
    public void Caps_cover_the_cross_section_exactly(string name, Vector3 point, Vector3 normal, double expected)
    {
        // The start of the case name picks the mesh. Anything that matches no prefix becomes the
        // ring with island, so a new row for another shape needs its own arm here.
        var mesh = name switch
        {
            _ when name.StartsWith("box", StringComparison.Ordinal) => PrimitiveMeshes.Box(new Vector3(1, 2, 3)),
            _ when name.StartsWith("cube", StringComparison.Ordinal) => PrimitiveMeshes.Box(new Vector3(1, 1, 3)),
            _ when name.StartsWith("cylinder", StringComparison.Ordinal) => PrimitiveMeshes.Cylinder(0.5f, 1f, 12),
            _ when name.StartsWith("L prism", StringComparison.Ordinal) => SliceFixtures.LPrism(),
            _ when name.StartsWith("square ring", StringComparison.Ordinal) => SliceFixtures.SquareRing(),
            _ => SliceFixtures.RingWithIsland(),
        };
        var result = SliceOrFail(mesh, point, normal);
        // Both halves must show the same section. For the L prism cut along the top of its foot,
        // 1.0 is the upright alone: the foot's top already lies in the plane and must not count as
        // cap.
        Assert.Equal(expected, MeshChecks.Area(result.Lower.Mesh, MeshSlicer.CapSubMesh), 1e-4);
        Assert.Equal(expected, MeshChecks.Area(result.Upper.Mesh, MeshSlicer.CapSubMesh), 1e-4);
        // The right area does not prove that a cap meets the rim of the surface around it, so
        // closedness is checked as well.
        MeshChecks.AssertClosed(result.Lower.Mesh, name);
        MeshChecks.AssertClosed(result.Upper.Mesh, name);
    }
}
