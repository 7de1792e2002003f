/*
 * Holds the dashes in list order plus file-wide timings, filled and checked by
 * AttackSettingReader.ReadAssault.
 */
namespace Liyuan.Game.Combat;

/// <summary>A dash-pattern setting file.</summary>
public sealed class AssaultAttackSettingFile
{
    public int hitLayerMask;
    public float waveInterval = 0.1f;
    public float delayAttackTime;
    public List<AssaultAttackSetting> assaultAttackSettings = new();
}
