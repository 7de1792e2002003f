namespace Liyuan.Game.Items;

/// <summary>The price of an equipment's next level as the screens show it, and whether it can be paid.</summary>
public struct EquipLevelUpPrice
{
    /// <summary>Gold held and asked (0 when the row asks none).</summary>
    public long money, costMoney;

    /// <summary>The chip held and asked; without a chip entry <see cref="chip"/> is the gold held and the price 0.</summary>
    public long chip, costChip;

    /// <summary>The chip resource, for its picture.</summary>
    public int costID;

    /// <summary>The row names a chip.</summary>
    public bool hasChip;

    /// <summary>The entry is at its last row: it cannot rise.</summary>
    public bool isTopLevel;

    /// <summary>Every entry of the price is held in full.</summary>
    public bool canPay;
}
