/*
 * Drives the merge screen by clicks, from the bag through choosing three copies to the success
 * panel, on a whole headless game. OpenFromTheBag leads into each test, so items have to be added
 * before it for the screen to list them. The screen keeps the chosen cell indexes in three slots,
 * with -1 for an empty one, and the first choice fixes the id that the others must share. Results
 * are read from the user data, the panels and the running challenges.
 */
using Liyuan.Game.Items.UI;
using Liyuan.Game.Meta;

namespace Liyuan.Game.Tests.Items;

/// <summary>The merge screen and its success panel driven by clicks, on the shipped tables.</summary>
public sealed class MergeScreenTests : IDisposable
{
    private readonly ItemScreensGame g = new();

    public void Dispose() => g.Dispose();

    private UI_Composite OpenFromTheBag()
    {
        // Goes through the bag's own button, since opening the merge screen must also close the
        // bag.
        var bag = g.Open<UI_Bag>();
        g.Click(bag.openCompositeButton);
        var composite = g.WaitOpen<UI_Composite>();
        Assert.False(bag.isOpening);
        return composite;
    }

    /// <summary>
    /// The index is a position in the screen's cell list, not an item id. The cell must exist and
    /// be visible, because the click lands at its place on screen.
    /// </summary>
    private void ClickCell(UI_Composite c, int cellIndex) => g.Click(c.CellAt(cellIndex)!.cellButton);

    [Fact]
    public void ThreeCopiesMergeIntoTheNextEquipmentAtLevelZeroPayingBackTheirLevels()
    {
        // One copy worn and levelled twice, two in the bag; two other copies of something else cannot merge.
        g.User.AddItem(21001, 2, 1);
        // Worn before the other copies are added, so that bag entry 0 is sure to be the one at
        // level 2.
        g.User.EquipItem(0, false);
        g.User.AddItem(21001, 0, 2);
        g.User.AddItem(22001, 0, 2);
        var gold = g.User.CurrentMoney;
        var chips = g.User.PlayerResource[4];
        var composite = OpenFromTheBag();
        // The worn copy is listed ahead of the bag entries, so cell 0 is the worn one in the
        // clicks below.
        Assert.Equal([(21001, true), (21001, false), (21001, false), (22001, false), (22001, false)],
            composite.cellDatas.Select(c => (c.id, c.isEquiping)));
        // Three copies are needed, and a worn one counts towards them; the pair of 22001 falls one
        // short.
        Assert.Equal([true, true, true, false, false], composite.cellDatas.Select(c => c.canComposite));
        Assert.False(composite.CellAt(3)!.isOpen);

        ClickCell(composite, 3);
        // A click on a closed cell must leave the choice of id untouched.
        Assert.Equal(-1, composite.CurrentSelectID);
        ClickCell(composite, 0);
        Assert.Equal(21001, composite.CurrentSelectID);
        // A chosen cell closes so it cannot be used twice, while its equals stay open for the two
        // remaining slots.
        Assert.False(composite.CellAt(0)!.isOpen);
        Assert.True(composite.CellAt(1)!.isOpen);
        Assert.False(composite.compositeButton.IsInteractable());
        Assert.True(composite.productionItem.parts.icon.Enabled);
        ClickCell(composite, 1);
        ClickCell(composite, 2);
        Assert.True(composite.compositeButton.IsInteractable());

        g.Click(composite.compositeButton);
        // The worn copy was used up as material, so its slot is empty; the product goes to the bag
        // and is not put on.
        Assert.Equal(0, g.User.EquipItemDatas[0].id);
        Assert.Equal([21002, 22001, 22001], g.User.ItemDatas.Select(e => e.id));
        Assert.Equal(0, g.User.ItemDatas[0].level);
        // The refund comes from the row of the level reached, here level 2 of slot kind 1. The
        // exact balances also show that the two copies at level 0 add nothing.
        var refund = g.Items.EquipLevelConfigDic[1][2].returnRewards;
        Assert.Equal(gold + refund.Single(r => r[0] == 1)[1], g.User.CurrentMoney);
        Assert.Equal(chips + refund.Single(r => r[0] == 4)[1], g.User.PlayerResource[4]);
        Assert.Equal(-1, composite.CurrentSelectID);
        // The slots are cleared after a merge, since their indexes pointed into the old cell list.
        Assert.All(composite.currentSelectCellIndexs, i => Assert.Equal(-1, i));

        var success = g.WaitOpen<UI_CompositeSuccess>();
        Assert.Equal((21001, 21002), (success.compositeID, success.productionID));
        var attack = success.infoItems.First(r => r.GameObject.ActiveSelf && r.nameText.Text == "攻击");
        // The panel compares the attack of the material, 10, with that of the product, 14.
        Assert.Equal(("10", "14"), (attack.lastValueText.Text, attack.currentValueText.Text));
        Assert.Equal("铁制手枪", success.itemNameText.Text);
        g.Click(success.closeButton);
        Assert.False(success.isOpening);
    }

    [Fact]
    public void TakingAMaterialBackEmptiesItsSlotAndTheNextTapFillsThatSlotAgain()
    {
        g.User.AddItem(23001, 0, 4);
        var composite = OpenFromTheBag();
        ClickCell(composite, 0);
        ClickCell(composite, 1);
        ClickCell(composite, 2);
        Assert.Equal([0, 1, 2], composite.currentSelectCellIndexs);
        g.Click(composite.compositeItems[1].itemButton);
        // The slots do not close up: the middle one becomes -1 and the other two keep their
        // places.
        Assert.Equal([0, -1, 2], composite.currentSelectCellIndexs);
        Assert.False(composite.compositeItems[1].HasData());
        Assert.False(composite.compositeButton.IsInteractable());
        Assert.True(composite.CellAt(1)!.isOpen);
        ClickCell(composite, 3);
        // The first empty slot is filled, so cell 3 lands between 0 and 2.
        Assert.Equal([0, 3, 2], composite.currentSelectCellIndexs);
        Assert.True(composite.compositeButton.IsInteractable());

        // Taking every material back frees the choice of id.
        foreach (var item in composite.compositeItems) g.Click(item.itemButton);
        // The id stays fixed while a material remains, and is released with the last one.
        Assert.Equal(-1, composite.CurrentSelectID);
        Assert.False(composite.productionItem.parts.icon.Enabled);
    }

    [Fact]
    public void TopQualityIsNeverOfferedAndClosingReturnsToTheBagWithTheSelectionReset()
    {
        g.User.AddItem(21011, 0, 3);   // quality 10
        g.User.AddItem(24001, 0, 3);
        var composite = OpenFromTheBag();
        var top = composite.cellDatas.FindIndex(c => c.id == 21011);
        // Having enough copies is not sufficient: canComposite is true here, yet the cell stays
        // closed because the item has no higher quality to go to.
        Assert.True(composite.cellDatas[top].canComposite);
        Assert.False(composite.CellAt(top)!.isOpen);
        ClickCell(composite, composite.cellDatas.FindIndex(c => c.id == 24001));
        Assert.Equal(24001, composite.CurrentSelectID);

        g.Click(composite.closeButton);
        var bag = g.WaitOpen<UI_Bag>();
        Assert.False(composite.isOpening);
        Assert.True(bag.isOpening);
        Assert.Equal(-1, composite.CurrentSelectID);
        // One pause remains while the bag is open, so the merge screen must have given back its
        // own.
        Assert.Equal(0, g.Manager.pauseCount - 1);
    }

    [Fact]
    public void AMergeCountsForTheMergeChallenge()
    {
        var tasks = g.Launcher.Require<TaskServices>();
        // A running challenge of two merges.
        tasks.ExecuteingChallengeTasks.Add(TaskConfig.Create(9001, 8, [2]));
        g.User.AddItem(26001, 0, 3);
        var composite = OpenFromTheBag();
        // The three copies are the whole bag, so they take cells 0 to 2.
        for (var i = 0; i < 3; i++) ClickCell(composite, i);
        g.Click(composite.compositeButton);
        // The target of two keeps the challenge unfinished after one merge, so it can still be
        // looked up in the running list.
        Assert.Equal(1, tasks.ExecuteingChallengeTasks.Single(t => t.id == 9001).values[0]);
    }
}
