using System.Collections.Concurrent;

namespace Edgewise.Engine.Ui;

/// <summary>
/// Keeps one of each painted sprite for the whole process: the first request paints it, later ones get
/// the same instance, so a renderer uploads it once. Sprites never change, so sharing is safe.
/// </summary>
public static class SpriteLibrary
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> _sprites = new();

    /// <summary>How many different sprites have been asked for so far.</summary>
    public static int Count => _sprites.Count;

    /// <summary>The sprite made under a key, painting it with <paramref name="make"/> the first time.</summary>
    public static Sprite GetOrCreate(string key, Func<Sprite> make)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        return _sprites.GetOrAdd(key, _ => new Lazy<Sprite>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    public static Sprite Icon(IconKind kind, int size = 128) =>
        GetOrCreate(FormattableString.Invariant($"icon/{kind}/{size}"), () => SpriteFactory.Icon(kind, size));

    public static Sprite RoundedRect(int width = 96, int height = 96, int radius = 32) =>
        GetOrCreate(FormattableString.Invariant($"rounded/{width}x{height}/{radius}"), () => SpriteFactory.RoundedRect(width, height, radius));

    /// <summary>The outline of a rounded rectangle, nine-sliced, for frames drawn over a tinted area.</summary>
    public static Sprite RoundedFrame(int width = 96, int height = 96, int radius = 32, int thickness = 6) =>
        GetOrCreate(FormattableString.Invariant($"frame/{width}x{height}/{radius}/{thickness}"), () => SpriteFactory.RoundedFrame(width, height, radius, thickness));

    public static Sprite ButtonFace(int width = 128, int height = 128, int radius = 36, int shadow = 12) =>
        GetOrCreate(FormattableString.Invariant($"button/{width}x{height}/{radius}/{shadow}"), () => SpriteFactory.ButtonFace(width, height, radius, shadow));

    public static Sprite Circle(int diameter = 128) =>
        GetOrCreate(FormattableString.Invariant($"circle/{diameter}"), () => SpriteFactory.Circle(diameter));

    public static Sprite Ring(int diameter = 128, int thickness = 12) =>
        GetOrCreate(FormattableString.Invariant($"ring/{diameter}/{thickness}"), () => SpriteFactory.Ring(diameter, thickness));

    public static Sprite Glow(int diameter = 128) =>
        GetOrCreate(FormattableString.Invariant($"glow/{diameter}"), () => SpriteFactory.Glow(diameter));
}
