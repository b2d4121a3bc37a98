/*
 * Compares the vertices MergedMeshes builds on the processor with what drawing each copy by itself
 * would give. Each test makes a one-triangle part in raylib's memory, adds it with a matrix and a
 * material colour, and reads back positions, normals, colours or indices. No part is uploaded, so
 * no window or GPU is needed. The parts are kept in a list until Dispose frees their memory.
 */
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Raylib_cs;
using EngineColor = Edgewise.Engine.Rendering.Color;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>Copies merged into one mesh draw the same picture: placed, lit and tinted as the instanced program would.</summary>
public sealed unsafe class MergedMeshesTests : IDisposable
{
    /// <summary>
    /// The parts' arrays live outside the garbage collector, so each one is remembered here until
    /// Dispose.
    /// </summary>
    private readonly List<Mesh> _parts = new();

    /// <summary>A right triangle in the XY plane facing +Z, white, in raylib's own memory as an uploaded part keeps it.</summary>
    private Mesh Triangle(byte alpha = 255)
    {
        // The counts, 3 vertices and 1 triangle, must be set first, because the Alloc calls below
        // take their sizes from them.
        var mesh = new Mesh(3, 1);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        new Vector3[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }.CopyTo(mesh.VerticesAs<Vector3>());
        new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }.CopyTo(mesh.NormalsAs<Vector3>());
        mesh.ColorsAs<Color>().Fill(new Color((byte)255, (byte)255, (byte)255, alpha));
        new ushort[] { 0, 1, 2 }.CopyTo(mesh.IndicesAs<ushort>());
        _parts.Add(mesh);
        return mesh;
    }

    [Fact]
    public void Copies_are_placed_in_the_world_and_their_indices_follow_their_vertices()
    {
        var merged = new MergedMeshes();
        var part = Triangle();
        merged.Add(part, Matrix4x4.CreateTranslation(5, 0, 0), EngineColor.White);
        // With System.Numerics the left matrix applies first: the triangle turns about its own
        // origin and then moves. Its corner (1, 0, 0) becomes (0, 1, 0) and ends at (0, 1, 3).
        merged.Add(part, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 3), EngineColor.White);

        Assert.Equal(6, merged.VertexCount);
        // The second copy's indices 0, 1, 2 are raised by the 3 vertices already there.
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.Indices.ToArray().Select(i => (int)i));
        Assert.Equal(new Vector3(6, 0, 0), merged.Positions[1]);
        var turned = merged.Positions[4];
        Assert.Equal(0f, turned.X, 1e-5f);
        Assert.Equal(1f, turned.Y, 1e-5f);
        Assert.Equal(3f, turned.Z, 1e-5f);
    }

    [Fact]
    public void Normals_go_through_the_inverse_transpose_so_a_squashed_copy_is_lit_like_the_instanced_one()
    {
        var merged = new MergedMeshes();
        var part = Triangle();
        // A slanted normal under a non-uniform scale: the plain matrix would tilt it the wrong way.
        new[] { Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.UnitZ, Vector3.UnitZ }.CopyTo(part.NormalsAs<Vector3>());
        // Stretching X by 4 divides a normal's X by 4. The slanted normal (0.707, 0, 0.707)
        // becomes (0.177, 0, 0.707), which is about (0.243, 0, 0.970) at unit length.
        var squash = Matrix4x4.CreateScale(4, 1, 1);
        merged.Add(part, squash, EngineColor.White);

        Matrix4x4.Invert(squash, out var inverse);
        var expected = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(new Vector3(1, 0, 1)), Matrix4x4.Transpose(inverse)));
        Assert.Equal(expected.X, merged.Normals[0].X, 1e-5f);
        Assert.Equal(expected.Z, merged.Normals[0].Z, 1e-5f);
        Assert.Equal(1f, merged.Normals[0].Length(), 1e-5f);
        Assert.True(merged.Normals[0].X < merged.Normals[0].Z, "squashing along X turns the normal toward Z");
    }

    [Fact]
    public void The_material_colour_is_baked_into_the_vertex_colours_as_bytes()
    {
        var merged = new MergedMeshes();
        var part = Triangle(alpha: 128);
        // One vertex gets a colour of its own, so that both factors matter: 200 × 128 / 255 gives
        // 100, 100 × 255 / 255 stays 100, and 50 × 51 / 255 gives 10.
        part.ColorsAs<Color>()[0] = new Color(200, 100, 50, 128);
        merged.Add(part, Matrix4x4.Identity, new EngineColor(0.5f, 1f, 0.2f, 1f));

        // The program multiplies colDiffuse (the material, as bytes) by the vertex colour: 0.5 arrives as 128/255.
        Assert.Equal(new Color(100, 100, 10, 128), merged.Colors[0]);
        // The other vertices are white, so the material's own bytes show: 0.5 is 128 and 0.2 is
        // 51. Alpha stays 128 because the material's is 1.
        Assert.Equal(new Color(128, 255, 51, 128), merged.Colors[1]);
    }

    [Fact]
    public void A_copy_that_would_pass_sixteen_bit_indices_does_not_fit()
    {
        var merged = new MergedMeshes();
        var part = Triangle();
        // 65,535 / 3 is 21,845 copies, which use the indices 0 to 65,534. One more triangle would
        // need 65,537, beyond what a ushort holds.
        for (var i = 0; i < ushort.MaxValue / 3; i++) merged.Add(part, Matrix4x4.Identity, EngineColor.White);
        Assert.Equal(65_535, merged.VertexCount);
        Assert.False(merged.Fits(part));
        Assert.Equal(65_534, merged.Indices[^1]);
        // Clearing must give the room back, so that the same object can take a new batch.
        merged.Clear();
        Assert.True(merged.IsEmpty);
        Assert.True(merged.Fits(part));
    }

    public void Dispose()
    {
        // The arrays came from raylib's allocator, so they go back through MemFree, one by one.
        foreach (var p in _parts)
        {
            Raylib.MemFree(p.Vertices);
            Raylib.MemFree(p.Normals);
            Raylib.MemFree(p.Colors);
            Raylib.MemFree(p.Indices);
        }
    }
}
