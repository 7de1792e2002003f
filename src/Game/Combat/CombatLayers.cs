namespace Liyuan.Game.Combat;

/// <summary>
/// Physics layers of the fight. The world's walls stand on their own layer, its other solid objects on the default
/// layer; shots test solid colliders only, so the world's trigger boxes (areas, pools) never stop them.
/// </summary>
public static class CombatLayers
{
    public const int Default = 0;
    /// <summary>The player's body; enemy skills and shots test it.</summary>
    public const int Player = 6;
    /// <summary>Enemy bodies; player shots test them.</summary>
    public const int Enemy = 7;
    /// <summary>Pet companions: they stop at walls but walk through the player, the monsters and each other.</summary>
    public const int Pet = 8;
    /// <summary>Enemy contact boxes (triggers) that hurt the player on touch.</summary>
    public const int EnemyContact = 9;
    /// <summary>The world's walls (tag "Wall"); laser beams and marker lines stop at them.</summary>
    public const int Wall = 12;

    /// <summary>What stops a beam or a marker line: walls and the default layer's solid objects.</summary>
    public const int WallMask = (1 << Wall) | (1 << Default);
    public const int PlayerShotMask = (1 << Enemy) | WallMask;
    public const int EnemyShotMask = (1 << Player) | WallMask;
}
