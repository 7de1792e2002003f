/*
 * Checks how UserDataServices moves items between the bag list and the numbered equipment slots,
 * what it pays back for levels, and how it records skins, kills and gifts. The test runner builds
 * a new instance for each test, so every test starts from its own booted game. The item and equip
 * streams both append to one list, so an assertion on that list checks the order of events as well
 * as their number. Where earlier calls would already have filled the list, the test clears it
 * before the action it measures.
 */
using Liyuan.Game.Data;
using R3;

namespace Liyuan.Game.Tests.Data;

public sealed class UserDataBagTests : IDisposable
{
    private readonly DataGame game = DataGame.Boot();
    private readonly List<string> streams = new();
    private readonly CompositeDisposable subscriptions = new();

    public UserDataBagTests()
    {
        // The item event's bool is kept in the text because the tests tell sorting, equipping and
        // consuming (False) from unequipping (True). The equip event's value is ignored.
        User.SubItemDataOnChangeed().Subscribe(v => streams.Add("item:" + v)).AddTo(subscriptions);
        User.SubEquipDataOnChangeed().Subscribe(_ => streams.Add("equip")).AddTo(subscriptions);
    }

    public void Dispose()
    {
        // Dropping the subscriptions first means nothing the streams emit while the game shuts
        // down reaches the list.
        subscriptions.Dispose();
        game.Dispose();
    }

    private UserDataServices User => game.User;

    /// <summary>
    /// Fixes the third and fifth values, so entries differ only in id, level and quality, the three
    /// sort keys.
    /// </summary>
    private static UserItemData Item(int id, int level, int quality) => new(id, level, 2, quality, 1);

    [Fact]
    public void BagSortsByQualityThenLevelHighFirstThenIdLowFirst()
    {
        // Quality 4 puts 9 first and quality 0 puts 1 last. The four entries of quality 1 follow
        // their levels 7, 2, 2, 0, and the tie at level 2 goes to the lower id, giving 4, 2, 3, 5.
        User.ItemDatas = [Item(5, 0, 1), Item(3, 2, 1), Item(9, 0, 4), Item(2, 2, 1), Item(1, 0, 0), Item(4, 7, 1)];
        User.UpdateUserItemDataSort(false);
        Assert.Equal([9, 4, 2, 3, 5, 1], User.ItemDatas.Select(e => e.id));
        Assert.Equal(["item:False"], streams);
    }

    /// <summary>
    /// Both items get id 10, so only quality and level can decide. A negative sign puts x first:
    /// quality 3 against 1 gives -1, and at equal quality level 5 against 1 gives -1 too. The last
    /// row ties on all three keys and expects 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 1, -1)]
    [InlineData(1, 1, 3, 1, 1)]
    [InlineData(2, 5, 2, 1, -1)]
    [InlineData(2, 1, 2, 5, 1)]
    [InlineData(2, 1, 2, 1, 0)]
    public void ForQualitySortComparesQualityThenLevelThenId(int qx, int lx, int qy, int ly, int sign)
    {
        var x = new UserItemData(10, lx, 2, qx, 1);
        var y = new UserItemData(10, ly, 2, qy, 1);
        // Only the sign is compared, since a comparer is free to return any magnitude.
        Assert.Equal(sign, Math.Sign(User.ForQualitySort(x, y)));
    }

    [Fact]
    public void EquippingIntoAnEmptySlotTakesTheEntryOutOfTheBag()
    {
        User.AddItem(22003, 2, 1);
        User.AddItem(21001, 0, 1);
        streams.Clear();
        // EquipItem takes a bag position, so it is looked up by id instead of being assumed from
        // the order of the AddItem calls.
        var index = User.ItemDatas.FindIndex(e => e.id == 22003);
        User.EquipItem(index, false);
        Assert.Equal(new UserItemData(22003, 2, 2, 2, 1), User.EquipItemDatas[1]);
        Assert.Equal([21001], User.ItemDatas.Select(e => e.id));
        // The slot change is announced before the bag change.
        Assert.Equal(["equip", "item:False"], streams);
    }

    [Fact]
    public void EquippingIntoAFullSlotSwapsTheTwoItems()
    {
        User.AddItem(22001, 3, 1);
        User.EquipItem(0, false);
        User.AddItem(22003, 0, 1);
        // The first equip left the bag empty, so the new item is again at position 0.
        User.EquipItem(0, false);
        Assert.Equal(new UserItemData(22003, 0, 2, 2, 1), User.EquipItemDatas[1]);
        // The displaced item comes back with its level 3 intact.
        Assert.Equal([new UserItemData(22001, 3, 2, 0, 1)], User.ItemDatas);
    }

    [Fact]
    public void RemovingEquipmentEmptiesTheSlotAndBagsTheItem()
    {
        User.AddItem(25001, 4, 1);
        User.EquipItem(0, false);
        streams.Clear();
        User.RemoveEquipItem(4);
        // An emptied slot holds an entry with id 0, not null.
        Assert.Equal(new UserItemData(0, 0, 5, 1, 1), User.EquipItemDatas[4]);
        Assert.Equal([new UserItemData(25001, 4, 2, 0, 1)], User.ItemDatas);
        Assert.Equal(["equip", "item:True"], streams);
    }

    [Fact]
    public void ReplacingPutsTheKeptItemIntoTheChosenSlot()
    {
        User.AddItem(22001, 0, 1);
        User.EquipItem(0, false);
        User.AddItem(22003, 1, 1);
        // ReplaceEquipItem receives only the slot index and takes the item from tempItemData, so
        // this must be set first.
        User.tempItemData = User.ItemDatas[0];
        User.ReplaceEquipItem(1);
        Assert.Equal(22003, User.EquipItemDatas[1].id);
        // Only the displaced item is left, so the replacement also took the kept entry out of the
        // bag.
        Assert.Equal([new UserItemData(22001, 0, 2, 0, 1)], User.ItemDatas);
    }

    [Fact]
    public void ConsumingSeveralEntriesRemovesExactlyThoseAtTheirOldPositions()
    {
        // Ids repeat here, so the distinct qualities 6 to 1 serve as tags that show which
        // positions survived.
        User.ItemDatas = [Item(21001, 0, 6), Item(21001, 0, 5), Item(21002, 0, 4), Item(21001, 0, 3), Item(21001, 0, 2), Item(21002, 0, 1)];
        // Both positions refer to the list before the call. Removing position 2 moves the entry
        // from 5 to 4, so a plain second removal at 5 would miss it. The entries taken have
        // qualities 4 and 1, leaving 6, 5, 3, 2.
        User.SubItemForIndex([2, 5], [false, false]);
        Assert.Equal([6, 5, 3, 2], User.ItemDatas.Select(e => e.quality));
        Assert.DoesNotContain(User.ItemDatas, e => e.id == 21002);
        Assert.Equal(["item:False"], streams);
    }

    [Fact]
    public void ConsumingASlottedItemEmptiesTheSlotAndRefundsLevelsOfEveryMaterial()
    {
        User.AddItem(21001, 2, 1);
        User.EquipItem(0, false);
        User.AddItem(21001, 1, 1);
        User.AddItem(21001, 0, 1);
        streams.Clear();
        // The two arrays run in parallel: true marks a slot index and false a bag position. So
        // slot 0 and bag positions 0 and 1 are consumed together.
        User.SubItemForIndex([0, 0, 1], [true, false, false]);
        Assert.Equal(0, User.EquipItemDatas[0].id);
        Assert.Equal(0, User.EquipItemDatas[0].level);
        Assert.Empty(User.ItemDatas);
        // Level 2 refunds 100 + 200 gold and 1 chip, level 1 refunds 100 gold.
        Assert.Equal(400, User.CurrentMoney);
        Assert.Equal(1, User.PlayerResource[4]);
        Assert.Equal(["equip", "item:False"], streams);
    }

    [Fact]
    public void ConsumingOneEntryRefundsNothing()
    {
        User.AddItem(21001, 3, 1);
        // The overload for a single entry pays nothing even at level 3, unlike the array overload.
        User.SubItemForIndex(0, false);
        Assert.Empty(User.ItemDatas);
        Assert.Equal(0, User.CurrentMoney);
    }

    [Fact]
    public void ResettingPaysBackTheLevelsRefundAndKeepsTheItem()
    {
        User.AddItem(21001, 3, 1);
        streams.Clear();
        User.ResetItem(0, false);
        Assert.Equal(new UserItemData(21001, 0, 2, 0, 1), User.ItemDatas[0]);
        // Levels one to three cost 100, 200 and 300 gold, which adds up to 600.
        Assert.Equal(600, User.CurrentMoney);
        Assert.Equal(3, User.PlayerResource[4]);
        // The item sits in the bag, yet the reset is announced on the equip stream alone.
        Assert.Equal(["equip"], streams);
    }

    [Fact]
    public void ResettingALevelZeroItemPaysNothingButStillReports()
    {
        User.AddItem(21001, 0, 1);
        streams.Clear();
        User.ResetItem(0, false);
        Assert.Equal(0, User.CurrentMoney);
        Assert.Equal(["equip"], streams);
    }

    [Fact]
    public void SkinsAreAppliedOnlyWhenOwned()
    {
        var skins = new List<bool>();
        using var sub = User.SubSkinOnChanged().Subscribe(skins.Add);
        Assert.True(User.SkinIsUnlock(50000));
        Assert.False(User.SkinIsUnlock(50001));
        User.ApplySkin(50001);
        // Applying a skin that is not owned changes nothing and raises no event.
        Assert.Equal(50000, User.CurrentApplySkin);
        Assert.Empty(skins);
        User.AddorSubResource(50001, 1);
        User.ApplySkin(50001);
        Assert.Equal(50001, User.CurrentApplySkin);
        Assert.Equal([true], skins);
    }

    [Fact]
    public void KillRecordsCountKillsAndOpenFirstRewardsOnce()
    {
        Assert.False(User.IsKilledEnemy(10001));
        // This call is not a plain query: it records a kill and returns true only for the first.
        // The two calls therefore leave a count of 2.
        Assert.True(User.IsFirstBloodEnemys(10001));
        Assert.False(User.IsFirstBloodEnemys(10001));
        Assert.Equal(2, User.UserData.firstBloodEnemysDic[10001]);
        Assert.True(User.IsKilledEnemy(10001));
        Assert.True(User.IsKilledEnemyHasFirstReward(10005));
        // Uses up the first reward that the line above still reports as open, so both checks turn
        // false afterwards.
        Assert.True(User.IsFirstKilledBoss(10005));
        Assert.False(User.IsFirstKilledBoss(10005));
        Assert.False(User.IsKilledEnemyHasFirstReward(10005));
    }

    [Fact]
    public void GiftsAreRecordedOnce()
    {
        Assert.False(User.HaveGiftReward(7));
        User.RecordHaveGiftReward(7);
        User.RecordHaveGiftReward(7);
        Assert.True(User.HaveGiftReward(7));
        // Unlike the kill count, a repeated gift record stays at 1.
        Assert.Equal(1, User.UserData.haveGiftDic[7]);
    }

    [Fact]
    public void EquippedItemsAreCountedByTheirItemQuality()
    {
        User.AddItem(22003, 0, 1);
        User.EquipItem(0, false);
        User.AddItem(21002, 0, 1);
        User.EquipItem(0, false);
        User.AddItem(25001, 0, 1);
        User.EquipItem(0, false);
        // The count takes items of at least the given quality. The three equipped items have
        // qualities 2, 1 and 0, so thresholds 0 to 3 give 3, 2, 1 and 0.
        Assert.Equal(3, User.CountEquippedOfQuality(0));
        Assert.Equal(2, User.CountEquippedOfQuality(1));
        Assert.Equal(1, User.CountEquippedOfQuality(2));
        Assert.Equal(0, User.CountEquippedOfQuality(3));
    }
}
