/*
 * Checks how MeshSlicer behaves at its limits: planes that miss, input that cannot be cut, pieces
 * cut again, planes given in world space, vertex colours and normals, and arrays lent out again
 * through Recycle. Tests build a mesh, cut it, then measure the Lower and Upper pieces with
 * MeshTools and MeshChecks, mostly by comparing areas and volumes with the uncut mesh. Lower is
 * the side the normal points away from, Upper the side it points to. A null result means there was
 * no cut. The private helpers at the end damage a mesh in place for the degenerate cases.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Slicing;
using Edgewise.Engine.Tests.Primitives;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Tests.Slicing;

public sealed class MeshSlicerBehaviourTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this slicer and its buffers
    /// are shared by the cuts within one test but not between tests.
    /// </summary>
    private readonly MeshSlicer _slicer = new();

    private static Mesh UnitBox() => PrimitiveMeshes.Box(Vector3.One);

    /// <summary>
    /// The box spans -0.5 to 0.5 on each axis, so each plane leaves every vertex on one side or
    /// exactly on it. The top face is tried with both normals because the signs swap: the other
    /// vertices are at distance -1 with the normal up and +1 with it down.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Misses => new()
    {
        { "plane above the box", new Vector3(0, 2, 0), Vector3.UnitY },
        { "plane below the box, normal down", new Vector3(0, -0.6f, 0), -Vector3.UnitY },
        { "plane along the top face", new Vector3(0, 0.5f, 0), Vector3.UnitY },
        { "plane along the top face, normal down", new Vector3(0, 0.5f, 0), -Vector3.UnitY },
        { "plane touching one corner", new Vector3(0.5f, 0.5f, 0.5f), Vector3.Normalize(Vector3.One) },
        { "plane touching one edge", new Vector3(0.5f, 0.5f, 0), Vector3.Normalize(new Vector3(1, 1, 0)) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_misses_or_only_touches_gives_nothing(string name, Vector3 point, Vector3 normal)
    {
        // Assert.True with a null check is used because it takes a message, so a failure names the
        // case.
        Assert.True(_slicer.Slice(UnitBox(), point, normal) is null, name);
    }

    /// <summary>
    /// Each row holds a function and not a mesh, because the helpers change the mesh they are given
    /// and each case needs its own. The tiny normal is not zero, but its squared length, 1e-40, is
    /// below the smallest normal float, about 1.2e-38, so it cannot be scaled to unit length with
    /// any accuracy.
    /// </summary>
    public static TheoryData<string, Func<Mesh?>, Vector3, Vector3> Degenerate => new()
    {
        { "no mesh", () => null, Vector3.Zero, Vector3.UnitY },
        { "empty mesh", () => new Mesh(), Vector3.Zero, Vector3.UnitY },
        { "vertices but no triangles", () => new Mesh { Vertices = UnitBox().Vertices }, Vector3.Zero, Vector3.UnitY },
        { "zero normal", UnitBox, Vector3.Zero, Vector3.Zero },
        { "tiny normal", UnitBox, Vector3.Zero, new Vector3(1e-20f, 0, 0) },
        { "NaN normal", UnitBox, Vector3.Zero, new Vector3(float.NaN, 1, 0) },
        { "infinite normal", UnitBox, Vector3.Zero, new Vector3(float.PositiveInfinity, 1, 0) },
        { "NaN point", UnitBox, new Vector3(0, float.NaN, 0), Vector3.UnitY },
        { "infinite point", UnitBox, new Vector3(0, float.NegativeInfinity, 0), Vector3.UnitY },
        { "NaN vertex", () => WithVertex(UnitBox(), 3, new Vector3(float.NaN, 0, 0)), Vector3.Zero, Vector3.UnitY },
        { "infinite vertex", () => WithVertex(UnitBox(), 0, new Vector3(0, float.PositiveInfinity, 0)), Vector3.Zero, Vector3.UnitY },
        // The distances are checked in blocks of eight and then one by one: a bad vertex past the last block.
        { "NaN vertex past the last block", () => WithExtraVertex(UnitBox(), new Vector3(0, float.NaN, 0)), Vector3.Zero, Vector3.UnitY },
        { "index past the vertices", () => WithIndex(UnitBox(), 4, 999), Vector3.Zero, Vector3.UnitY },
        { "negative index", () => WithIndex(UnitBox(), 2, -1), Vector3.Zero, Vector3.UnitY },
        { "every vertex at one point", () => Collapsed(UnitBox()), Vector3.Zero, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Input_that_cannot_be_cut_gives_nothing_without_throwing(string name, Func<Mesh?> make, Vector3 point, Vector3 normal)
    {
        // Built before the call under test, so an exception here comes from the fixture and not
        // from the slicer.
        var mesh = make();
        Assert.True(_slicer.Slice(mesh, point, normal) is null, name);
        // The slicer keeps working buffers; a failed cut must not spoil the next good one.
        Assert.NotNull(_slicer.Slice(UnitBox(), Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void A_flat_mesh_with_no_volume_is_cut_without_throwing()
    {
        // A single square has a rim but no inside; the cut gives two open strips and caps nothing.
        var b = new MeshBuilder();
        // The square is 2 x 2 and lies in the plane y = 0, so the cut at x = 0 leaves two strips
        // of 1 x 2.
        b.AddQuad(new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1));
        var result = _slicer.Slice(b.ToMesh(), Vector3.Zero, Vector3.UnitX);
        Assert.NotNull(result);
        Assert.Empty(result.Lower.Mesh.SubMeshes[MeshSlicer.CapSubMesh]);
        // Two strips of area 2 make the whole 4, so no surface is lost or doubled along the cut.
        Assert.Equal(4.0, MeshChecks.Area(result.Lower.Mesh, 0) + MeshChecks.Area(result.Upper.Mesh, 0), 1e-5);
    }

    [Fact]
    public void A_piece_cut_again_keeps_its_old_caps_in_the_cap_sub_mesh()
    {
        // The cylinder reaches from y = -0.5 to 0.5, so the upper piece is 0.4 high and its cap,
        // at y = 0.1, faces down.
        var first = _slicer.Slice(PrimitiveMeshes.Cylinder(0.5f, 1f, 12), new Vector3(0, 0.1f, 0), Vector3.UnitY)!;
        var piece = first.Upper.Mesh;
        var oldCap = MeshChecks.Area(piece, MeshSlicer.CapSubMesh);

        // A vertical cut through the axis, across two opposite corners of the 12-gon, halves the old cap
        // and adds a 1 x 0.4 rectangle on each side.
        var second = _slicer.Slice(piece, Vector3.Zero, Vector3.UnitX);
        Assert.NotNull(second);
        foreach (var half in new[] { second.Lower.Mesh, second.Upper.Mesh })
        {
            // Still two sub-meshes after the second cut: the new cap joins the old one and does
            // not open a third.
            Assert.Equal(2, half.SubMeshes.Count);
            MeshChecks.AssertClosed(half, "a piece of a piece");
        }
        var caps = MeshChecks.Area(second.Lower.Mesh, MeshSlicer.CapSubMesh) + MeshChecks.Area(second.Upper.Mesh, MeshSlicer.CapSubMesh);
        // One 1 x 0.4 rectangle on each half, 0.8 in all. With the 12-gon's 0.75 the caps should
        // come to 1.55.
        var newCap = 2 * 1.0 * 0.4;
        Assert.Equal(oldCap + newCap, caps, 1e-4);
        var volume = MeshTools.SignedVolume(second.Lower.Mesh) + MeshTools.SignedVolume(second.Upper.Mesh);
        Assert.Equal(MeshTools.SignedVolume(piece), volume, 1e-5);
        // The old cap faces down (-Y) on both new halves: it stayed a cap and was not turned over.
        Assert.True(MeshChecks.VectorArea(second.Lower.Mesh, MeshSlicer.CapSubMesh).Y < -0.1f);
        // Each half holds about 0.375 of the old cap. The new cap faces along X and adds nothing
        // to Y, so the limit of -0.1 leaves a wide margin.
        Assert.True(MeshChecks.VectorArea(second.Upper.Mesh, MeshSlicer.CapSubMesh).Y < -0.1f);
    }

    [Fact]
    public void Four_generations_of_cuts_stay_closed_and_keep_the_volume()
    {
        var pieces = new List<Mesh> { PropMeshes.Melon() };
        var whole = MeshTools.SignedVolume(pieces[0]);
        // One normal for each generation. They point in different directions, so later cuts run
        // across the caps left by earlier ones.
        var normals = new[] { Vector3.UnitX, Vector3.Normalize(new Vector3(0.2f, 1, 0.1f)), Vector3.UnitZ, Vector3.Normalize(new Vector3(1, -0.4f, 0.7f)) };
        foreach (var n in normals)
        {
            var next = new List<Mesh>();
            foreach (var p in pieces)
            {
                // Each piece is cut through the middle of its own bounds, since one fixed plane
                // could miss pieces that lie wholly to one side of it.
                var (min, max) = p.Bounds();
                var r = _slicer.Slice(p, (min + max) * 0.5f, n);
                Assert.NotNull(r);
                next.Add(r.Lower.Mesh);
                next.Add(r.Upper.Mesh);
            }
            pieces = next;
        }
        // Every cut turns one piece into two: 1, 2, 4, 8, 16.
        Assert.Equal(16, pieces.Count);
        foreach (var p in pieces) MeshChecks.AssertClosed(p, "a fourth-generation piece");
        // The tolerance is a share of the whole volume, so it holds whatever the size of the
        // melon.
        Assert.Equal(whole, pieces.Sum(MeshTools.SignedVolume), whole * 1e-4);
    }

    [Fact]
    public void A_world_plane_cuts_the_mesh_where_the_object_is_placed()
    {
        // A unit box drawn twice as long along its local X, turned a quarter about Y and moved to x = 5:
        // its local X now runs along world -Z.
        var localToWorld = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 0);
        // The box's length is 2 in the world, from z = -1 to 1, so this plane lies a quarter of
        // the way in from the -Z end.
        var worldPoint = new Vector3(5, 0, -0.5f);
        var result = _slicer.Slice(UnitBox(), worldPoint, Vector3.UnitZ, localToWorld);
        Assert.NotNull(result);
        // World z = -0.5 is local x = 0.25 of the box; world +Z is local -X, so the lower half is x > 0.25.
        Assert.Equal(-1f, result.PlaneNormal.X, 1e-5f);
        Assert.Equal(0.25f, result.PlanePoint.X, 1e-5f);
        // The pieces stay in the box's own space, where its volume is 1. The slab from x = 0.25 to
        // 0.5 holds 0.25 of it, and the placement's scale of 2 does not enter.
        Assert.Equal(0.25, MeshTools.SignedVolume(result.Lower.Mesh), 1e-5);
        Assert.Equal(0.75, MeshTools.SignedVolume(result.Upper.Mesh), 1e-5);
        Assert.True(result.Lower.Mesh.Bounds().Min.X >= 0.25f - 1e-5f);

        // A matrix of zeros has no inverse, so no plane in the box's space matches the world
        // plane. The answer must be null and not an exception.
        Assert.Null(_slicer.Slice(UnitBox(), worldPoint, Vector3.UnitZ, new Matrix4x4()));
    }

    [Fact]
    public void A_world_plane_through_a_sheared_placement_still_cuts_along_that_plane()
    {
        // A non-uniform scale after a rotation shears the box; the plane must stay the world plane.
        var localToWorld = Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(3, 1, 0.5f) * Matrix4x4.CreateTranslation(1, 2, 3);
        // The box's centre lands at (1, 2, 3), so a point this close to it makes sure the plane
        // passes through the box.
        var worldPoint = new Vector3(1.2f, 2.1f, 3);
        var worldNormal = Vector3.Normalize(new Vector3(0.4f, 1, 0.2f));
        var result = _slicer.Slice(UnitBox(), worldPoint, worldNormal, localToWorld);
        Assert.NotNull(result);
        foreach (var v in result.Lower.Mesh.Vertices)
        {
            // Vertices are in mesh space and must be moved to the world before they are measured.
            // Under a shear a normal does not transform like a direction, so a slicer that treated
            // it as one would tilt the cut and fail here.
            Assert.True(Vector3.Dot(Vector3.Transform(v, localToWorld) - worldPoint, worldNormal) <= 1e-4f);
        }
        foreach (var v in result.Upper.Mesh.Vertices)
        {
            Assert.True(Vector3.Dot(Vector3.Transform(v, localToWorld) - worldPoint, worldNormal) >= -1e-4f);
        }
    }

    [Fact]
    public void Vertex_colours_carry_over_and_caps_are_white()
    {
        var result = _slicer.Slice(SliceFixtures.GradientBox(), new Vector3(0.1f, 0.05f, 0), Vector3.Normalize(new Vector3(1, 2, 0.5f)))!;
        foreach (var piece in new[] { result.Lower.Mesh, result.Upper.Mesh })
        {
            Assert.NotNull(piece.Colors);
            foreach (var i in piece.SubMeshes[MeshSlicer.SurfaceSubMesh])
            {
                // The expected colour comes from the vertex's position, so this covers vertices
                // made on cut edges as well as those copied from the box.
                var expected = SliceFixtures.GradientAt(piece.Vertices[i]).ToVector4();
                Assert.True(Vector4.Distance(expected, piece.Colors[i].ToVector4()) < 1e-5f, "a surface colour is off the gradient");
            }
            // Caps and surface index the same Colors array. A rim vertex used by both would have
            // to be white and on the gradient at once, so caps need vertices of their own.
            Assert.All(piece.SubMeshes[MeshSlicer.CapSubMesh], i => Assert.Equal(Color.White, piece.Colors[i]));
        }
    }

    [Fact]
    public void A_mesh_without_colours_or_normals_gives_pieces_with_normals_and_no_colours()
    {
        var box = UnitBox();
        // The two kinds of missing data differ: absent colours are null, absent normals are an
        // empty array.
        box.Colors = null;
        box.Normals = [];
        var result = _slicer.Slice(box, Vector3.Zero, Vector3.UnitY)!;
        Assert.Null(result.Upper.Mesh.Colors);
        Assert.Equal(result.Upper.Mesh.Vertices.Length, result.Upper.Mesh.Normals.Length);
        MeshChecks.AssertClosed(result.Upper.Mesh, "upper half");
    }

    [Fact]
    public void A_result_given_back_lends_its_arrays_to_the_next_cut_once_and_only_to_its_own_slicer()
    {
        var melon = PropMeshes.Melon(0.5f, 20, 12);
        var point = new Vector3(0.02f, 0.45f, 0);
        var normal = Vector3.Normalize(new Vector3(0.2f, 1, 0.1f));
        var first = _slicer.Slice(melon, point, normal)!;
        var vertices = first.Upper.Mesh.Vertices;
        // Copies are needed, because the arrays themselves go back to the slicer and are written
        // again by the next cut.
        var expected = (Vertices: (Vector3[])vertices.Clone(), Triangles: first.Upper.Mesh.SubMeshes.Select(s => s.ToArray()).ToArray());

        // This must come before the accepted call, which uses the result up. Afterwards a refusal
        // would not show that the owner is checked.
        Assert.False(new MeshSlicer().Recycle(first), "another slicer's result");
        Assert.True(_slicer.Recycle(first));
        Assert.False(_slicer.Recycle(first), "a result given back twice would lend its arrays twice");
        // The mesh lets go of its arrays when it is given back, so an old holder cannot read data
        // that now belongs to a later cut.
        Assert.Empty(first.Upper.Mesh.Vertices);

        // The same cut again fills the same arrays, with the same data as before.
        var second = _slicer.Slice(melon, point, normal)!;
        // Any of these four arrays may be the one that was lent again, since positions and normals
        // are both Vector3 arrays.
        Assert.Contains(new[] { second.Upper.Mesh, second.Lower.Mesh }.SelectMany(m => new[] { m.Vertices, m.Normals }),
            a => ReferenceEquals(a, vertices));
        Assert.Equal(expected.Vertices, second.Upper.Mesh.Vertices);
        Assert.Equal(expected.Triangles, second.Upper.Mesh.SubMeshes.Select(s => s.ToArray()).ToArray());
        MeshChecks.AssertClosed(second.Upper.Mesh, "upper half from pooled arrays");
        MeshChecks.AssertClosed(second.Lower.Mesh, "lower half from pooled arrays");
        // A result still held is never lent out: a third cut leaves the second's data alone.
        var third = _slicer.Slice(melon, point, -normal)!;
        // The third cut uses the reversed normal, so its Lower covers the same region as the
        // second's Upper. That is the pair to compare for shared data.
        Assert.Equal(expected.Vertices, second.Upper.Mesh.Vertices);
        Assert.NotSame(second.Upper.Mesh, third.Lower.Mesh);
    }

    /// <summary>
    /// Adds the vertex at the end, with a normal and colour so the arrays stay the same length. No
    /// triangle uses it, so the slicer must look at all vertices and not just the indexed ones. It
    /// falls past the last block of eight only while the new count is not a multiple of eight.
    /// </summary>
    private static Mesh WithExtraVertex(Mesh mesh, Vector3 value)
    {
        mesh.Vertices = [.. mesh.Vertices, value];
        mesh.Normals = [.. mesh.Normals, Vector3.UnitY];
        if (mesh.Colors is { } colors) mesh.Colors = [.. colors, Color.White];
        return mesh;
    }

    private static Mesh WithVertex(Mesh mesh, int index, Vector3 value)
    {
        mesh.Vertices[index] = value;
        return mesh;
    }

    /// <summary>
    /// The position counts indices within the first sub-mesh, not triangles: position 4 is the
    /// second corner of the second triangle.
    /// </summary>
    private static Mesh WithIndex(Mesh mesh, int position, int value)
    {
        mesh.SubMeshes[0][position] = value;
        return mesh;
    }

    /// <summary>
    /// The triangles stay but have no area. All points sit at y = 1, a distance of 1 above the
    /// plane this case uses.
    /// </summary>
    private static Mesh Collapsed(Mesh mesh)
    {
        Array.Fill(mesh.Vertices, Vector3.One);
        return mesh;
    }
}
