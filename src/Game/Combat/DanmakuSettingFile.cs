/*
 * Holds the values stored once per pattern beside its list of waves.
 */
namespace Liyuan.Game.Combat;

/// <summary>A bullet-pattern setting file.</summary>
public sealed class DanmakuSettingFile
{
    public int bulletHitLayer;
    public float waveInterval;
    public bool showIndicators;
    public float delayShotTime;
    /// <summary>
    /// Starts empty, not null.
    /// </summary>
    public List<DanmakuSetting> danmakuSettings = new();
}
