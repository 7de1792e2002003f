namespace Liyuan.Game.Framework;

/// <summary>One global constant of the "GlobalConfig" table.</summary>
public sealed class GlobalConfig
{
    public int id;
    public float value;
    /// <summary>A switch; read for 11001 only.</summary>
    public bool status;
    /// <summary>Description for the designers.</summary>
    public string dec = "";
}
