namespace Edgewise.Engine.Audio;

/// <summary>
/// Clips by resource path ("Sound/money-drop2"): each path has a maker, run on first use; the clip is kept
/// afterwards. A path with no maker, or whose maker fails, gives no clip.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, Func<AudioClip?>> _makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<bool>> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _loaded = new(StringComparer.Ordinal);

    /// <param name="isReady">For a clip made in the background: whether <paramref name="maker"/> would return at once.</param>
    public void Register(string path, Func<AudioClip?> maker, Func<bool>? isReady = null)
    {
        ArgumentNullException.ThrowIfNull(maker);
        _makers[path] = maker;
        _loaded.Remove(path);
        if (isReady is null) _ready.Remove(path);
        else _ready[path] = isReady;
    }

    /// <summary>False while a clip is still being made in the background, so a frame can go on without waiting for it.</summary>
    public bool IsReady(string path) => _loaded.ContainsKey(path) || !_ready.TryGetValue(path, out var ready) || ready();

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
