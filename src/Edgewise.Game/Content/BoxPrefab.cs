/*
 * Assembles the chest as one object tree from boxes, one prism and colours, with no loaded model.
 * Build makes the root with its base mesh and collider, hangs the lid on a pivot, then adds the
 * locks, spout and drop effect and hands them to a Box component. A BoxBeacon gets the wood and
 * the arrow. Lock and Arrow each make one child and return it for that wiring.
 */
using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;

namespace Edgewise.Game.Content;

/// <summary>A treasure chest: a wooden base, a lid hinged at the back, two gold locks and a coin spout.</summary>
public static class BoxPrefab
{
    /// <summary>
    /// The chest's origin is the middle of its underside, as the base spans y 0 to 1.5, so
    /// localPosition is the spot it stands on.
    /// </summary>
    public static GameObject Build(GameHost host, Transform parent, Vector3 localPosition)
    {
        // Made anew on each call: base, lid and beacon are given this one instance, and no other
        // chest is.
        var wood = new Material("Chest", Palette.Wood);
        var trim = new Material("ChestTrim", Palette.GoldDark);
        var gold = new Material("Lock", Palette.Gold);

        var go = GameObject.Create(host, "Box", parent);
        go.Layer = Layers.Prop;
        go.Transform.LocalPosition = localPosition;
        var baseMesh = GameMeshes.Merge("chest base",
            (GameMeshes.Box(new Vector3(2.6f, 1.5f, 1.8f)), Matrix4x4.CreateTranslation(0f, 0.75f, 0f)),
            (GameMeshes.Box(new Vector3(2.7f, 0.18f, 1.9f)), Matrix4x4.CreateTranslation(0f, 0.1f, 0f)));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = baseMesh;
        r.Material = wood;
        var collider = go.AddComponent<BoxCollider>();
        // Spans y 0 to 2.2, enough for the base and the closed lid (top at 2.1). It sits on the
        // root, so turning the lid does not turn it.
        collider.Size = new Vector3(2.6f, 2.2f, 1.8f);
        collider.Center = new Vector3(0f, 1.1f, 0f);

        var axis = GameObject.Create(host, "Axis", go.Transform);
        // The pivot lies on the base's top back edge. The lid's offset from it undoes the z of
        // -0.9 and adds half the lid's 0.6 height, so the closed lid rests on the base from y 1.5
        // to 2.1.
        axis.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.9f);
        var lid = GameObject.Create(host, "Lid", axis.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.9f);
        var lidRenderer = lid.AddComponent<MeshRenderer>();
        lidRenderer.Mesh = GameMeshes.Merge("chest lid",
            (GameMeshes.Box(new Vector3(2.7f, 0.6f, 1.9f)), Matrix4x4.Identity),
            (GameMeshes.Box(new Vector3(2.75f, 0.14f, 0.3f)), Matrix4x4.CreateTranslation(0f, 0.1f, 0.85f)));
        lidRenderer.Materials = [wood];
        var band = GameObject.Create(host, "Band", lid.Transform);
        var bandRenderer = band.AddComponent<MeshRenderer>();
        // Slightly taller and deeper than the lid's main box, so its faces stand proud instead of
        // coinciding with the wood.
        bandRenderer.Mesh = GameMeshes.Box(new Vector3(0.3f, 0.66f, 1.95f));
        bandRenderer.Material = trim;

        var box = go.AddComponent<Box>();
        box.axis = axis.Transform;
        // The locks straddle the seam at y 1.5 (1.14 to 1.56) but hang from the root, so the
        // turning lid leaves them behind.
        box.lock1 = Lock(host, go.Transform, new Vector3(-0.7f, 1.35f, 0.95f), gold).Transform;
        box.lock2 = Lock(host, go.Transform, new Vector3(0.7f, 1.35f, 0.95f), gold).Transform;
        var point = GameObject.Create(host, "Point", go.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        box.point = point.Transform;
        box.coinPrefab = CoinPrefab.Template;
        var drop = GameObject.Create(host, "DropPs", go.Transform);
        drop.AddComponent<ParticleEffect>().Style = ParticleStyle.Burst(Color.FromHex("#f4e3c1")) with { BurstCount = 24, MinSpeed = 2f, MaxSpeed = 5f, Direction = Vector3.UnitY, Spread = 1.4f };
        box.dropPs = drop;
        var beacon = go.AddComponent<BoxBeacon>();
        beacon.wood = wood;
        beacon.arrow = Arrow(host, go.Transform);
        return go;
    }

    /// <summary>A gold arrow pointing down at the chest, shown while the chest calls for attention.</summary>
    private static GameObject Arrow(GameHost host, Transform parent)
    {
        var go = GameObject.Create(host, "Arrow", parent);
        go.Transform.LocalPosition = new Vector3(0f, BoxBeacon.ArrowHeight, 0f);
        var r = go.AddComponent<MeshRenderer>();
        // The head's tip is at the arrow's own origin, so ArrowHeight places the tip; the shaft
        // starts at y 0.6, where the head ends.
        r.Mesh = GameMeshes.Merge("chest arrow",
            (GameMeshes.Prism("chest arrow head", [new(-0.6f, 0.6f), new(0f, 0f), new(0.6f, 0.6f)], 0.25f), Matrix4x4.Identity),
            (GameMeshes.Box(new Vector3(0.4f, 0.7f, 0.25f)), Matrix4x4.CreateTranslation(0f, 0.95f, 0f)));
        r.Material = new Material("ChestArrow", Palette.Gold) { Unlit = true };
        r.CastShadows = false;
        return go;
    }

    private static GameObject Lock(GameHost host, Transform parent, Vector3 at, Material gold)
    {
        var go = GameObject.Create(host, "Lock", parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = GameMeshes.Box(new Vector3(0.36f, 0.42f, 0.16f));
        r.Material = gold;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.36f, 0.42f, 0.16f);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so gravity and contacts do not move the lock off the chest while this stays
        // set.
        body.IsKinematic = true;
        body.Mass = 1f;
        return go;
    }
}
