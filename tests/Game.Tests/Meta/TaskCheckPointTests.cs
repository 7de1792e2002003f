/*
 * Checks how check points, each a type with two values, move task progress and which events
 * follow. The first tests hand a single task to CheckTaskIsComplete; later ones send reports
 * through TaskCheckPoint, which updates the running challenge tasks and the guide task, and the
 * last ones let real profile changes and a kill raise the reports. Several tests empty the
 * service's live list of running tasks and fill it with their own, keeping a local to read
 * progress from after a task has been removed.
 */
using System.Numerics;
using Liyuan.Game.Meta;

namespace Liyuan.Game.Tests.Meta;

public sealed class TaskCheckPointTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so progress never
    /// carries over from one case to the next.
    /// </summary>
    private readonly TaskGame game = TaskGame.Boot();

    public void Dispose() => game.Dispose();

    private TaskServices Tasks => game.Tasks;

    // type: 1 adds (handle 1), 6 takes the latest value (2), 2 adds for a matching key (3), 5 takes the latest count
    // at or above a threshold (4), 13 has an unknown handle type and adds.
    [Theory]
    [InlineData(1, new[] { 3 }, new[] { 1 }, 1, 0, new[] { 2 }, false)]
    [InlineData(1, new[] { 3 }, new[] { 1 }, 2, 0, new[] { 3 }, true)]
    [InlineData(6, new[] { 5 }, new[] { 7 }, 4, 0, new[] { 4 }, false)]
    [InlineData(6, new[] { 5 }, new[] { 2 }, 5, 0, new[] { 5 }, true)]
    [InlineData(2, new[] { 10001, 3 }, new[] { 0, 2 }, 10001, 1, new[] { 0, 3 }, true)]
    [InlineData(2, new[] { 10001, 3 }, new[] { 0, 1 }, 10001, 1, new[] { 0, 2 }, false)]
    [InlineData(2, new[] { 10001, 3 }, new[] { 0, 2 }, 10002, 5, new[] { 0, 2 }, false)]
    [InlineData(5, new[] { 2, 3 }, new[] { 0, 1 }, 2, 3, new[] { 0, 3 }, true)]
    [InlineData(5, new[] { 2, 3 }, new[] { 0, 2 }, 3, 1, new[] { 0, 1 }, false)]
    [InlineData(5, new[] { 2, 3 }, new[] { 0, 1 }, 1, 5, new[] { 0, 1 }, false)]
    [InlineData(13, new[] { 4 }, new[] { 1 }, 3, 9, new[] { 4 }, true)]
    public void ProgressFollowsTheHandleTypeOfTheCheckPoint(int type, int[] max, int[] start, int x, int y, int[] after, bool complete)
    {
        // Progress is written into the array itself, so the row's own array is cloned to keep the
        // test data as given.
        var task = new TaskConfig { id = 1, taskType = type, maxValues = max, values = (int[])start.Clone() };

        // Keyed tasks hold a key or threshold in slot 0 and the count in slot 1, so only slot 1
        // moves. For type 5 with threshold 2, a report of 2 and 3 sets the count to 3, a report of
        // 3 and 1 lowers it from 2 to 1, and a report of 1 and 5 is ignored.
        Assert.Equal(complete, Tasks.CheckTaskIsComplete(task, type, x, y));
        Assert.Equal(after, task.values);
    }

    [Fact]
    public void ACheckPointOfAnotherTypeLeavesTheTaskAlone()
    {
        // One unit would complete this task, so a report of 5 leaving it at 0 shows that the type
        // is compared first.
        var task = new TaskConfig { id = 1, taskType = 1, maxValues = [1], values = [0] };

        Assert.False(Tasks.CheckTaskIsComplete(task, 7, 5, 0));
        Assert.Equal([0], task.values);
    }

    [Fact]
    public void CopiesOfOneTaskShareTheirProgress()
    {
        var task = TaskConfig.Create(1, 1, [5]);
        // The assignment carries over the reference to the values array, so progress written
        // through either variable is seen by both.
        var copy = task;

        Tasks.CheckTaskIsComplete(copy, 1, 2, 0);

        Assert.Equal(2, task.values[0]);
    }

    [Theory]
    [InlineData(1, 2f, 5f)]
    [InlineData(6, 2f, 5f)]
    [InlineData(2, 3f, 4f)]
    [InlineData(5, 3f, 4f)]
    public void TaskValueShowsTheFirstPairForCountsAndTheSecondForKeyedTasks(int type, float value, float max)
    {
        // The two slots differ on purpose, 2 of 5 and 3 of 4, so reading the wrong one cannot
        // pass.
        var task = new TaskConfig { taskType = type, maxValues = [5, 4], values = [2, 3] };

        Tasks.GetTaskValue(task, out var v, out var m);

        Assert.Equal((value, max), (v, m));
    }

    [Fact]
    public void TwoTasksCompletingOnOneCheckPointAreBothRemovedWithOneStreamEvent()
    {
        // Fixture day 0: tasks 1 and 2 need one kill, task 3 five.
        using var stream = TaskGame.Count(Tasks.SubChallengeTaskOnComplete());

        // One kill finishes tasks 1 and 2 in the same pass. The list shrinks while it is being
        // worked through, and neither task may be skipped.
        Tasks.TaskCheckPoint(1, 1, 0);

        Assert.Equal([true], stream.Values);
        var running = Tasks.ExecuteingChallengeTasks;
        Assert.Equal([3], running.Select(t => t.id));
        Assert.Equal(1, running[0].values[0]);
        // The indexer throws on a missing key, so this also proves that the finished task was
        // entered in the map.
        Assert.False(Tasks.TaskData.completedChallenges[1]);
        Assert.False(Tasks.TaskData.completedChallenges[2]);
        Assert.True(Tasks.ChallengeTaskConfigDic[1].isCompleted);
        Assert.True(Tasks.ChallengeTaskConfigDic[2].isCompleted);
        Assert.False(Tasks.ChallengeTaskConfigDic[3].isCompleted);
    }

    [Fact]
    public void ACheckPointCompletingNothingPublishesNothing()
    {
        using var stream = TaskGame.Count(Tasks.SubChallengeTaskOnComplete());

        Tasks.TaskCheckPoint(2, 10001, 1);

        Assert.Empty(stream.Values);
    }

    [Fact]
    public void AKillRaisesTypeOneThenTypeTwoAndATaskDoneOnTheFirstIsGoneForTheSecond()
    {
        // One running task counts kills of any enemy, one counts the slime, one counts kill reports of type 2 as keys.
        var tasks = Tasks.ExecuteingChallengeTasks;
        // This is the list the service itself works on, so clearing and filling it decides what
        // the next check points reach.
        tasks.Clear();
        var anyKill = TaskConfig.Create(1, 1, [1]);
        // The id is 5 and the type 2; the last argument asks for one kill of enemy 10001.
        var slime = TaskConfig.Create(5, 2, [10001, 1]);
        tasks.Add(anyKill);
        tasks.Add(slime);
        using var stream = TaskGame.Count(Tasks.SubChallengeTaskOnComplete());

        // What the drop check raises for one kill of enemy 10001.
        Tasks.TaskCheckPoint(1, 1, 0);
        Assert.Equal([5], tasks.Select(t => t.id));
        Tasks.TaskCheckPoint(2, 10001, 1);

        Assert.Empty(tasks);
        // Two events, because the tasks finished on two separate check points; tasks finishing on
        // the same one share an event.
        Assert.Equal([true, true], stream.Values);
        // The task has left the list, but the local still refers to the same values array.
        Assert.Equal(1, anyKill.values[0]);
        Assert.Equal(1, slime.values[1]);
    }

    [Fact]
    public void TheGuideTaskAdvancesAndPublishesOnlyForItsOwnType()
    {
        // Record 0 of the fixture chain: two kills of any enemy.
        using var stream = TaskGame.Count(Tasks.SubGuideTaskOnChangeed());

        // The guide task is of type 1, so this report must neither advance it nor publish.
        Tasks.TaskCheckPoint(3, 1, 100);
        Tasks.TaskCheckPoint(1, 1, 0);
        Tasks.TaskCheckPoint(1, 1, 0);

        // The event carries whether the task is now complete: false after the first kill, true
        // after the second.
        Assert.Equal([false, true], stream.Values);
        Assert.True(Tasks.GuideTask.isComplete);
        Assert.Equal(2, Tasks.GuideTask.values[0]);
    }

    [Fact]
    public void SpendingZeroOfAResourceRaisesTypeFourWithZero()
    {
        // A task to spend 0 gold completes exactly when a type 4 report for gold arrives.
        var tasks = Tasks.ExecuteingChallengeTasks;
        tasks.Clear();
        tasks.Add(TaskConfig.Create(1, 4, [1, 0]));
        // Also needs nothing, but for resource 2. It must stay, which shows that a target of 0
        // still waits for a report with its own key.
        tasks.Add(TaskConfig.Create(2, 4, [2, 0]));

        Assert.True(game.User.AddorSubResource(1, 0));

        Assert.Equal([2], tasks.Select(t => t.id));
    }

    [Fact]
    public void ResourceGainsAndPaymentsArriveAsTypesThreeAndFour()
    {
        var tasks = Tasks.ExecuteingChallengeTasks;
        tasks.Clear();
        var gain = TaskConfig.Create(1, 3, [1, 1000]);
        var spend = TaskConfig.Create(2, 4, [1, 1000]);
        tasks.Add(gain);
        tasks.Add(spend);

        game.User.AddorSubResource(1, 300);
        // Spending is reported as a positive amount, so the type 4 task rises by 200.
        game.User.AddorSubResource(1, -200);
        // The balance is 100 by now, so this payment is refused.
        game.User.AddorSubResource(1, -5000);

        Assert.Equal(300, gain.values[1]);
        // The refused payment reports nothing.
        Assert.Equal(200, spend.values[1]);
    }

    [Fact]
    public void EquippingLevellingAndLevelUpsOfTheProfileArriveAsTypesFiveSevenAndNine()
    {
        var tasks = Tasks.ExecuteingChallengeTasks;
        tasks.Clear();
        var equip = TaskConfig.Create(1, 5, [0, 1]);
        // Asks for quality 2 or better, so equipping the quality 0 item must leave its count at 0.
        var strongEquip = TaskConfig.Create(2, 5, [2, 1]);
        var levelUp = TaskConfig.Create(3, 7, [1]);
        var level = TaskConfig.Create(4, 9, [2]);
        tasks.AddRange([equip, strongEquip, levelUp, level]);

        game.User.AddItem(21001, 0, 1);
        game.User.EquipItem(0, false);
        game.User.EquipItemLevelUp(0, true);
        // Resource 3 is experience, and 100 of it brings the profile to level 2, the value the
        // type 9 task waits for.
        game.User.AddorSubResource(3, 100);

        // The quality 0 pistol counts for the first equip task only.
        Assert.Equal([2], tasks.Select(t => t.id));
        Assert.Equal(0, strongEquip.values[1]);
        Assert.Equal(1, levelUp.values[0]);
        Assert.Equal(2, level.values[0]);
    }

    [Fact]
    public void AKillPaidByTheDropCheckReachesTheTasksAsTypeOneThenTypeTwo()
    {
        // Day 1: tasks 1 and 2 need one kill of anything, 3 five, and 5 one slime (10001); the guide task two kills.
        using var g = TaskGame.Boot(loginDay: 1, enemies: true);
        var tasks = g.Tasks;
        Assert.Equal([1, 2, 3, 5], tasks.ExecuteingChallengeTasks.Select(t => t.id));
        // Copies the ids at the moment of each event; the list itself goes on changing, so looking
        // at it afterwards would show just the final state.
        var seen = new List<int[]>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(tasks.SubChallengeTaskOnComplete(),
            _ => seen.Add(tasks.ExecuteingChallengeTasks.Select(t => t.id).ToArray()));

        g.Enemies.DropCheck(10001, new Vector3(2f, 0f, 3f));

        // The any-kill report came first (the slime task still ran), the slime report second.
        Assert.Equal([[3, 5], [3]], seen);
        Assert.Equal(1, tasks.ExecuteingChallengeTasks[0].values[0]);
        Assert.Equal(1, tasks.GuideTask.values[0]);
        Assert.False(tasks.GuideTask.isComplete);
        Assert.True(g.User.IsKilledEnemy(10001));
    }
}
