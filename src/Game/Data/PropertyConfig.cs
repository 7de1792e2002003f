namespace Liyuan.Game.Data;

/// <summary>
/// The stat block of every fighter and stat source: stat key → value plus the base fields the damage formula and
/// the fighters read. A value type: assignment copies the base fields, while the dictionary stays shared unless the
/// owner copies it (<see cref="Clone"/>).
/// </summary>
public struct PropertyConfig
{
    /// <summary>Stat key → value; once filled from a table it holds every key of the global stat table.</summary>
    public Dictionary<int, float> propertyDic;

    /// <summary>Attack used by the damage formula.</summary>
    public float baseAttack;

    /// <summary>Defense used by the damage formula.</summary>
    public float baseDefense;

    /// <summary>Maximum hit points.</summary>
    public float baseMaxHP;

    /// <summary>Attack speed.</summary>
    public float baseAttackSpeed;

    /// <summary>Resulting attack interval of the player, seconds.</summary>
    public float endAttackSpeed;

    /// <summary>Damage multiplier of the attack carrying this block; 0 or less means none.</summary>
    public float skillMult;

    /// <summary>Knock-back strength of the attack.</summary>
    public float repelPower;

    /// <summary>A copy with its own dictionary, so changes to one do not reach the other.</summary>
    public readonly PropertyConfig Clone()
    {
        var copy = this;
        copy.propertyDic = propertyDic is null ? new Dictionary<int, float>() : new Dictionary<int, float>(propertyDic);
        return copy;
    }

    /// <summary>The value of stat <paramref name="key"/>; a key missing from the block is a configuration error.</summary>
    public readonly float Get(int key) => propertyDic[key];
}
