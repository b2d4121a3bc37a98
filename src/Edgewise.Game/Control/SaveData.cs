using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;

namespace Edgewise.Game.Control;

/// <summary>
/// The game's way to the save store of the host running on this thread. Named by type, so that a float key is never saved as an
/// int by a stray literal (which would make every later float read fall back to its default).
/// </summary>
public static class SaveData
{
    /// <summary>The store registered with the running host.</summary>
    public static ISaveStore Store =>
        (GameHost.Ambient ?? throw new InvalidOperationException("No game host is running, so there is no save store."))
        .Services.Get<ISaveStore>();

    public static int GetInt(string key, int defaultValue) => Store.Load(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => Store.Load(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue) => Store.Load(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Store.Load(key, defaultValue);

    public static void SetInt(string key, int value) => Store.Save(key, value);

    public static void SetFloat(string key, float value) => Store.Save(key, value);

    public static void SetBool(string key, bool value) => Store.Save(key, value);

    public static void SetString(string key, string value) => Store.Save(key, value);
}
