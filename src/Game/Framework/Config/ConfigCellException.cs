namespace Liyuan.Game.Framework;

/// <summary>A bad text cell found while converting one row; the loader adds the table and the row.</summary>
public sealed class ConfigCellException : Exception
{
    public ConfigCellException(string field, string reason) : base(reason)
    {
        Field = field;
        Reason = reason;
    }

    public string Field { get; }

    public string Reason { get; }
}
