/*
 * Wraps another save store, passing loads and saves through while noting in the replay the values
 * the game read. Each Load asks the inner store, then lets First decide whether the value is
 * written. Each Save goes through Saved, which marks the key, because from then on a replay can
 * rebuild the value from its own saves.
 */
using Edgewise.Engine.Storage;

namespace Edgewise.Engine.Replay;

/// <summary>
/// The player's store, with the first value the run reads under each key (before it saves one) written into the
/// recording: that is all a replay needs of the store, and the replay never has to open it.
/// </summary>
public sealed class RecordingSaveStore(ISaveStore inner, ReplayWriter writer) : ISaveStore, IDisposable
{
    private readonly HashSet<string> _saved = new(StringComparer.Ordinal);
    private readonly HashSet<(string, SaveValueType)> _read = new();

    public ISaveStore Inner => inner;

    public bool IsPersistent => inner.IsPersistent;

    public int Load(string key, int defaultValue)
    {
        var v = inner.Load(key, defaultValue);
        if (First(key, SaveValueType.Int)) writer.StoreValue(key, SaveValueType.Int, ReplayText.Whole(v));
        return v;
    }

    public float Load(string key, float defaultValue)
    {
        var v = inner.Load(key, defaultValue);
        if (First(key, SaveValueType.Float)) writer.StoreValue(key, SaveValueType.Float, ReplayText.Number(v));
        return v;
    }

    public bool Load(string key, bool defaultValue)
    {
        var v = inner.Load(key, defaultValue);
        if (First(key, SaveValueType.Bool)) writer.StoreValue(key, SaveValueType.Bool, v ? "1" : "0");
        return v;
    }

    public string Load(string key, string defaultValue)
    {
        var v = inner.Load(key, defaultValue);
        if (First(key, SaveValueType.String)) writer.StoreValue(key, SaveValueType.String, ReplayText.Quote(v));
        return v;
    }

    public void Save(string key, int value) => Saved(key, () => inner.Save(key, value));

    public void Save(string key, float value) => Saved(key, () => inner.Save(key, value));

    public void Save(string key, bool value) => Saved(key, () => inner.Save(key, value));

    public void Save(string key, string value) => Saved(key, () => inner.Save(key, value));

    public void Checkpoint() => inner.Checkpoint();

    /// <summary>
    /// A saved key is turned away before _read is touched, and HashSet.Add returns false for a pair
    /// it already holds. Loading "x" twice as int therefore writes one line; loading it as int and
    /// then as float writes two.
    /// </summary>
    private bool First(string key, SaveValueType type) => !_saved.Contains(key) && _read.Add((key, type));

    private void Saved(string key, Action save)
    {
        // The key is marked only once the save has returned, so a save that throws leaves it open
        // to recording.
        save();
        _saved.Add(key);
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
