using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui.Shop;

/// <summary>One entry of the shop's weapon list: its picture, its price and its display state after the latest refresh.</summary>
public sealed class Weapon
{
    /// <summary>Authored label only; the shop goes by the position in the list.</summary>
    public int index;

    /// <summary>Display state: 1 current, 0 owned, -1 not owned. Rewritten by every refresh.</summary>
    public int state = -1;

    public Sprite? skin;

    /// <summary>Price in coins.</summary>
    public float coin = 600f;

    /// <summary>The name shown on the weapon's card.</summary>
    public string name = "";
}
