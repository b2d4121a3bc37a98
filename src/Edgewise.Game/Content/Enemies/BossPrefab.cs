using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat.Enemies;

namespace Edgewise.Game.Content.Enemies;

/// <summary>
/// A boss: a larger, dark figure in grey metal armour, a helmet (<c>hap</c>) and a breastplate (<c>kuijia</c>),
/// each made of plates that come loose when the part breaks.
/// </summary>
public static class BossPrefab
{
    /// <summary>How much larger than an enemy a boss is.</summary>
    public const float Scale = 1.35f;

    private static readonly EnemyFigure.Look _look = new(
        Body: Color.FromHex("#3b2f3f"),
        Head: Color.FromHex("#5a4150"),
        Limbs: Color.FromHex("#2a2230"),
        Blade: Color.FromHex("#d9dee5"),
        Handle: Color.FromHex("#8a1f1a"),
        BarFill: Color.FromHex("#ff7a1a"));

    private static readonly Color _metal = Color.FromHex("#9aa3ad");
    private static readonly Color _metalDark = Color.FromHex("#6e7781");

    public static GameObject Build(GameHost host, Transform parent, Vector3 localPosition, float totalHp)
    {
        var figure = EnemyFigure.Build(host, "Boss", parent, localPosition, Scale, _look, Tags.Boss);
        var boss = figure.Body.AddComponent<Boss>();
        figure.Wire(boss, totalHp);
        const float s = Scale;

        // The breastplate: four plates over the torso's front, sides and back.
        var kuijia = Armour(host, "kuijia", figure.Body.Transform, Vector3.Zero,
        [
            (new Vector3(1.3f, 0.8f, 0.16f) * s, new Vector3(0f, 0.4f, 0.5f) * s),
            (new Vector3(1.3f, 0.8f, 0.16f) * s, new Vector3(0f, -0.4f, 0.5f) * s),
            (new Vector3(0.16f, 1.6f, 1.0f) * s, new Vector3(-0.65f, 0f, 0f) * s),
            (new Vector3(0.16f, 1.6f, 1.0f) * s, new Vector3(0.65f, 0f, 0f) * s),
        ]);
        // The helmet: a cap and two cheek guards over the head.
        // Whole, it is a domed helmet with a visor and a crest; broken, its plates fly off.
        var hap = Armour(host, "hap", figure.Head.Transform, new Vector3(0f, 0.25f, 0f) * s,
        [
            (new Vector3(1.15f, 0.4f, 1.15f) * s, new Vector3(0f, 0.45f, 0f) * s),
            (new Vector3(0.2f, 0.7f, 0.9f) * s, new Vector3(-0.55f, 0.05f, 0f) * s),
            (new Vector3(0.2f, 0.7f, 0.9f) * s, new Vector3(0.55f, 0.05f, 0f) * s),
        ], GameMeshes.Merge(FormattableString.Invariant($"boss helmet {s}"), (GameMeshes.Helmet(0.5f * s), Matrix4x4.CreateTranslation(0f, -0.25f * s, 0f))));
        boss.kuijia = kuijia;
        boss.hap = hap;
        boss.kuijiaBrokenList = [.. kuijia.Children];
        boss.hapBrokenList = [.. hap.Children];
        return figure.Root;
    }

    /// <summary>An intact armour part drawn as one piece, with its plates hidden underneath until it breaks.</summary>
    private static Transform Armour(GameHost host, string name, Transform wearer, Vector3 offset,
        (Vector3 Size, Vector3 At)[] plates, Mesh? intact = null)
    {
        var part = GameObject.Create(host, name, wearer);
        part.Transform.LocalPosition = offset;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = intact ?? GameMeshes.Merge(FormattableString.Invariant($"boss {name}"),
            plates.Select(p => (GameMeshes.Rounded(p.Size), Matrix4x4.CreateTranslation(p.At))).ToArray());
        r.Material = new Material("Armour", _metal);
        var i = 0;
        foreach (var (plateSize, at) in plates)
        {
            var plate = GameObject.Create(host, name + "Plate" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), part.Transform);
            plate.Layer = Layers.Enemy;
            plate.Transform.LocalPosition = at;
            var pr = plate.AddComponent<MeshRenderer>();
            pr.Mesh = GameMeshes.Box(plateSize);
            pr.Material = new Material("ArmourPlate", i % 2 == 0 ? _metal : _metalDark);
            plate.AddComponent<BoxCollider>().Size = plateSize;
            plate.SetActive(false);
            i++;
        }
        return part.Transform;
    }
}
