namespace Liyuan.Game.Items;

/// <summary>A drop table: its outcomes in file order.</summary>
public sealed class ItemDropConfig
{
    /// <summary>Drop table id.</summary>
    public int id;

    /// <summary>The outcomes, walked in order by a roll.</summary>
    public DropConfig[] dropConfigs = [];
}
