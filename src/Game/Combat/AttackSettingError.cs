namespace Liyuan.Game.Combat;

/// <summary>
/// A data error of an attack setting file. <see cref="Message"/> is the one text shown on the loading screen and logged:
/// "攻击配置 RangeAttackFile/BossSlam.json 第 2 波 字段 attackLength: 不是数字 \"abc\"" (the wave and the field only
/// when known; waves count from 1).
/// </summary>
public sealed record AttackSettingError(string File, int Wave, string? Field, string Reason)
{
    public string Message
    {
        get
        {
            var wave = Wave > 0 ? $" 第 {Wave} 波" : "";
            var fieldText = Field != null ? $" 字段 {Field}" : "";
            return $"攻击配置 {File}{wave}{fieldText}: {Reason}";
        }
    }

    public override string ToString() => Message;
}
