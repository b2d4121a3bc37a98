/*
 * Holds saves in one dictionary of boxed values, where the runtime type of each value doubles as
 * its type tag. A save replaces whatever the key held, even a value of another type. The loads
 * share TryGet, which hands back a value only on an exact type match; otherwise the caller's
 * default is returned.
 */
using System.Diagnostics.CodeAnalysis;

namespace Edgewise.Engine.Storage;

/// <summary>
/// Keeps values for this session only: what the game runs on when the store file cannot be used, and what tests use.
/// Behaves exactly like the file store, wrong-type reads included.
/// </summary>
public sealed class MemorySaveStore : ISaveStore
{
    /// <summary>
    /// Ordinal comparison keeps keys case-sensitive: "Level" and "level" are two entries.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool IsPersistent => false;

    public int Count => _values.Count;

    public int Load(string key, int defaultValue) => TryGet<int>(key, SaveValueType.Int, out var v) ? v : defaultValue;

    public float Load(string key, float defaultValue) => TryGet<float>(key, SaveValueType.Float, out var v) ? v : defaultValue;

    public bool Load(string key, bool defaultValue) => TryGet<bool>(key, SaveValueType.Bool, out var v) ? v : defaultValue;

    public string Load(string key, string defaultValue) => TryGet<string>(key, SaveValueType.String, out var v) ? v : defaultValue;

    public void Save(string key, int value) => _values[Checked(key)] = value;

    public void Save(string key, float value) => _values[Checked(key)] = value;

    public void Save(string key, bool value) => _values[Checked(key)] = value;

    /// <summary>
    /// A null would fail the type test in TryGet and load as the default, so it is kept as empty
    /// text.
    /// </summary>
    public void Save(string key, string value) => _values[Checked(key)] = value ?? string.Empty;

    private bool TryGet<T>(string key, SaveValueType wanted, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (!_values.TryGetValue(Checked(key), out var stored)) return false;
        // Nothing is converted: an int 3 read as a float fails here, logs a warning and gives the
        // default.
        if (stored is T typed)
        {
            value = typed;
            return true;
        }
        SaveValueTypeNames.WarnWrongType(key, SaveValueTypeNames.Of(TypeOf(stored)), wanted);
        return false;
    }

    /// <summary>
    /// The last arm can only meet strings, as the other Save overloads box the three types above; a
    /// new overload needs its own arm.
    /// </summary>
    private static SaveValueType TypeOf(object stored) => stored switch
    {
        int => SaveValueType.Int,
        float => SaveValueType.Float,
        bool => SaveValueType.Bool,
        _ => SaveValueType.String,
    };

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
