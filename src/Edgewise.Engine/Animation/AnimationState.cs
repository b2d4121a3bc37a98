using System.Numerics;

namespace Edgewise.Engine.Animation;

/// <summary>
/// A named pose over time: for each bone (by name) a local rotation offset and a local position offset at
/// time t. Procedural, so the game needs no animation files.
/// </summary>
public sealed class AnimationState
{
    private readonly Dictionary<string, Func<float, BonePose>> _bones = new(StringComparer.Ordinal);

    public AnimationState(string name) => Name = name;

    public string Name { get; }

    public AnimationState Bone(string bone, Func<float, BonePose> pose)
    {
        _bones[bone] = pose;
        return this;
    }

    /// <summary>The pose of <paramref name="bone"/> at <paramref name="time"/>; the rest pose for bones the state does not move.</summary>
    public BonePose Sample(string bone, float time) =>
        _bones.TryGetValue(bone, out var f) ? f(time) : BonePose.Rest;
}

/// <summary>A bone's offset from its rest pose: a rotation (applied after the rest rotation) and a translation.</summary>
public readonly record struct BonePose(Quaternion Rotation, Vector3 Offset)
{
    public static BonePose Rest => new(Quaternion.Identity, Vector3.Zero);

    /// <summary>A rotation of <paramref name="degrees"/> about a local axis.</summary>
    public static BonePose Turn(Vector3 axis, float degrees) =>
        new(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f), Vector3.Zero);

    public static BonePose Lerp(BonePose a, BonePose b, float t) =>
        new(Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Offset, b.Offset, t));
}
