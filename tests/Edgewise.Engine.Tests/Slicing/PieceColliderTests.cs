/*
 * Checks the collision data that a cut attaches to each piece: distinct hull points, centroid,
 * volume, and the thin flag with the box that then stands in for the hull. Unit boxes give values
 * that can be worked out by hand. The last test passes the centred points to Jitter's
 * PointCloudShape and compares the physics engine's centre of mass with the piece's own centroid.
 */
using System.Numerics;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Slicing;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Tests.Slicing;

public sealed class PieceColliderTests
{
    private readonly MeshSlicer _slicer = new();

    [Fact]
    public void A_piece_gives_its_distinct_points_and_the_centre_of_its_volume()
    {
        var result = _slicer.Slice(PrimitiveMeshes.Box(Vector3.One), new Vector3(0, 0.3f, 0), Vector3.UnitY)!;
        var collider = result.Upper.Collider;
        Assert.False(collider.IsThin);
        Assert.Equal(collider.HullPoints.Length, collider.HullPoints.Distinct().Count());
        Assert.All(result.Upper.Mesh.Vertices, v => Assert.Contains(v, collider.HullPoints));
        // The upper slab spans y 0.3 to 0.5, the lower one -0.5 to 0.3.
        Assert.True(Vector3.Distance(new Vector3(0, 0.4f, 0), collider.Centroid) < 1e-5f, $"centroid {collider.Centroid}");
        Assert.True(Vector3.Distance(new Vector3(0, -0.1f, 0), result.Lower.Collider.Centroid) < 1e-5f, $"centroid {result.Lower.Collider.Centroid}");
        // The slabs are 1 x 1 and 0.2 and 0.8 high.
        Assert.Equal(0.2, collider.Volume, 1e-5);
        Assert.Equal(0.8, result.Lower.Collider.Volume, 1e-5);
        var centred = collider.CenteredHullPoints();
        Assert.Equal(collider.HullPoints.Length, centred.Length);
        // The last point stands for the rest: same order, each moved so that the centroid becomes
        // the origin.
        Assert.Equal(collider.HullPoints[^1] - collider.Centroid, centred[^1]);
    }

    /// <summary>
    /// The heights leave slivers 0.001 thick and half the threshold thick. Both must stay below
    /// DefaultThinThreshold for the flag to be expected.
    /// </summary>
    public static TheoryData<string, float> Slivers => new()
    {
        { "a hair off the top face", 0.499f },
        { "half a threshold off the top face", 0.5f - PieceCollider.DefaultThinThreshold * 0.5f },
    };

    [Theory]
    [MemberData(nameof(Slivers))]
    public void A_sliver_is_flagged_for_a_box_that_covers_it(string name, float height)
    {
        var result = _slicer.Slice(PrimitiveMeshes.Box(Vector3.One), new Vector3(0, height, 0), Vector3.UnitY);
        Assert.NotNull(result);
        var sliver = result.Upper.Collider;
        Assert.True(sliver.IsThin, name);
        Assert.False(result.Lower.Collider.IsThin, name);
        // The box, turned by its rotation, holds every point of the sliver, and has some depth.
        var toBox = Quaternion.Inverse(sliver.BoxRotation);
        foreach (var p in sliver.HullPoints)
        {
            var local = Vector3.Transform(p - sliver.BoxCenter, toBox);
            Assert.True(Vector3.Abs(local).X <= sliver.BoxSize.X / 2 + 1e-5f && Vector3.Abs(local).Y <= sliver.BoxSize.Y / 2 + 1e-5f
                && Vector3.Abs(local).Z <= sliver.BoxSize.Z / 2 + 1e-5f, $"{name}: {p} lies outside the box");
        }
        // Sorted because the thin side may be any of the box's three axes.
        var sizes = new[] { sliver.BoxSize.X, sliver.BoxSize.Y, sliver.BoxSize.Z }.Order().ToArray();
        // The thin side is raised to the threshold although the sliver is thinner, while the other
        // two keep the face's 1 x 1.
        Assert.Equal(PieceCollider.DefaultThinThreshold, sizes[0], 1e-6f);
        Assert.Equal(1f, sizes[1], 1e-4f);
        Assert.Equal(1f, sizes[2], 1e-4f);
    }

    [Fact]
    public void A_slanted_sliver_is_flagged_although_its_bounds_are_not_thin()
    {
        // A diagonal cap of a cube cut near a corner: thin only across the plane, not along any axis.
        var n = Vector3.Normalize(new Vector3(1, 1, 0));
        var corner = new Vector3(0.5f, 0.5f, 0);
        var result = _slicer.Slice(PrimitiveMeshes.Box(Vector3.One), corner - n * 0.3f, n)!;
        // With the normal reversed, Upper is the part farther than 0.299 from the corner edge,
        // which leaves a layer 0.001 thick.
        var slanted = _slicer.Slice(result.Upper.Mesh, corner - n * 0.299f, -n)!;
        // The sliver lies between 0.3 and 0.299 from the corner: on the side the second normal points to.
        Assert.True(slanted.Upper.Collider.IsThin);
        Assert.False(slanted.Lower.Collider.IsThin);
        var (min, max) = slanted.Upper.Mesh.Bounds();
        // At a depth of 0.3 the section is 0.6 wide and runs diagonally, so it spans about 0.42 in
        // both X and Y.
        Assert.True(MathF.Min(max.X - min.X, max.Y - min.Y) > 0.3f, "the sliver's bounding box is not itself thin");
    }

    [Fact]
    public void The_points_of_every_piece_that_is_not_flagged_make_a_convex_shape_centred_on_the_body()
    {
        var melon = PropMeshes.Melon(0.5f, 40, 26);
        var heights = new[] { 0.02f, 0.2f, 0.45f, 0.7f, 0.88f };
        foreach (var h in heights)
        {
            var result = _slicer.Slice(melon, new Vector3(0.05f, h, 0), Vector3.Normalize(new Vector3(0.1f, 1, 0.05f)));
            Assert.NotNull(result);
            foreach (var piece in new[] { result.Lower, result.Upper })
            {
                // Flagged pieces are covered by a box, so their points need not make a usable
                // hull.
                if (piece.Collider.IsThin) continue;
                var points = piece.Collider.CenteredHullPoints().Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
                var shape = new PointCloudShape(points);
                shape.CalculateMassInertia(out _, out var centre, out var mass);
                // Checked first, because a centre of mass means nothing for a hull without volume.
                Assert.True(mass > 0);
                // A cut of a convex prop is convex, so its hull's centre of mass is the piece's centroid.
                Assert.True(((Vector3)centre).Length() < 0.01f, $"hull centre {centre} should sit on the body origin");
            }
        }
    }
}
