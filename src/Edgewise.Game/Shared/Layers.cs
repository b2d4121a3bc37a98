namespace Edgewise.Game.Shared;

/// <summary>The game's named layers and their numbers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 5;
    public const int DrawPad = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int Prop = 11;
    public const int Coin = 12;
    public const int Wall = 13;
    public const int Knife = 14;

    /// <summary>A corpse's collider caught in or past a stage wall: it meets everything but those walls until it is out.</summary>
    public const int InWall = 15;

    /// <summary>A stage's two side walls and its ceiling (the ground is <see cref="Wall"/>).</summary>
    public const int StageWall = 16;

    private static readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["UI"] = Ui,
        ["DrawPad"] = DrawPad,
        ["Player"] = Player,
        ["Enemy"] = Enemy,
        ["Prop"] = Prop,
        ["Coin"] = Coin,
        ["Wall"] = Wall,
        ["Knife"] = Knife,
        ["InWall"] = InWall,
        ["StageWall"] = StageWall,
    };

    /// <summary>The number of the layer called <paramref name="name"/>, or -1 when there is none.</summary>
    public static int NameToLayer(string name) => _byName.TryGetValue(name, out var layer) ? layer : -1;
}
