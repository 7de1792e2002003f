namespace Liyuan.Game.Combat;

/// <summary>Shape of one wave of an area strike.</summary>
public enum RangeAttackType
{
    Square = 0,
    Fan = 1,
    Circle = 2,
}
