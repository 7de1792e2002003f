namespace Liyuan.Game.Combat;

/// <summary>
/// Physics layers of the fight. Walls and the world's other solid objects stay on the default layer; shots test solid
/// colliders only, so the world's trigger boxes (areas, pools) never stop them.
/// </summary>
public static class CombatLayers
{
    public const int Default = 0;
    /// <summary>The player's body; enemy skills and shots test it.</summary>
    public const int Player = 6;
    /// <summary>Enemy bodies; player shots test them.</summary>
    public const int Enemy = 7;
    /// <summary>Enemy contact boxes (triggers) that hurt the player on touch.</summary>
    public const int EnemyContact = 9;

    public const int PlayerShotMask = (1 << Enemy) | (1 << Default);
    public const int EnemyShotMask = (1 << Player) | (1 << Default);
}
