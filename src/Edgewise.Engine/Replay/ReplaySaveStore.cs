/*
 * Answers a replay's loads from the values the recorded run read until the game saves a key, and
 * from memory after that. The switch is made per key, not per type: after an int save of "x", a
 * float load of "x" goes to _saves too. This matches RecordingSaveStore, which stops recording a
 * key once it is saved.
 */
using Edgewise.Engine.Storage;

namespace Edgewise.Engine.Replay;

/// <summary>
/// The store a replay runs on: the values the recorded run read, and its saves kept in memory. It never touches
/// the player's own store.
/// </summary>
public sealed class ReplaySaveStore : ISaveStore
{
    private readonly Dictionary<(string, SaveValueType), string> _start = new();
    private readonly MemorySaveStore _saves = new();
    private readonly HashSet<string> _saved = new(StringComparer.Ordinal);

    public ReplaySaveStore(IEnumerable<ReplayFile.StoreValue> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        // TryAdd keeps the first value for a key and type and ignores later ones.
        foreach (var v in start) _start.TryAdd((v.Key, v.Type), v.Text);
    }

    public bool IsPersistent => false;

    public int Load(string key, int defaultValue) =>
        _saved.Contains(key) ? _saves.Load(key, defaultValue) : Start(key, SaveValueType.Int) is { } t && ReplayText.TryWhole(t, out var v) ? v : defaultValue;

    public float Load(string key, float defaultValue) =>
        _saved.Contains(key) ? _saves.Load(key, defaultValue) : Start(key, SaveValueType.Float) is { } t && ReplayText.TryNumber(t, out var v) ? v : defaultValue;

    public bool Load(string key, bool defaultValue) =>
        _saved.Contains(key) ? _saves.Load(key, defaultValue) : Start(key, SaveValueType.Bool) is { } t ? t == "1" : defaultValue;

    public string Load(string key, string defaultValue) =>
        _saved.Contains(key) ? _saves.Load(key, defaultValue) : Start(key, SaveValueType.String) is { } t && ReplayText.TryUnquote(t, out var v, out _) ? v : defaultValue;

    public void Save(string key, int value) => Saved(key).Save(key, value);

    public void Save(string key, float value) => Saved(key).Save(key, value);

    public void Save(string key, bool value) => Saved(key).Save(key, value);

    public void Save(string key, string value) => Saved(key).Save(key, value);

    /// <summary>
    /// Null when the recording holds no value of this type for the key; Load then returns the
    /// caller's default.
    /// </summary>
    private string? Start(string key, SaveValueType type) => _start.TryGetValue((key, type), out var t) ? t : null;

    /// <summary>
    /// Marks the key before handing back the memory store, so later loads of it skip the recorded
    /// values.
    /// </summary>
    private MemorySaveStore Saved(string key)
    {
        _saved.Add(key);
        return _saves;
    }
}
