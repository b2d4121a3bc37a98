using Edgewise.Game.Outside;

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

    /// <summary>
    /// A weapon's name as shown, upper case: the string tables may name it in the current language under
    /// "weapon." + its name in weapons.json; otherwise the name from weapons.json stands.
    /// </summary>
    public static string WeaponName(string name)
    {
        var key = "weapon." + name;
        var shown = Loc.Text(key);
        return (shown == key ? name : shown).ToUpperInvariant();
    }
}
