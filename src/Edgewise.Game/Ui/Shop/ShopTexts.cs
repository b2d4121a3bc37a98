namespace Edgewise.Game.Ui.Shop;

/// <summary>
/// The player-facing texts of the weapon shop and the new-weapon offer, kept in one place so that they can be
/// routed through the language tables.
/// </summary>
public static class ShopTexts
{
    public const string ButtonLabel = "TxtShop";
    public const string Shop = "SHOP";
    public const string Title = "WEAPONS";
}
