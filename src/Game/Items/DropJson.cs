namespace Liyuan.Game.Items;

/// <summary>A row of "DropConfig" as stored.</summary>
public sealed class DropJson
{
    /// <summary>Drop table id.</summary>
    public int id;

    /// <summary>Entry list of [item id, amount, weight] triples, in roll order.</summary>
    public string dropReward = "";
}
