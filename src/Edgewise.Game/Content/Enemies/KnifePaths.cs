using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Content.Enemies;

/// <summary>The scene's enemy weapon paths: each enemy takes one at random, so the swings in a stage differ.</summary>
public static class KnifePaths
{
    internal static float PathFrequency = 0.4f;

    public static GameObject[] Build(GameHost host)
    {
        var holder = GameObject.Create(host, "EnemyKnifePaths");
        // A point far below the stages: only its motion is read, never its place.
        holder.Transform.Position = new Vector3(0f, -100f, 0f);
        // Slow loops: a blade pushed one way rests at the arm's reach, so each turn of the path reads as one
        // swing with a pause between, rather than a blur.
        return
        [
            Path(host, holder, "Chop", new Vector2(0.2f, 2f), PathFrequency, PathFrequency, MathF.PI / 2f),
            Path(host, holder, "Circle", new Vector2(2f, 2f), PathFrequency * 0.8f, PathFrequency * 0.8f, MathF.PI / 2f),
            Path(host, holder, "Eight", new Vector2(2f, 1.5f), PathFrequency * 0.5f, PathFrequency, 0f),
            Path(host, holder, "Slash", new Vector2(1.6f, 1.6f), PathFrequency * 1.1f, PathFrequency * 1.1f, 0.35f),
            Path(host, holder, "Sweep", new Vector2(2f, 0.4f), PathFrequency * 0.9f, PathFrequency * 0.9f, MathF.PI / 2f),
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
