using System.Numerics;

namespace Edgewise.Engine.Scene;

/// <summary>
/// A prefab: a named function that builds a fresh object tree. Creation hooks of the new components run
/// once the whole tree is built, so a component can look up its siblings and children in <c>OnCreate</c>.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameHost, GameObject> _build;

    public ObjectTemplate(string name, Func<GameHost, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(GameHost host, Transform? parent = null) =>
        Instantiate(host, null, null, parent);

    public GameObject Instantiate(GameHost host, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        using var build = host.BeginBuild();
        var go = _build(host);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (rotation is { } r) go.Transform.Rotation = r;
        if (position is { } p) go.Transform.Position = p;
        return go;
    }

    public override string ToString() => $"ObjectTemplate({Name})";
}
