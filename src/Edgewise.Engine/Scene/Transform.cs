/*
 * Places objects in a parent-child tree where only the local position, rotation and scale are
 * authoritative. Every public setter ends in Invalidate, which marks this transform and its whole
 * subtree dirty. Reading a world value calls Refresh, which first refreshes the parent through its
 * own getters and then combines the result with the local values. World setters work the other
 * way, converting their input to local values through the parent's current placement. SetParent
 * keeps the Parent links and child lists in step.
 */
using System.Numerics;

namespace Edgewise.Engine.Scene;

/// <summary>
/// Where a scene object sits: its local placement under a parent and the world placement derived from it.
/// World values are cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view of the child list, so reparenting a child inside a foreach over it changes the
    /// list being walked and makes the enumerator throw.
    /// </summary>
    public ItemList<Transform> Children => field ??= new ItemList<Transform>(_children);

    public int ChildCount => _children.Count;

    /// <summary>Grows whenever this transform's world placement may have changed (its own or an ancestor's).</summary>
    public int Version { get; private set; }

    /// <summary>Set when code (not physics) moved this transform; the physics layer reads and clears it.</summary>
    public bool MovedByCode { get; set; }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(true); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Rotation and both Euler setters also end here, so the stored quaternion is normalized
        // whichever way it is set.
        set { _localRotation = Quaternion.Normalize(value); Invalidate(true); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(true); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// The setter maps the world point through the parent's inverse matrix: under an unrotated
    /// parent at x = 10 with scale 2, setting x = 12 stores local x = (12 - 10) / 2 = 1.
    /// </summary>
    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so the parent's inverse must multiply from the
            // left; a parent turned 90 degrees about Y and a requested 120 leave a local turn of
            // 30.
            LocalRotation = Parent is null
                ? value
                : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// Inverted again on each read, unlike LocalToWorld, so keep the result when converting many
    /// points.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Applies rotation only, so scale and position have no effect and the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves this transform under <paramref name="parent"/>; keeps the world placement unless told not to.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too. A cycle would make the walks up and down the tree endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        }
        // These are derived from the current parent, so they must be read before the links change.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // The rotation and position setters below measure against the new parent, which is
            // already linked. A world scale of 2 under a parent of scale 4 becomes 0.5 here.
            _localScale = SafeDivide(worldScale, parentScale);
            Rotation = worldRot;
            Position = worldPos;
        }
        // Needed when the local values are kept, since no setter has run and the cached world
        // placement still reflects the old parent.
        Invalidate(true);
        GameObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "EnemyRoot/Box".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var name = path.AsSpan()[range];
            // Empty segments are skipped, so "A//B" equals "A/B" and an empty path returns this
            // transform.
            if (name.IsEmpty) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (!child.GameObject.IsDestroyed && name.SequenceEqual(child.GameObject.Name))
                {
                    // The first live match is final: if two children share a name and only the
                    // second holds the rest of the path, the result is null.
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (this transform excluded) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (!child.GameObject.IsDestroyed && child.GameObject.Name == name) return child;
            // A child's subtree is searched before its next sibling, so a deep match under the
            // first child wins over a direct second child.
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Counts the transform itself, so t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Lets the physics layer write a body's world pose without flagging a code move.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        // The setters below raise the flag, so its earlier value is put back; a code move not yet
        // read by physics stays recorded.
        var moved = MovedByCode;
        SetPositionAndRotation(position, rotation);
        MovedByCode = moved;
    }

    public void SetWorldPoseQuiet(Vector3 position, Quaternion rotation) => SetWorldPoseFromPhysics(position, rotation);

    /// <summary>
    /// Only unlinks: unlike SetParent, it neither invalidates the cached placement nor calls
    /// OnParentChanged.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void Invalidate(bool byCode)
    {
        // Flags this transform alone; descendants become dirty but are not marked as moved.
        if (byCode) MovedByCode = true;
        MarkDirty();
    }

    /// <summary>
    /// Does not stop at children that are already dirty, because their Version must still grow with
    /// each change.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        foreach (var child in _children) child.MarkDirty();
    }

    private void Refresh()
    {
        // Relies on a clean transform having only clean ancestors: dirtiness spreads downwards,
        // and a refresh cleans the parent first.
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Vectors are rows here, so the local matrix comes first, whereas the quaternion
            // product below puts the parent first.
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldPosition = _localToWorld.Translation;
        _dirty = false;
    }

    /// <summary>
    /// A zero divisor leaves that component undivided: (6, 6, 6) by (2, 0, 3) gives (3, 6, 2).
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X,
        b.Y == 0 ? a.Y : a.Y / b.Y,
        b.Z == 0 ? a.Z : a.Z / b.Z);
}
