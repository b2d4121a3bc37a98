using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Content.Enemies;

/// <summary>The scene's enemy weapon paths: each enemy takes one at random, so the swings in a stage differ.</summary>
public static class KnifePaths
{
    public static GameObject[] Build(GameHost host)
    {
        var holder = GameObject.Create(host, "EnemyKnifePaths");
        // A point far below the stages: only its motion is read, never its place.
        holder.Transform.Position = new Vector3(0f, -100f, 0f);
        return
        [
            Path(host, holder, "Chop", new Vector2(0.3f, 2f), 1f, 1.1f, MathF.PI / 2f),
            Path(host, holder, "Circle", new Vector2(2f, 2f), 0.7f, 0.7f, MathF.PI / 2f),
            Path(host, holder, "Eight", new Vector2(2f, 1.5f), 0.45f, 0.9f, 0f),
            Path(host, holder, "Slash", new Vector2(1.6f, 1.6f), 0.9f, 0.9f, 0.35f),
            Path(host, holder, "Sweep", new Vector2(2f, 0.4f), 0.8f, 0.8f, MathF.PI / 2f),
        ];
    }

    private static GameObject Path(GameHost host, GameObject holder, string name, Vector2 amplitude, float fx, float fy, float phase)
    {
        var go = GameObject.Create(host, "KnifePath" + name, holder.Transform);
        var p = go.AddComponent<KnifePath>();
        p.amplitude = amplitude;
        p.frequencyX = fx;
        p.frequencyY = fy;
        p.phaseX = phase;
        return go;
    }
}
