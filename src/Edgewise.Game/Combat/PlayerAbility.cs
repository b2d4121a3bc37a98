namespace Edgewise.Game.Combat;

/// <summary>The player's five bonus values, filled by the ability choice before a level.</summary>
public sealed class PlayerAbility
{
    public float moreDamge;
    public float MoreHp;
    public float addHp;
    public float moreMoney;
    public float weaponSize = 1f;
}
