namespace Edgewise.Engine.Storage;

/// <summary>The four kinds of value a save key can hold; a key is read back only as the kind it was saved as.</summary>
public enum SaveValueType
{
    Int,
    Float,
    Bool,
    String,
}
