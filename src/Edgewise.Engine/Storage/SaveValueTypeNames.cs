/*
 * Maps each kind of save value to the word kept in a row's type column and back, and logs the rows
 * a load cannot use.
 */
namespace Edgewise.Engine.Storage;

/// <summary>The type names written to the store file, so that a person reading it with a database tool sees plain words.</summary>
internal static class SaveValueTypeNames
{
    /// <summary>
    /// Existing rows hold these words; after a change, Parse would no longer recognise them.
    /// </summary>
    public const string Int = "int";
    public const string Float = "float";
    public const string Bool = "bool";
    public const string String = "string";

    /// <summary>
    /// The last arm also catches any undefined enum value, which would be stored as "string".
    /// </summary>
    public static string Of(SaveValueType type) => type switch
    {
        SaveValueType.Int => Int,
        SaveValueType.Float => Float,
        SaveValueType.Bool => Bool,
        _ => String,
    };

    /// <summary>
    /// Matching is exact, so "Int" gives null, which a load treats as a wrong type.
    /// </summary>
    public static SaveValueType? Parse(string name) => name switch
    {
        Int => SaveValueType.Int,
        Float => SaveValueType.Float,
        Bool => SaveValueType.Bool,
        String => SaveValueType.String,
        _ => null,
    };

    public static void WarnOddRow(string key, string what) =>
        Logging.Log.Warning($"Save key {Logging.LogText.Quote(key)} holds {what}; using the default.");

    /// <summary>
    /// The stored type is the row's raw text, possibly a word Parse rejects.
    /// </summary>
    public static void WarnWrongType(string key, string storedType, SaveValueType wanted) =>
        Logging.Log.Warning($"Save key {Logging.LogText.Quote(key)} holds a {Logging.LogText.Quote(storedType)} value but was read as {Of(wanted)}; using the default.");
}
