namespace Liyuan.Game.Combat;

/// <summary>An area-strike setting file: the waves and the timing between them.</summary>
public sealed class RangeAttackSettingFile
{
    public int hitLayerMask;
    /// <summary>Seconds between waves; 0 or less: all at once.</summary>
    public float waveInterval;
    public float delayAttackTime;
    public List<RangeAttackSetting> rangeAttackSettings = new();
}
