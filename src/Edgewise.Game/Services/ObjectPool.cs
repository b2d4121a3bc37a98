using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Services;

/// <summary>
/// Keeps instances of object templates for reuse under a key: a request hands out an inactive instance made earlier
/// under that key, or makes a new one; a collected instance is only switched off.
/// </summary>
public sealed class ObjectPool : MonoSingleton<ObjectPool>
{
    /// <summary>Every instance made under each key, in the order made, handed out or not.</summary>
    public readonly Dictionary<string, List<GameObject>> cache = new(StringComparer.Ordinal);

    private int i;

    public GameObject CreateObject(string key, ObjectTemplate go, Vector3 position, Quaternion quaternion, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(go);
        GameObject? instance = null;
        if (cache.TryGetValue(key, out var list))
        {
            // An instance destroyed by someone else is gone for good; handing it out would give back a dead object.
            list.RemoveAll(static o => o.IsDestroyed);
            instance = list.Find(static o => !o.ActiveSelf);
        }
        if (instance is not null)
        {
            instance.Transform.SetPositionAndRotation(position, quaternion);
        }
        else
        {
            instance = go.Instantiate(Host, position, quaternion, parent);
            Log.Info("实例化物体数量：" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            i++;
            if (list is null)
            {
                list = new List<GameObject>();
                cache[key] = list;
            }
            list.Add(instance);
        }
        instance.SetActive(true);
        return instance;
    }

    public void CollectObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.SetActive(false);
    }

    /// <summary>Switches <paramref name="go"/> off after <paramref name="delay"/> seconds, unless the pool is destroyed first.</summary>
    public void CollectObject(GameObject go, float delay)
    {
        ArgumentNullException.ThrowIfNull(go);
        StartRoutine(CollectLater(go, delay));
    }

    public void Clear(string key)
    {
        if (!cache.TryGetValue(key, out var list)) return;
        foreach (var go in list) go.Destroy();
        cache.Remove(key);
    }

    public void ClearAll()
    {
        foreach (var key in cache.Keys.ToArray()) Clear(key);
    }

    private static IEnumerator<Wait> CollectLater(GameObject go, float delay)
    {
        yield return Wait.ForSeconds(delay);
        go.SetActive(false);
    }
}
