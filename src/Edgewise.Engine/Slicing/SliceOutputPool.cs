using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// What cuts hand out, kept for the next cuts once their owner gives it back: meshes with their arrays,
/// and the result and piece objects. A mesh's arrays are exactly as long as its data, so an array is
/// reused by a later piece of the same length: a prop cut the same way again, or within a few vertices
/// of it, allocates nothing. The pool holds a bounded number of arrays; past that, returns are dropped.
/// </summary>
internal sealed class SliceOutputPool
{
    /// <summary>Arrays kept per element type, across all lengths.</summary>
    public const int MaxArraysPerType = 512;

    private readonly ArraysByLength<Vector3> _vectors = new(2 * MaxArraysPerType);
    private readonly ArraysByLength<Color> _colors = new(MaxArraysPerType);
    private readonly ArraysByLength<int> _indices = new(2 * MaxArraysPerType);
    private readonly Stack<Mesh> _meshes = new();
    private readonly Stack<SliceResult> _results = new();
    private readonly Dictionary<string, (string Lower, string Upper)> _names = new(StringComparer.Ordinal);

    public Vector3[] RentVectors(int length) => _vectors.Rent(length);

    public Color[] RentColors(int length) => _colors.Rent(length);

    public int[] RentIndices(int length) => _indices.Rent(length);

    /// <summary>An empty mesh (no sub-meshes) to fill, under the given name.</summary>
    public Mesh RentMesh(string name)
    {
        if (!_meshes.TryPop(out var mesh)) return new Mesh(name);
        mesh.Name = name;
        return mesh;
    }

    /// <summary>The pieces' names for a mesh's name, made once per name.</summary>
    public (string Lower, string Upper) NamesFor(string name)
    {
        if (_names.TryGetValue(name, out var names)) return names;
        names = (name + " lower", name + " upper");
        // Names grow with every generation of cuts; a long game must not fill the table.
        if (_names.Count < 256) _names[name] = names;
        return names;
    }

    public SliceResult RentResult(Mesh lower, Mesh upper, float thinThreshold, Vector3 point, Vector3 normal)
    {
        if (!_results.TryPop(out var result))
        {
            result = new SliceResult(new SlicePiece(lower, thinThreshold), new SlicePiece(upper, thinThreshold), point, normal);
        }
        result.Fill(this, lower, upper, thinThreshold, point, normal);
        return result;
    }

    /// <summary>
    /// Takes back a result this pool handed out, once; false for another pool's result or one already
    /// given back, which must not be reused twice over.
    /// </summary>
    public bool Return(SliceResult result)
    {
        if (!ReferenceEquals(result.Pool, this)) return false;
        Return(result.Lower.Mesh);
        Return(result.Upper.Mesh);
        result.Pool = null;
        if (_results.Count < MaxArraysPerType) _results.Push(result);
        return true;
    }

    private void Return(Mesh mesh)
    {
        _vectors.Return(mesh.Vertices);
        _vectors.Return(mesh.Normals);
        if (mesh.Colors is { } colors) _colors.Return(colors);
        foreach (var s in mesh.SubMeshes) _indices.Return(s);
        mesh.Vertices = [];
        mesh.Normals = [];
        mesh.Colors = null;
        mesh.SubMeshes.Clear();
        // A mesh seen again must be uploaded again: its data is new.
        mesh.MarkChanged();
        if (_meshes.Count < MaxArraysPerType) _meshes.Push(mesh);
    }

    private sealed class ArraysByLength<T>(int limit)
    {
        private readonly Dictionary<int, Stack<T[]>> _free = new();
        private int _count;

        public T[] Rent(int length)
        {
            if (length == 0) return [];
            if (_free.TryGetValue(length, out var stack) && stack.TryPop(out var array))
            {
                _count--;
                return array;
            }
            return GC.AllocateUninitializedArray<T>(length);
        }

        public void Return(T[] array)
        {
            if (array.Length == 0 || _count >= limit) return;
            if (!_free.TryGetValue(array.Length, out var stack))
            {
                stack = new Stack<T[]>();
                _free[array.Length] = stack;
            }
            stack.Push(array);
            _count++;
        }
    }
}
