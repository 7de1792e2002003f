namespace Liyuan.Game.Combat;

/// <summary>One skill of an enemy or pet, built from the parallel lists of its configuration row.</summary>
public struct SkillData
{
    /// <summary>Key into the skill effect table.</summary>
    public int skillID;

    /// <summary>Skill kind: 1–3 attack patterns, 4–10 instant skills.</summary>
    public int skillType;

    /// <summary>Kind-specific parameters; element 0 is always the wind-up in seconds.</summary>
    public float[] skillParameters;

    /// <summary>Cooldown after use, seconds.</summary>
    public float skillCD;

    /// <summary>Damage multiplier written into the caster's stats for this skill.</summary>
    public float skillMult;

    public SkillData(int skillID, int skillType, float[] skillParameters, float skillCD, float skillMult)
    {
        this.skillID = skillID;
        this.skillType = skillType;
        this.skillParameters = skillParameters;
        this.skillCD = skillCD;
        this.skillMult = skillMult;
    }

    /// <summary>Parameter <paramref name="i"/>, or 0 when the list is shorter (kinds that do not use it).</summary>
    public readonly float Parameter(int i) => skillParameters != null && (uint)i < (uint)skillParameters.Length ? skillParameters[i] : 0f;
}
