namespace Liyuan.Game.Combat;

/// <summary>A row of "SkillEffectConfig": how a skill looks and which pattern file it plays.</summary>
public struct SkillEffectConfig
{
    public int id;

    /// <summary>Animation state the caster plays when it uses the skill.</summary>
    public string attack;

    /// <summary>Effect name; carried.</summary>
    public string eff;

    /// <summary>Name of the pattern setting file for pattern kinds.</summary>
    public string attackSettingFile;

    /// <summary>Sound name; carried.</summary>
    public string skillMusic;
}
