using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>What a tween changes. Built-in targets need no delegates, so nothing is captured for them.</summary>
internal enum TweenProperty : byte
{
    CustomFloat,
    CustomVector2,
    CustomVector3,
    CustomColor,
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    LocalScale,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    Rotation,
    LocalRotation,
    MaterialColor,
    FieldOfView,
}

/// <summary>One entry of a sequence's timeline: a child tween or sequence, or a callback, starting at a time.</summary>
internal struct SequenceEntry
{
    public double At;
    public TweenRecord? Child;
    public Action? Callback;
    public bool Done;
}

/// <summary>
/// The pooled state of one tween or sequence. Handles carry the <see cref="Version"/> they were made with,
/// so a handle kept after its tween ended cannot touch the record's next use.
/// </summary>
internal sealed class TweenRecord
{
    public int Version;
    public bool Live;
    public bool IsSequence;
    public bool Started;
    public bool Ticked;
    public int CreatedFrame;
    public TweenRecord? Parent;
    public TweenRunner? Runner;
    public Owner Owner;

    public TweenProperty Property;
    public Transform? Transform;
    public Material? Material;
    public LensSettings? Lens;
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    // Every value but a rotation travels as a Vector4 (a float in X, a Vector3 in XYZ, a colour in XYZW).
    public Vector4 Start;
    public Vector4 End;
    public Vector4 Change;
    public Quaternion RotationStart;
    public Quaternion RotationEnd;
    public Quaternion RotationStep;
    public bool HasStart;

    public float Duration;
    public float Delay;
    public float DelayLeft;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease = Easing.Default;
    public Func<float, float>? CustomEase;
    public int CompletedLoops;
    public double LoopTime;

    public Action? OnComplete;
    public Action? OnKill;
    public Action? OnUpdate;

    // Room for a short sequence from the start, so a record reused as a sequence rarely grows its list.
    public readonly List<SequenceEntry> Entries = new(4);
    public double SequenceTime;
    public double SequenceDuration;
    public double LastAppendAt;

    public bool IsRotation => Property is TweenProperty.Rotation or TweenProperty.LocalRotation;

    /// <summary>Seconds from the first tick to the end: the delay plus every loop (infinite when endless).</summary>
    public double TotalDuration => Loops < 0
        ? double.PositiveInfinity
        : Delay + (IsSequence ? SequenceDuration : (double)Duration * Loops);

    /// <summary>True when what the tween writes into is gone (a destroyed object's transform).</summary>
    public bool TargetGone => Transform is not null && Transform.GameObject.IsDestroyed;

    public void Reset()
    {
        Live = false;
        IsSequence = false;
        Started = false;
        Ticked = false;
        Parent = null;
        Runner = null;
        Owner = default;
        Transform = null;
        Material = null;
        Lens = null;
        GetFloat = null;
        SetFloat = null;
        GetVector2 = null;
        SetVector2 = null;
        GetVector3 = null;
        SetVector3 = null;
        GetColor = null;
        SetColor = null;
        Start = End = Change = Vector4.Zero;
        RotationStart = RotationEnd = RotationStep = Quaternion.Identity;
        HasStart = false;
        Duration = 0f;
        Delay = DelayLeft = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Easing.Default;
        CustomEase = null;
        CompletedLoops = 0;
        LoopTime = 0;
        OnComplete = OnKill = OnUpdate = null;
        Entries.Clear();
        SequenceTime = SequenceDuration = LastAppendAt = 0;
    }

    public float EaseAt(float t) => CustomEase is { } custom
        ? (t <= 0f ? 0f : t >= 1f ? 1f : custom(t))
        : Easing.Evaluate(Ease, t);

    /// <summary>Reads the target's present value (the start of a tween that was given none).</summary>
    public void ReadCurrent()
    {
        switch (Property)
        {
            case TweenProperty.Rotation:
                RotationStart = Transform!.Rotation;
                return;
            case TweenProperty.LocalRotation:
                RotationStart = Transform!.LocalRotation;
                return;
        }
        Start = Property switch
        {
            TweenProperty.CustomFloat => new Vector4(GetFloat!(), 0, 0, 0),
            TweenProperty.CustomVector2 => new Vector4(GetVector2!(), 0, 0),
            TweenProperty.CustomVector3 => new Vector4(GetVector3!(), 0),
            TweenProperty.CustomColor => GetColor!().ToVector4(),
            TweenProperty.Position => new Vector4(Transform!.Position, 0),
            TweenProperty.PositionX => new Vector4(Transform!.Position.X, 0, 0, 0),
            TweenProperty.PositionY => new Vector4(Transform!.Position.Y, 0, 0, 0),
            TweenProperty.PositionZ => new Vector4(Transform!.Position.Z, 0, 0, 0),
            TweenProperty.LocalPosition => new Vector4(Transform!.LocalPosition, 0),
            TweenProperty.LocalX => new Vector4(Transform!.LocalPosition.X, 0, 0, 0),
            TweenProperty.LocalY => new Vector4(Transform!.LocalPosition.Y, 0, 0, 0),
            TweenProperty.LocalZ => new Vector4(Transform!.LocalPosition.Z, 0, 0, 0),
            TweenProperty.LocalScale => new Vector4(Transform!.LocalScale, 0),
            TweenProperty.LocalScaleX => new Vector4(Transform!.LocalScale.X, 0, 0, 0),
            TweenProperty.LocalScaleY => new Vector4(Transform!.LocalScale.Y, 0, 0, 0),
            TweenProperty.LocalScaleZ => new Vector4(Transform!.LocalScale.Z, 0, 0, 0),
            TweenProperty.MaterialColor => Material!.Color.ToVector4(),
            TweenProperty.FieldOfView => new Vector4(Lens!.FieldOfView, 0, 0, 0),
            _ => throw new InvalidOperationException($"Unknown tween property {Property}."),
        };
    }

    public void Write(Vector4 v)
    {
        var t = Transform;
        switch (Property)
        {
            case TweenProperty.CustomFloat: SetFloat!(v.X); break;
            case TweenProperty.CustomVector2: SetVector2!(new Vector2(v.X, v.Y)); break;
            case TweenProperty.CustomVector3: SetVector3!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.CustomColor: SetColor!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenProperty.Position: t!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.PositionX: t!.Position = t.Position with { X = v.X }; break;
            case TweenProperty.PositionY: t!.Position = t.Position with { Y = v.X }; break;
            case TweenProperty.PositionZ: t!.Position = t.Position with { Z = v.X }; break;
            case TweenProperty.LocalPosition: t!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalX: t!.LocalPosition = t.LocalPosition with { X = v.X }; break;
            case TweenProperty.LocalY: t!.LocalPosition = t.LocalPosition with { Y = v.X }; break;
            case TweenProperty.LocalZ: t!.LocalPosition = t.LocalPosition with { Z = v.X }; break;
            case TweenProperty.LocalScale: t!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalScaleX: t!.LocalScale = t.LocalScale with { X = v.X }; break;
            case TweenProperty.LocalScaleY: t!.LocalScale = t.LocalScale with { Y = v.X }; break;
            case TweenProperty.LocalScaleZ: t!.LocalScale = t.LocalScale with { Z = v.X }; break;
            case TweenProperty.MaterialColor: Material!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.FieldOfView: Lens!.FieldOfView = v.X; break;
            default: throw new InvalidOperationException($"Tween property {Property} is not a plain value.");
        }
    }

    public void WriteRotation(Quaternion q)
    {
        if (Property == TweenProperty.Rotation) Transform!.Rotation = q;
        else Transform!.LocalRotation = q;
    }
}
