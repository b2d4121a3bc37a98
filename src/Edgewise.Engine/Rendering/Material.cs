namespace Edgewise.Engine.Rendering;

/// <summary>How a surface is drawn: a colour, shared between renderers unless copied.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Drawn without lighting (glows, trails, effects).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new(Name, Color) { Unlit = Unlit };

    public override string ToString() => $"Material({Name})";
}
