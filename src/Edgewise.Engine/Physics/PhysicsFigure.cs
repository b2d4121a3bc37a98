using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Marks the root of a jointed figure (a ragdoll, an enemy): bodies under it never collide with each other,
/// and they get the figure defaults of <see cref="PhysicsSettings"/> (heavier inertia, continuous collision).
/// </summary>
public sealed class PhysicsFigure : Component
{
    private static int _nextId;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);
}
