namespace Liyuan.Game.Combat;

/// <summary>Kind of fighting creature, set on each combatant's template.</summary>
public enum BiologyType
{
    Player = 0,
    Pet = 1,
    Enemy = 2,
    Enemy_Medium = 3,
    Enemy_Boss = 4,
}
