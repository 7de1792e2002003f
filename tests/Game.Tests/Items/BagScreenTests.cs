/*
 * Drives the bag, the equipment detail panel and the stat list through real clicks, and checks
 * labels, buttons and the player's data together. A test gives items or resources to the user
 * first, then opens the bag, because the grid is built from what the user holds. Clicking a grid
 * cell or an equipment slot opens the detail panel, whose buttons equip, take off, level up or
 * break down the item. The tests then compare the bag list, the equipment slots and the stats with
 * the expected result.
 */
using System.Numerics;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Items.UI;

namespace Liyuan.Game.Tests.Items;

/// <summary>The bag and the detail panel driven by clicks, on the shipped tables.</summary>
public sealed class BagScreenTests : IDisposable
{
    private readonly ItemScreensGame g = new();

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Gives the first matching cell, or -1 when there is none. The bag must have been opened
    /// before, since the cells belong to its panel.
    /// </summary>
    private int GridIndexOf(int id, int level = 0) =>
        g.Panel<UI_Bag>()!.cellDatas.FindIndex(c => c.id == id && c.level == level);

    /// <summary>
    /// Looks the cell up anew on each call, because equipping and sorting move items to other
    /// indexes.
    /// </summary>
    private UI_EquipConfirm OpenCellDetail(int id, int level = 0)
    {
        var at = GridIndexOf(id, level);
        Assert.True(at >= 0, $"no cell of {id} Lv.{level}");
        g.Click(g.BagCellAt(at).button);
        return g.WaitOpen<UI_EquipConfirm>();
    }

    [Fact]
    public void EquippingTakingOffAndSwappingFollowTheClicksAndTheStats()
    {
        g.User.AddItem(21001, 0, 1);
        g.User.AddItem(21003, 0, 1);
        var bag = g.Open<UI_Bag>();
        // Read before anything is equipped, so the checks below depend on each weapon's bonus (18
        // and 10) and not on the player's base attack.
        var bareAttack = g.Player.selfPropertyConfig.baseAttack;
        Assert.Equal(g.Launcher.ConvertToUniversalStr(bareAttack, false), bag.playerInfoText_0.Text);

        // Equip the stronger pistol: it leaves the bag, the slot and the attack label show it.
        var detail = OpenCellDetail(21003);
        Assert.True(detail.equipButton.GameObject.ActiveSelf);
        Assert.False(detail.removeButton.GameObject.ActiveSelf);
        g.Click(detail.equipButton);
        Assert.False(detail.isOpening);
        Assert.Equal(21003, g.User.EquipItemDatas[0].id);
        Assert.Equal([21001], g.User.ItemDatas.Select(e => e.id));
        Assert.Equal(bareAttack + 18, g.Player.selfPropertyConfig.baseAttack);
        Assert.Equal(g.Launcher.ConvertToUniversalStr(bareAttack + 18, false), bag.playerInfoText_0.Text);
        Assert.True(bag.equipmentItems[0].equipIcon.Enabled);

        // Equipping the other swaps them.
        g.Click(OpenCellDetail(21001).equipButton);
        Assert.Equal(21001, g.User.EquipItemDatas[0].id);
        // The replaced pistol goes back into the bag, so neither of the two is lost.
        Assert.Equal([21003], g.User.ItemDatas.Select(e => e.id));
        Assert.Equal(bareAttack + 10, g.Player.selfPropertyConfig.baseAttack);

        // The slot's detail takes it off.
        g.Click(bag.equipmentItems[0].itemButton);
        detail = g.WaitOpen<UI_EquipConfirm>();
        Assert.True(detail.isEquiping);
        Assert.True(detail.removeButton.GameObject.ActiveSelf);
        g.Click(detail.removeButton);
        // An id of 0 marks an empty slot.
        Assert.Equal(0, g.User.EquipItemDatas[0].id);
        // The item taken off is appended after 21003, not put back where it once was.
        Assert.Equal([21003, 21001], g.User.ItemDatas.Select(e => e.id));
        Assert.Equal(bareAttack, g.Player.selfPropertyConfig.baseAttack);
        Assert.False(bag.equipmentItems[0].levelGroup.ActiveSelf);
    }

    // Weapon rows: level 0 costs 100 gold, level 1 costs 180 gold and 1 weapon chip (resource 4).
    [Theory]
    [InlineData(0, 99, 0, false)]
    [InlineData(0, 100, 0, true)]
    [InlineData(1, 179, 5, false)]
    [InlineData(1, 5000, 0, false)]
    [InlineData(1, 180, 1, true)]
    public void LevelUpIsOfferedOnlyWhenEveryPriceEntryCanBePaidAndARefusalTakesNothing(int level, long gold, long chips, bool offered)
    {
        g.User.AddItem(21001, level, 1);
        g.SetResource(1, gold);
        g.SetResource(4, chips);
        g.Open<UI_Bag>();
        var detail = OpenCellDetail(21001, level);
        // Each price entry has to be covered: 5000 gold at level 1 is not enough without a chip.
        Assert.Equal(offered, detail.levelUpButton.IsInteractable());
        // The gold label is coloured by gold alone. With 5000 gold and no chips it shows the
        // affordable colour although the button is disabled.
        Assert.Contains(gold < detail.costMoney ? detail.notLevelUpColor : detail.canLevelUpColor, detail.equipLevelupMoneyCostText.Text);
        Assert.Equal(level > 0, detail.chipCostGroup.ActiveSelf);

        // The click is sent in the refused cases too and must then change nothing.
        g.Click(detail.levelUpButton);
        var entry = g.User.ItemDatas.Single();
        Assert.Equal(offered ? level + 1 : level, entry.level);
        // A price entry is an id followed by an amount, and the row at the current level holds the
        // price of the next one. With 180 gold at level 1 the price is 180, which leaves 0.
        var price = g.Items.EquipLevelConfigDic[1][level].costs.Single(c => c[0] == UserDataServices.GoldId)[1];
        Assert.Equal(offered ? gold - price : gold, g.User.CurrentMoney);
        // The service refuses as the button does: nothing is taken for a price that cannot be paid in full.
        if (!offered)
        {
            Assert.False(g.Items.EquipLevelUp(0, false));
            Assert.Equal((gold, chips, level), (g.User.CurrentMoney, g.User.PlayerResource[4], g.User.ItemDatas[0].level));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void BreakingDownPaysBackEveryLevelItCost(int levels)
    {
        g.User.AddItem(21001, 0, 1);
        // More than the levels tested here cost, so no click in the loop is refused for lack of
        // resources.
        g.SetResource(1, 100_000);
        g.SetResource(4, 1_000);
        g.Open<UI_Bag>();
        var detail = OpenCellDetail(21001);
        // At level 0 there is nothing to pay back, so breaking down is not offered.
        Assert.False(detail.breakButton.IsInteractable());
        for (var i = 0; i < levels; i++) g.Click(detail.levelUpButton);
        Assert.Equal(levels, g.User.ItemDatas[0].level);
        Assert.True(detail.breakButton.IsInteractable());
        Assert.Equal("Lv." + levels, detail.equipLevelText.Text);

        g.Click(detail.breakButton);
        Assert.Equal(0, g.User.ItemDatas[0].level);
        // The totals are back at their starting values, so the refund adds up the price of each
        // level gained and not just the last one. The item itself stays, at level 0.
        Assert.Equal((100_000L, 1_000L), (g.User.CurrentMoney, g.User.PlayerResource[4]));
        Assert.False(detail.breakButton.IsInteractable());
    }

    [Fact]
    public void TheGridFollowsTheBagOrderAndMarksOnlyWhatArrivedSinceTheBagWasLast()
    {
        g.User.AddItem(22001, 0, 1);   // quality 0
        g.User.AddItem(21004, 0, 1);   // quality 3
        g.User.AddItem(21002, 2, 1);   // quality 1, levelled
        g.User.AddItem(21002, 0, 1);
        g.User.AddItem(21001, 4, 1);   // quality 0, levelled
        var bag = g.Open<UI_Bag>();
        // Higher quality comes first, then higher level among copies of one item: 21002 Lv.2
        // stands before 21002 Lv.0, although both follow the quality 3 pistol.
        Assert.Equal([(21004, 0), (21002, 2), (21002, 0), (21001, 4), (22001, 0)], bag.cellDatas.Select(c => (c.id, c.level)));
        Assert.Equal(Enumerable.Range(0, 5), bag.cellDatas.Select(c => c.index));
        Assert.All(bag.cellDatas, c => Assert.True(c.isNew));
        Assert.True(g.BagCellAt(0).newMark.GameObject.ActiveSelf);
        Assert.Equal("Lv.2", g.BagCellAt(1).parts.levelText.Text);

        g.Click(bag.closeButton);
        Assert.False(bag.isOpening);
        // Added while the bag is closed, so on reopening this copy alone counts as new.
        g.User.AddItem(21002, 0, 1);
        g.Open<UI_Bag>();
        // Of two equal copies the later one in bag order is the one marked.
        Assert.Equal([false, false, false, true, false, false], bag.cellDatas.Select(c => c.isNew));
        Assert.Equal((21002, 0), (bag.cellDatas[3].id, bag.cellDatas[3].level));
        Assert.False(g.BagCellAt(0).newMark.GameObject.ActiveSelf);
    }

    [Fact]
    public void LevellingUpAndClosingReSortsTheBagButEquippingDoesNot()
    {
        g.User.AddItem(21002, 0, 1);
        g.User.AddItem(21002, 0, 1);
        g.SetResource(1, 10_000);
        var bag = g.Open<UI_Bag>();
        // The second copy is levelled; while the panel is open the bag keeps its order.
        g.Click(g.BagCellAt(1).button);
        var detail = g.WaitOpen<UI_EquipConfirm>();
        // The panel remembers its item by position in the bag. Sorting while it is open would
        // leave that index pointing at the other copy.
        Assert.Equal(1, detail.itemIndex);
        g.Click(detail.levelUpButton);
        Assert.Equal([0, 1], g.User.ItemDatas.Select(e => e.level));
        g.Click(detail.closeButton);
        // Closing the panel triggers the sort: the levelled copy moves from index 1 to index 0,
        // and the grid follows.
        Assert.Equal([1, 0], g.User.ItemDatas.Select(e => e.level));
        Assert.Equal(1, bag.cellDatas[0].level);
    }

    [Fact]
    public void AnEquipmentThatFitsNoSlotAsksForTheSlotAndGoesWhereThePlayerPoints()
    {
        // A profile whose ring slot was written as another kind: a ring then fits no slot.
        var slots = g.User.EquipItemDatas;
        // The slot entry is a value changed through a copy, so it has to be written back into the
        // list.
        slots[4] = slots[4] with { type = 0 };
        g.User.AddItem(25001, 0, 1);
        var bag = g.Open<UI_Bag>();
        Assert.False(bag.unMaskObject.ActiveSelf);
        g.Click(OpenCellDetail(25001).equipButton);
        Assert.True(bag.unMaskObject.ActiveSelf);
        // Equipping has only asked for a slot so far; the ring must not be placed before the
        // player chooses.
        Assert.Equal(0, slots[4].id);

        // This button stands for the slot at index 4. The player's choice overrides the slot's
        // type, which still does not match the ring.
        g.Click(bag.unmaskButton_6);
        Assert.False(bag.unMaskObject.ActiveSelf);
        Assert.Equal(25001, g.User.EquipItemDatas[4].id);
        Assert.Empty(g.User.ItemDatas);
    }

    [Fact]
    public void TheStatListShowsTheFourMainStatsAndTheRestAsRows()
    {
        g.User.AddItem(21004, 0, 1);
        // Equipped through the service, without clicks, so the stats already include the pistol
        // when the list opens.
        g.User.EquipItem(0, false);
        var bag = g.Open<UI_Bag>();
        g.Click(bag.playerInfoButton);
        var info = g.WaitOpen<UI_PlayerInfo>();
        var p = g.Player.selfPropertyConfig;
        Assert.Equal(4, info.fixedLabels.Count);
        Assert.Equal("攻击\n" + g.Launcher.ConvertToUniversalStr(p.baseAttack, false), info.fixedLabels[1].Text);
        // The pistol's crit rate (3 %) is the first row after the four.
        var crit = info.propertyItems[0];
        Assert.True(crit.GameObject.ActiveSelf);
        Assert.Equal("暴击率 3%", crit.propertyNameText.Text);
        // A stat the table does not show has its row hidden.
        Assert.False(info.propertyItems.Single(r => r.propertyNameText.Text.StartsWith("武器类型", StringComparison.Ordinal)).GameObject.ActiveSelf);
    }
}
