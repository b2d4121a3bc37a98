namespace Edgewise.Engine.Audio;

/// <summary>
/// Clips by resource path ("Sound/money-drop2"): each path has a maker, run on first use; the clip is kept
/// afterwards. A path with no maker, or whose maker fails, gives no clip.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, Func<AudioClip?>> _makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _loaded = new(StringComparer.Ordinal);

    public void Register(string path, Func<AudioClip?> maker)
    {
        ArgumentNullException.ThrowIfNull(maker);
        _makers[path] = maker;
        _loaded.Remove(path);
    }

    public bool Contains(string path) => _makers.ContainsKey(path);

    public AudioClip? Load(string path)
    {
        if (_loaded.TryGetValue(path, out var clip)) return clip;
        if (!_makers.TryGetValue(path, out var maker)) return null;
        try
        {
            clip = maker();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logging.Log.Error($"The sound '{path}' could not be made", e);
            clip = null;
        }
        _loaded[path] = clip;
        return clip;
    }
}
