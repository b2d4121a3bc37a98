using System.Globalization;
using System.Text;

namespace Edgewise.Engine.Replay;

/// <summary>
/// What the game state looked like after one frame, as named fields ("hp", "coins", "poses", ...). Two runs of the
/// same replay agree on every field to the bit; the first field that differs says what drifted.
/// </summary>
public sealed class ReplayDigest
{
    private readonly List<(string Name, string Value)> _fields = new();

    public ReplayDigest(int frame) => Frame = frame;

    /// <summary>The frame after which the state was taken, counted from 1.</summary>
    public int Frame { get; }

    public IReadOnlyList<(string Name, string Value)> Fields => _fields;

    public ReplayDigest Add(string name, string value)
    {
        if (name.Length == 0 || name.Any(c => c is ' ' or '=' || char.IsControl(c))) throw new ArgumentException($"'{name}' cannot name a digest field.", nameof(name));
        if (value.Length == 0 || value.Any(c => c == ' ' || char.IsControl(c))) throw new ArgumentException($"'{value}' cannot be a digest value.", nameof(value));
        _fields.Add((name, value));
        return this;
    }

    public ReplayDigest Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A number to the bit: the shortest text that reads back as the same float.</summary>
    public ReplayDigest Add(string name, float value) => Add(name, ReplayText.Number(value));

    public ReplayDigest AddHash(string name, ulong hash) => Add(name, hash.ToString("x16", CultureInfo.InvariantCulture));

    public string? Get(string name)
    {
        foreach (var (n, v) in _fields)
        {
            if (n == name) return v;
        }
        return null;
    }

    /// <summary>Null when both agree on every field; otherwise each field that differs, as "name was X, now Y".</summary>
    public static string? Differences(ReplayDigest recorded, ReplayDigest now)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        ArgumentNullException.ThrowIfNull(now);
        var text = new StringBuilder();
        foreach (var (name, value) in recorded._fields)
        {
            var other = now.Get(name) ?? "(missing)";
            if (other != value) Append(text, $"{name} was {value}, now {other}");
        }
        foreach (var (name, value) in now._fields)
        {
            if (recorded.Get(name) is null) Append(text, $"{name} was (missing), now {value}");
        }
        return text.Length == 0 ? null : text.ToString();
    }

    private static void Append(StringBuilder text, string part)
    {
        if (text.Length > 0) text.Append("; ");
        text.Append(part);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (n, v) in _fields)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(n).Append('=').Append(v);
        }
        return text.ToString();
    }
}
