namespace Liyuan.Game.Framework;

/// <summary>
/// A data error of a config table. <see cref="Message"/> is the one text shown on the loading screen and logged:
/// "配置表 EnemyConfig 第 3 行 字段 hp: 不是数字 \"abc\"" (the row and the field only when known; rows count from 1).
/// </summary>
public sealed record ConfigError(string Table, int Row, string? Field, string Reason)
{
    /// <summary>The uniform message.</summary>
    public string Message
    {
        get
        {
            var row = Row > 0 ? $" 第 {Row} 行" : "";
            var fieldText = Field != null ? $" 字段 {Field}" : "";
            return $"配置表 {Table}{row}{fieldText}: {Reason}";
        }
    }

    public override string ToString() => Message;
}
