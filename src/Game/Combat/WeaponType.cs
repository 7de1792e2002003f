namespace Liyuan.Game.Combat;

/// <summary>The player's weapon kinds.</summary>
public enum WeaponType
{
    Normal = 0,
    Shotgun = 1,
    Catapult = 2,
}
