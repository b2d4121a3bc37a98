using Edgewise.Game.Combat;

namespace Edgewise.Game.Ui.Ability;

/// <summary>The five ability kinds, by the names the offer pool uses, and the bonus field each one writes.</summary>
public static class AbilityKinds
{
    public const string MoreDamge = "MoreDamge";
    public const string MoreHp = "MoreHp";
    public const string AddHp = "AddHp";
    public const string MoreMoney = "MoreMoney";
    public const string WeaponSize = "WeaponSize";

    public static IReadOnlyList<string> All { get; } = [MoreDamge, MoreHp, AddHp, MoreMoney, WeaponSize];

    public static bool IsKnown(string name) => All.Contains(name, StringComparer.Ordinal);

    /// <summary>
    /// Writes <paramref name="value"/> into the field that <paramref name="name"/> names, replacing what it held;
    /// any other name writes nothing. False when nothing was written.
    /// </summary>
    public static bool Write(PlayerAbility ability, string name, float value)
    {
        ArgumentNullException.ThrowIfNull(ability);
        switch (name)
        {
            case MoreDamge: ability.moreDamge = value; return true;
            case MoreHp: ability.MoreHp = value; return true;
            case AddHp: ability.addHp = value; return true;
            case MoreMoney: ability.moreMoney = value; return true;
            case WeaponSize: ability.weaponSize = value; return true;
            default: return false;
        }
    }
}
