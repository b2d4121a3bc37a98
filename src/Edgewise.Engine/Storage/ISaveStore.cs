namespace Edgewise.Engine.Storage;

/// <summary>
/// The game's persistent typed key-value store. A load never fails as far as the game is concerned: a key that
/// was never saved, or was saved with another type, gives the caller's default. A save is durable when it returns.
/// </summary>
public interface ISaveStore
{
    /// <summary>False while the values live only in memory (the store file could not be opened or written).</summary>
    bool IsPersistent { get; }

    int Load(string key, int defaultValue);

    float Load(string key, float defaultValue);

    bool Load(string key, bool defaultValue);

    string Load(string key, string defaultValue);

    void Save(string key, int value);

    void Save(string key, float value);

    void Save(string key, bool value);

    void Save(string key, string value);

    /// <summary>
    /// Tidies the store's files (a file store takes in the saves its thread has not yet written and has that thread
    /// fold its log back in). Saves are durable without it; it can take a few milliseconds, so it is called where a
    /// long frame goes unnoticed: a scene load, the way out.
    /// </summary>
    void Checkpoint()
    {
    }
}
