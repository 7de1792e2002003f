/*
 * Acts on the profile as play would and looks for the result in the task service's
 * completedChallenges. One challenge per kind of report is supplied at boot, so a missing entry
 * means that the report did not arrive or did not count.
 */
using Liyuan.Game.Tests.Meta;

namespace Liyuan.Game.Tests.Data;

/// <summary>The profile's task reports reaching the real task service.</summary>
public sealed class TaskProgressConnectionTests : IDisposable
{
    /// <summary>
    /// The task text depends on taskType: for 3 and 4 it is resource and amount, for 5 quality and
    /// number of items, and for 7 and 9 a single target.
    /// </summary>
    private const string Challenges = """
        [{"id":1,"day":0,"taskType":3,"task":"1;100","integral":10,"reward":"[9,10]","dec":"获得100金币"},
         {"id":2,"day":0,"taskType":4,"task":"2;50","integral":10,"reward":"[9,10]","dec":"消耗50钻石"},
         {"id":3,"day":0,"taskType":5,"task":"1;2","integral":10,"reward":"[9,10]","dec":"穿戴2件绿色装备"},
         {"id":4,"day":0,"taskType":9,"task":"2","integral":10,"reward":"[9,10]","dec":"达到2级"},
         {"id":5,"day":0,"taskType":7,"task":"1","integral":10,"reward":"[9,10]","dec":"强化1次"}]
        """;

    private readonly TaskGame game = TaskGame.Boot(new() { ["ChallengeTaskConfig"] = Challenges });

    public void Dispose() => game.Dispose();

    private bool Completed(int id) => game.Tasks.TaskData.completedChallenges.ContainsKey(id);

    [Fact]
    public void GrantsCountTowardGainTasks()
    {
        // Grants add up across calls: 60 is short of 100, and 40 more reaches it.
        game.User.AddorSubResource(1, 60);
        Assert.False(Completed(1));
        game.User.AddorSubResource(1, 40);
        Assert.True(Completed(1));
    }

    [Fact]
    public void OnlyPaymentsThatWereTakenCountTowardSpendingTasks()
    {
        // The balance is set directly, which is no grant. With 49 the payment of 50 is refused and
        // must not count; with 50 it is taken and completes the task.
        game.User.PlayerResource[2] = 49;
        Assert.False(game.User.AddorSubResource(2, -50));
        game.User.PlayerResource[2] = 50;
        Assert.False(Completed(2));
        Assert.True(game.User.AddorSubResource(2, -50));
        Assert.True(Completed(2));
    }

    [Fact]
    public void EquippingCountsEquippedItemsOfTheTasksQuality()
    {
        game.User.AddItem(22003, 0, 1);
        game.User.EquipItem(0, false);
        Assert.False(Completed(3));
        game.User.AddItem(21001, 0, 1);
        game.User.EquipItem(0, false);
        // Two items have been equipped and two are needed, yet the task stays open, so an item of
        // another quality does not count.
        Assert.False(Completed(3));
        game.User.AddItem(21002, 0, 1);
        game.User.EquipItem(0, false);
        Assert.True(Completed(3));
    }

    [Fact]
    public void ALevelGainAndALevelUpOfEquipmentAreReported()
    {
        game.User.AddorSubResource(3, 100);
        Assert.True(Completed(4));
        game.User.AddItem(21001, 0, 1);
        game.User.PlayerResource[1] = 1000;
        // The item was only added to the bag, so false picks bag position 0 rather than an
        // equipped slot; the gold set above pays for the upgrade.
        game.Launcher.Require<Liyuan.Game.Items.ItemServices>().EquipLevelUp(0, false);
        Assert.True(Completed(5));
    }
}
