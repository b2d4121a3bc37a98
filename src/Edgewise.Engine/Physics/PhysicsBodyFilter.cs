using Jitter2.Collision;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Decides which shape pairs the solver may test: never a trigger (triggers are found by the world's own
/// pass), never two layers the matrix keeps apart, never two bodies of one figure or two jointed bodies.
/// </summary>
internal sealed class PhysicsBodyFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return MayMeet(a, b, layers);
    }

    /// <summary>The rules triggers and solid shapes share.</summary>
    public static bool MayMeet(ColliderShape a, ColliderShape b, LayerCollisionMatrix layers)
    {
        if (a.RigidBody.Tag is not PhysicsBody pa || b.RigidBody.Tag is not PhysicsBody pb) return true;
        if (ReferenceEquals(pa, pb)) return false;
        if (!layers.Collides(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer)) return false;
        if (pa.FigureId != 0 && pa.FigureId == pb.FigureId) return false;
        var ignored = pa.Ignored;
        for (var i = 0; i < ignored.Count; i++)
        {
            if (ReferenceEquals(ignored[i], pb)) return false;
        }
        return true;
    }
}
