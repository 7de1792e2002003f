namespace Liyuan.Game.Framework;

/// <summary>One stat key descriptor of the "GlobalPropertyConfig" table.</summary>
public sealed class GlobalPropertyConfig
{
    /// <summary>The stat key used in every stat block.</summary>
    public int id;
    /// <summary>Display name of the stat.</summary>
    public string name = "";
    /// <summary>Display kind: 1 percentage, otherwise a short number.</summary>
    public int type;
    /// <summary>1: listed on screens.</summary>
    public int show;
}
