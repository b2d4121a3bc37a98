using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, one material per sub-mesh (the last one repeats).</summary>
public sealed class MeshRenderer : Component
{
    internal override void RegisterWith(SceneRegistry registry) => registry.Add(this);

    public Mesh? Mesh { get; set; }

    public Material[] Materials { get; set; } = [];

    /// <summary>The first material; setting it replaces the whole list with one entry.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>How far the surface is washed towards white (0 to 1): the flash of a hit.</summary>
    public float Flash { get; set; }

    public Material? MaterialFor(int subMesh) =>
        Materials.Length == 0 ? null : Materials[Math.Min(subMesh, Materials.Length - 1)];
}
