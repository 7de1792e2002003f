namespace Liyuan.Game.Items;

/// <summary>One outcome of a drop table, and the result of a roll (<see cref="dropItemID"/> −1: nothing).</summary>
public record struct DropConfig
{
    /// <summary>Item or resource id; −1 when the roll gave nothing.</summary>
    public int dropItemID;

    /// <summary>Amount granted.</summary>
    public int amount;

    /// <summary>Weight in percent of one roll.</summary>
    public float weights;

    /// <summary>Creates an outcome.</summary>
    public DropConfig(int dropItemID, int amount, float weights)
    {
        this.dropItemID = dropItemID;
        this.amount = amount;
        this.weights = weights;
    }
}
