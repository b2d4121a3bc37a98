using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Replay;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;

namespace Edgewise.Game.Control;

/// <summary>
/// The game state a replay is checked against: the scene, game time, every body's pose and motion (to the bit),
/// the hero's hit points, the coins and the level. Cheap enough to take every second of a run.
/// </summary>
public static class GameDigest
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    [ThreadStatic] private static List<Rigidbody>? _bodies;
    [ThreadStatic] private static List<(string Name, int Count, ulong Hash)>? _groups;

    /// <summary>The figure a body belongs to: the outermost body above it, by name, without the copy marks.</summary>
    private static string FigureName(Rigidbody body)
    {
        var top = body.Transform;
        for (var t = top.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is not null) top = t;
        }
        var raw = (top.Parent is { } owner ? owner.GameObject.Name + "/" : "") + top.GameObject.Name;
        raw = raw.Replace("(Clone)", "", StringComparison.Ordinal);
        var name = new string(raw.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '/' ? c : '_').ToArray());
        return name.Length == 0 ? "_" : name;
    }

    public static ReplayDigest Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var digest = new ReplayDigest(host.Time.FrameCount);
        digest.Add("scene", host.Scenes.ActiveScene.Name.Length == 0 ? "-" : host.Scenes.ActiveScene.Name.Replace(' ', '_'));
        digest.Add("time", host.Time.Time);
        var bodies = _bodies ??= new List<Rigidbody>();
        bodies.Clear();
        host.Scenes.ActiveScene.FindComponents(bodies);
        // One hash over everything, and one per kind of figure (the hero, an enemy, the coins...), so that a drift
        // says which figure moved first.
        var hash = FnvOffset;
        var count = 0;
        var groups = _groups ??= new List<(string Name, int Count, ulong Hash)>();
        groups.Clear();
        foreach (var body in bodies)
        {
            if (body.IsDestroyed) continue;
            count++;
            hash = Mix(hash, body.Position);
            hash = Mix(hash, body.Rotation);
            hash = Mix(hash, body.Velocity);
            hash = Mix(hash, body.AngularVelocity);
            var name = FigureName(body);
            var at = groups.FindIndex(g => g.Name == name);
            if (at < 0)
            {
                groups.Add((name, 0, FnvOffset));
                at = groups.Count - 1;
            }
            var g = groups[at];
            g.Count++;
            g.Hash = Mix(Mix(g.Hash, body.Position), body.Rotation);
            g.Hash = Mix(Mix(g.Hash, body.Velocity), body.AngularVelocity);
            groups[at] = g;
        }
        bodies.Clear();
        digest.Add("bodies", count);
        digest.AddHash("poses", hash);
        foreach (var (name, n, h) in groups)
        {
            digest.Add("n." + name, n);
            digest.AddHash("pose." + name, h);
        }
        var game = GameManager.Instance;
        var hero = game?.player?.GetComponent<PlayerHip>();
        if (hero is not null) digest.Add("hp", hero.currHp);
        if (game is not null)
        {
            digest.Add("coins", game.coinNum);
            digest.Add("level", game.level);
        }
        return digest;
    }

    private static ulong Mix(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);

    private static ulong Mix(ulong hash, Quaternion q) => Mix(Mix(Mix(Mix(hash, q.X), q.Y), q.Z), q.W);

    private static ulong Mix(ulong hash, float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(value);
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xff;
            hash *= FnvPrime;
        }
        return hash;
    }
}
