namespace Edgewise.Game.Ui.Shop;

/// <summary>The string-table keys of the weapon shop's and the new-weapon offer's texts.</summary>
public static class ShopTexts
{
    public const string Shop = "shop.button";
    public const string Title = "shop.title";
    public const string NextWeapon = "success.nextWeapon";
    public const string AllOwned = "success.allOwned";
    public const string Unlocked = "success.unlocked";
    public const string GetIt = "offer.getIt";
    public const string NoThanks = "offer.noThanks";

    /// <summary>A weapon's name as shown: its string-table entry "weapon." + name, or the name of weapons.json as written.</summary>
    public static string WeaponName(string name) => Outside.Loc.TextOr("weapon." + name, name).ToUpperInvariant();
}
