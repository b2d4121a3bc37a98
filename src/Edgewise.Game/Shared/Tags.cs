namespace Edgewise.Game.Shared;

/// <summary>The tags the game's objects carry and look each other up by.</summary>
public static class Tags
{
    public const string EnemyWeapon = "EnemyWeapon";
    public const string Enemy = "Enemy";
    public const string Boss = "Boss";
    public const string Slice = "Slice";
    public const string Player = "Player";
}
