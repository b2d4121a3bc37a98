using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Animation;

/// <summary>
/// The animation controller: integer parameters, named procedural states and transitions driven by a
/// parameter. While enabled it poses its bones every physics step (so a ragdoll's bodies follow the pose);
/// disabling it hands the bodies to physics.
/// </summary>
public sealed class Animator : Component, IPhysicsStep
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private readonly List<(string Parameter, int Value, string State)> _transitions = new();
    private readonly List<Bone> _bones = new();
    private AnimationState? _current;
    private AnimationState? _previous;
    private float _time;
    private float _previousTime;
    private float _blend = 1f;

    /// <summary>Seconds over which a new state fades in.</summary>
    public float CrossFade { get; set; } = 0.15f;

    public string? CurrentState => _current?.Name;


    public IReadOnlyList<Transform> Bones => _bones.Select(b => b.Transform).ToList();

    public Animator AddState(AnimationState state, bool isDefault = false)
    {
        _states[state.Name] = state;
        if (isDefault || _current is null) _current = state;
        return this;
    }

    /// <summary>When integer parameter <paramref name="parameter"/> becomes <paramref name="value"/>, fade to <paramref name="state"/>.</summary>
    public Animator AddTransition(string parameter, int value, string state)
    {
        _transitions.Add((parameter, value, state));
        return this;
    }

    /// <summary>
    /// Adds a bone: a transform whose rest pose is its placement now. A bone whose parent is another bone (or
    /// this animator's object) rests relative to that parent; any other bone, such as hips under a body
    /// container that a ragdoll detaches and re-attaches, rests relative to this animator's object, so the
    /// pose follows the animator wherever the container has drifted.
    /// </summary>
    public Animator AddBone(Transform bone)
    {
        var parent = bone.Parent;
        var relativeToParent = parent is null || ReferenceEquals(parent, Transform) || _bones.Exists(b => ReferenceEquals(b.Transform, parent));
        if (relativeToParent)
        {
            _bones.Add(new Bone(bone, bone.LocalRotation, bone.LocalPosition, false, bone.GameObject.GetComponent<Physics.Rigidbody>()));
        }
        else
        {
            var rot = Quaternion.Inverse(Transform.Rotation) * bone.Rotation;
            var pos = Transform.InverseTransformPoint(bone.Position);
            _bones.Add(new Bone(bone, rot, pos, true, bone.GameObject.GetComponent<Physics.Rigidbody>()));
        }
        return this;
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        var old = GetInteger(name);
        _ints[name] = value;
        if (old == value) return;
        foreach (var (parameter, v, state) in _transitions)
        {
            if (parameter == name && v == value && _current?.Name != state) FadeTo(state);
        }
    }

    /// <summary>Plays state <paramref name="name"/> at once, from its start.</summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var state)) throw new ArgumentException($"No animation state named '{name}'.", nameof(name));
        _previous = null;
        _current = state;
        _time = 0f;
        _blend = 1f;
    }

    public void FixedUpdate()
    {
        if (_current is null) return;
        var dt = Time.DeltaTime;
        _time += dt;
        _previousTime += dt;
        if (_blend < 1f) _blend = CrossFade <= 0 ? 1f : MathF.Min(1f, _blend + dt / CrossFade);
        foreach (var bone in _bones)
        {
            if (bone.Transform.GameObject.IsDestroyed) continue;
            var name = bone.Transform.GameObject.Name;
            var pose = _current.Sample(name, _time);
            if (_previous is not null && _blend < 1f) pose = BonePose.Lerp(_previous.Sample(name, _previousTime), pose, _blend);
            var rotation = bone.RestRotation * pose.Rotation;
            var position = bone.RestPosition + pose.Offset;
            if (bone.RelativeToAnimator)
            {
                bone.Transform.SetPositionAndRotation(Transform.TransformPoint(position), Transform.Rotation * rotation);
            }
            else
            {
                bone.Transform.LocalRotation = rotation;
                bone.Transform.LocalPosition = position;
            }
            // Posed bodies stay dynamic but must not carry motion into the next step.
            if (bone.Body is { IsKinematic: false } body && !body.IsDestroyed)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    private void FadeTo(string name)
    {
        if (!_states.TryGetValue(name, out var state)) throw new ArgumentException($"No animation state named '{name}'.", nameof(name));
        _previous = _current;
        _previousTime = _time;
        _current = state;
        _time = 0f;
        _blend = 0f;
    }

    private readonly record struct Bone(Transform Transform, Quaternion RestRotation, Vector3 RestPosition, bool RelativeToAnimator, Physics.Rigidbody? Body);
}
