using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;
using Edgewise.Game.Content;

namespace Edgewise.Game.Tests.Combat;

/// <summary>
/// Cuts that shave a thin sliver off a prop: every piece must stay a piece of the world, falling and
/// tumbling, never flung off by a collider with no sound volume.
/// </summary>
public sealed class GrazingCutTests
{
    // Faster than anything the fight throws a piece with (a knock is 30 units a second, a fall from the
    // props' height a few), and far below the thousands a sliver with no sound mass reached.
    private const float ThrownSpeed = 40f;

    public static TheoryData<string> Kinds() => new(PropFactory.Kinds);

    /// <summary>Depths below the prop's top (a share of its height), and tilts of the cutting plane.</summary>
    private static readonly float[] Depths = [0.00005f, 0.0005f, 0.001f, 0.003f, 0.01f, 0.02f, 0.08f];
    private static readonly Vector3[] Normals =
    [
        Vector3.UnitY,
        -Vector3.UnitY,
        Vector3.UnitX,
        Vector3.UnitZ,
        Vector3.Normalize(new Vector3(0.3f, 1f, 0.1f)),
        Vector3.Normalize(new Vector3(1f, 0.05f, 0.4f)),
        Vector3.Normalize(new Vector3(-0.6f, -0.7f, 0.35f)),
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void No_piece_of_a_grazing_cut_moves_faster_than_a_thrown_piece(string kind)
    {
        foreach (var normal in Normals)
        {
            foreach (var depth in Depths)
            {
                using var h = new HeadlessHost(frameSeconds: 1f / 60f);
                h.Host.UsePhysics(GamePhysics.Settings());
                var ground = GameObject.Create(h.Host, "ground", new Vector3(0f, -0.5f, 0f));
                ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                var parent = GameObject.Create(h.Host, "props");
                var prop = PropFactory.Build(h.Host, kind, Vector3.Zero, 1f, parent.Transform);
                h.Step();

                var mesh = prop.GetComponent<MeshRenderer>()!.Mesh!;
                var toWorld = prop.Transform.LocalToWorld;
                // The plane sits `depth` of the prop's extent along the normal in from its far side.
                float lo = float.MaxValue, hi = float.MinValue;
                foreach (var v in mesh.Vertices)
                {
                    var d = Vector3.Dot(Vector3.Transform(v, toWorld), normal);
                    lo = MathF.Min(lo, d);
                    hi = MathF.Max(hi, d);
                }
                var point = normal * (hi - depth * (hi - lo));
                var pieces = PropSlicer.Cut(prop, point, normal, prop.GetComponent<SliceObj>()!.crossMat);
                if (pieces is null) continue;
                for (var i = 0; i < pieces.Count; i++) PropSlicer.AddBody(pieces[i], i == 0 ? -normal : normal);
                prop.Destroy();
                // Mass follows the volume, within bounds: the sliver is the lighter piece.
                var masses = pieces.Select(p => p.GetComponent<Rigidbody>()!.Mass).ToArray();
                Assert.All(masses, m => Assert.InRange(m, PropSlicer.MinMass, PropSlicer.MaxMass));
                Assert.True(masses[1] <= masses[0], $"{kind}: the sliver ({masses[1]}) outweighs the rest ({masses[0]})");

                var fastest = 0f;
                var fastestPiece = "";
                for (var frame = 0; frame < 90; frame++)
                {
                    h.Step();
                    foreach (var piece in pieces)
                    {
                        var body = piece.GetComponent<Rigidbody>()!;
                        var speed = body.Velocity.Length();
                        if (!(speed <= fastest))
                        {
                            fastest = speed;
                            fastestPiece = piece.Name;
                        }
                    }
                }
                Assert.True(fastest <= ThrownSpeed,
                    $"{kind} cut {depth} in along {normal}: '{fastestPiece}' reached {fastest} units a second");
            }
        }
    }
}
