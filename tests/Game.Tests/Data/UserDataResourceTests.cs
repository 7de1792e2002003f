/*
 * Checks AddorSubResource, which takes gains and payments of currencies, experience, bag items and
 * skins and returns whether the change was accepted. Besides the balance, the tests watch three
 * side effects: the change streams, the feedback queue of gains and the task reports. A report
 * reads as kind, id and amount, with kind 3 for a gain and 4 for spending. Starting balances are
 * written straight into PlayerResource, which triggers none of these, so the assertions see only
 * the call under test.
 */
using Liyuan.Game.Data;
using R3;

namespace Liyuan.Game.Tests.Data;

public sealed class UserDataResourceTests : IDisposable
{
    private readonly DataGame game = DataGame.Boot();
    private readonly List<string> streams = new();
    private readonly CompositeDisposable subscriptions = new();

    /// <summary>
    /// Each stream adds its own tag to one list, so a test can show that the other streams stayed
    /// silent.
    /// </summary>
    public UserDataResourceTests()
    {
        var user = game.User;
        user.SubUserMoneyOnChangeed().Subscribe(_ => streams.Add("money")).AddTo(subscriptions);
        user.SubUserGamOnChangeed().Subscribe(_ => streams.Add("gam")).AddTo(subscriptions);
        user.SubUserExpOnChangeed().Subscribe(_ => streams.Add("exp")).AddTo(subscriptions);
        user.SubUserLevelOnChangeed().Subscribe(_ => streams.Add("level")).AddTo(subscriptions);
        user.SubItemDataOnChangeed().Subscribe(v => streams.Add("item:" + v)).AddTo(subscriptions);
    }

    public void Dispose()
    {
        subscriptions.Dispose();
        game.Dispose();
    }

    private UserDataServices User => game.User;

    [Fact]
    public void PaymentLargerThanBalanceIsRefused()
    {
        User.PlayerResource[1] = 99;
        Assert.False(User.AddorSubResource(1, -100));
        Assert.Equal(99, User.CurrentMoney);
        // A refused payment still raises the money stream, although the balance is unchanged and
        // neither a report nor a queue entry follows.
        Assert.Equal(["money"], streams);
        Assert.Empty(game.TaskReports());
        Assert.Empty(User.ResouceFeedbackQueue);
    }

    [Fact]
    public void PaymentOfTheWholeBalanceIsTakenAndReportedAsSpending()
    {
        User.PlayerResource[1] = 99;
        Assert.True(User.AddorSubResource(1, -99));
        Assert.Equal(0, User.CurrentMoney);
        Assert.Equal(["money"], streams);
        // The payment of -99 is reported as the positive amount 99.
        Assert.Equal(["4 1 99"], game.TaskReports());
    }

    /// <summary>
    /// None of the subscribed streams belongs to resource 4, so its grant shows up only in the
    /// balance, the queue and the report.
    /// </summary>
    [Theory]
    [InlineData(1, "money")]
    [InlineData(2, "gam")]
    [InlineData(4, null)]
    public void AGrantRaisesOnlyItsResourcesStreamQueuesTheGainAndReportsIt(int id, string? stream)
    {
        Assert.True(User.AddorSubResource(id, 50));
        Assert.Equal(50, User.PlayerResource[id]);
        Assert.Equal(stream is null ? [] : [stream], streams);
        Assert.Equal([new ResouceFeedbackData(id, 50)], User.ResouceFeedbackQueue);
        Assert.Equal([$"3 {id} 50"], game.TaskReports());
    }

    [Fact]
    public void SpendingNothingReportsSpendingOfZero()
    {
        // Zero is handled as a payment: it is reported with kind 4 and queues no gain.
        Assert.True(User.AddorSubResource(2, 0));
        Assert.Equal(["4 2 0"], game.TaskReports());
        Assert.Empty(User.ResouceFeedbackQueue);
    }

    [Fact]
    public void GrantsAboveTheCapAreIgnoredSilently()
    {
        User.PlayerResource[1] = 9_999_999_999;
        // The return value is true although nothing was added, so callers cannot tell an ignored
        // grant from a credited one.
        Assert.True(User.AddorSubResource(1, 5));
        Assert.Equal(9_999_999_999, User.CurrentMoney);
        Assert.Empty(streams);
        Assert.Empty(game.TaskReports());
        Assert.Empty(User.ResouceFeedbackQueue);
    }

    [Fact]
    public void AGrantAtTheCapItselfStillLands()
    {
        // The cap is checked against the balance before the grant. One below the blocked balance,
        // the whole 5 is added and the result overshoots to 10,000,000,003.
        User.PlayerResource[1] = 9_999_999_998;
        Assert.True(User.AddorSubResource(1, 5));
        Assert.Equal(10_000_000_003, User.CurrentMoney);
    }

    [Fact]
    public void PaymentsAboveTheCapAreStillTaken()
    {
        User.PlayerResource[2] = 9_999_999_999;
        // The cap holds back only gains, so spending from a full balance goes through as usual.
        Assert.True(User.AddorSubResource(2, -9));
        Assert.Equal(9_999_999_990, User.CurrentGam);
        Assert.Equal(["4 2 9"], game.TaskReports());
    }

    [Fact]
    public void GrantingAnItemIdAddsThatManyBagEntriesWithOneItemEvent()
    {
        Assert.True(User.AddorSubResource(22001, 3));
        // Three items become three separate entries and not one stack, yet the item stream fires
        // once.
        Assert.Equal(3, User.ItemDatas.Count);
        Assert.All(User.ItemDatas, e => Assert.Equal(new UserItemData(22001, 0, 2, 0, 3), e));
        Assert.Equal(["item:True"], streams);
        Assert.Equal(["3 22001 3"], game.TaskReports());
    }

    [Fact]
    public void PayingWithABagItemIsRefusedAndNothingIsReported()
    {
        User.AddItem(22001, 0, 1);
        // Bag items cannot be paid by id through this method, so the entry stays and no spending
        // is reported.
        Assert.False(User.AddorSubResource(22001, -1));
        Assert.Single(User.ItemDatas);
        Assert.Empty(game.TaskReports());
    }

    [Fact]
    public void GrantingASkinIdAddsToItsCount()
    {
        Assert.True(User.AddorSubResource(50001, 1));
        Assert.Equal(1, User.SkinDic[50001]);
        // A skin id must be told apart from an item id, or the grant would end up in the bag.
        Assert.Empty(User.ItemDatas);
        Assert.Equal(["3 50001 1"], game.TaskReports());
    }

    [Fact]
    public void ExperienceFromAWorldDropIsCreditedAtOnceWhileGoldWaitsForAPickUp()
    {
        // Experience is credited at once even when a world position is given.
        User.AddorSubResource(3, 40, new System.Numerics.Vector3(1, 0, 2));
        User.AddorSubResource(1, 40, new System.Numerics.Vector3(1, 0, 2));
        Assert.Equal(40, User.CurrentExp);
        Assert.Equal(0, User.CurrentMoney);
        // Gold with a position becomes a pickup, which needs the object pool manager. None exists
        // in this setup, so the drop is skipped with a log line naming id 1 and amount 40.
        Assert.Contains(game.Logs.Lines, l => l.Message.StartsWith("对象池管理器不存在 跳过掉落物: 1 40", StringComparison.Ordinal));
    }
}
