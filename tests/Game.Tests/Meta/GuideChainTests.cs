/*
 * Checks the guide chain, a list of tasks done one after another, with the current position and
 * the current task's counts kept in the saved task data. Advance pushes the chain on without
 * finishing its tasks, TaskCheckPoint reports progress, and GetGuideTaskReward pays a finished
 * task and moves on. Several tasks can be complete without new progress, from an earlier kill, the
 * player's level or an unlocked building. Some of those checks run when the task is reached and
 * one at game start, which is why certain tests restart the game and others do not.
 */
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Meta;

// Fixture chain: 0 two kills, 1 two slimes (10001), 2 no task, 3 the golem (19999), 4 level 2, 5 the home (101),
// 6 three kills for an item, 7 no task.
public sealed class GuideChainTests
{
    /// <summary>
    /// Must match the logged text exactly. One test looks for its absence, and that test would go
    /// on passing if this copy fell out of step with the log.
    /// </summary>
    private const string ChangedLog = "任务配置被改变了 将重新赋予新任务";

    /// <summary>
    /// Moves on whether or not the current task is complete, and may ask for more steps than the
    /// chain has; the extra calls leave the index at the end.
    /// </summary>
    private static void Advance(TaskGame game, int steps)
    {
        for (var i = 0; i < steps; i++) game.Tasks.GuideToNextStep();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheIndexOneKillTaskIsCompleteAtStartWhenItsEnemyWasAlreadyKilled(bool killed)
    {
        using var first = TaskGame.Boot();
        Advance(first, 1);
        // Recorded after position 1 is reached and without a TaskCheckPoint call, so the
        // completion found after the restart comes from the check at start.
        if (killed) first.User.IsFirstBloodEnemys(10001);

        using var game = first.Restart();

        Assert.Equal(1, game.Tasks.GuideTaskIndex);
        Assert.Equal(killed, game.Tasks.GuideTask.isComplete);
    }

    [Fact]
    public void ACompletedIndexOneKillTaskKeepsItsCountAcrossRestarts()
    {
        using var first = TaskGame.Boot();
        Advance(first, 1);
        first.User.IsFirstBloodEnemys(10001);
        // Three reports against a target of two: the count goes on to 3 after completion. It sits
        // in values[1], because slot 0 of the pair belongs to the enemy id 10001 and its value
        // stays 0.
        for (var i = 0; i < 3; i++) first.Tasks.TaskCheckPoint(2, 10001, 1);
        Assert.True(first.Tasks.GuideTask.isComplete);
        Assert.Equal([0, 3], first.Tasks.GuideTask.values);

        // The kill record could complete the task anew at each start, so two restarts show that
        // this does not overwrite the saved count.
        using var second = first.Restart();
        using var third = second.Restart();

        Assert.True(third.Tasks.GuideTask.isComplete);
        Assert.Equal([0, 3], third.Tasks.GuideTask.values);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheIndexThreeKillTaskIsCompleteWhenReachedIfItsEnemyWasAlreadyKilled(bool killed)
    {
        using var game = TaskGame.Boot();
        if (killed) game.User.IsFirstBloodEnemys(19999);

        // No restart here, unlike at position 1: the kill record is consulted as the chain arrives
        // at position 3.
        Advance(game, 3);

        Assert.Equal(3, game.Tasks.GuideTask.id);
        Assert.Equal(killed, game.Tasks.GuideTask.isComplete);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void ALevelTaskTakesThePlayersLevelWhenReached(int experience, bool complete)
    {
        using var game = TaskGame.Boot();
        // 100 experience passes the first threshold: level 2.
        game.User.AddorSubResource(3, experience);

        Advance(game, 4);

        Assert.Equal(9, game.Tasks.GuideTask.taskType);
        // A level task holds the level itself, not a count of level-ups, and does so even when it
        // falls short of the required 2.
        Assert.Equal(game.User.CurrentLevel, game.Tasks.GuideTask.values[0]);
        Assert.Equal(complete, game.Tasks.GuideTask.isComplete);
    }

    [Fact]
    public void ABuildingTaskForAnUnlockedBuildingIsCompleteWhenReached()
    {
        using var game = TaskGame.Boot();
        using var stream = TaskGame.Count(game.Tasks.SubGuideTaskOnChangeed());

        // Nothing is unlocked by the test itself; the home is already there in a newly booted
        // game.
        Advance(game, 5);

        Assert.Equal(12, game.Tasks.GuideTask.taskType);
        Assert.True(game.Tasks.GuideTask.isComplete);
        Assert.True(stream.Values[^1]);
    }

    [Fact]
    public void ASavedGuideTaskWhoseRecordChangedIsReplacedAndLogged()
    {
        using var first = TaskGame.Boot();
        Advance(first, 1);
        first.Tasks.TaskCheckPoint(2, 10001, 1);
        first.Tasks.TaskCheckPoint(2, 10001, 1);
        Assert.True(first.Tasks.GuideTask.isComplete);
        // Raises the target from 2 to 5 kills. Replace returns the text unchanged when it finds no
        // match, so this literal has to follow the fixture's spelling; the maxValues check below
        // catches a miss.
        var changed = TaskGame.GuideText.Replace("\"task\":\"10001;2\"", "\"task\":\"10001;5\"");

        using var game = first.Restart(new() { ["GuideTaskConfig"] = changed });

        var task = game.Tasks.GuideTask;
        Assert.Equal([10001, 5], task.maxValues);
        // The replacement takes the new target and empty counts, yet it is complete at 0 of 5, as
        // the saved task was before the restart.
        Assert.Equal([0, 0], task.values);
        Assert.True(task.isComplete);
        Assert.Equal(1, game.Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message == ChangedLog));
    }

    [Fact]
    public void AnUnchangedSavedGuideTaskKeepsItsProgress()
    {
        using var first = TaskGame.Boot();
        Advance(first, 1);
        first.Tasks.TaskCheckPoint(2, 10001, 1);

        using var game = first.Restart();

        // One kill of two survives. Progress is kept as long as the saved task still matches its
        // record.
        Assert.Equal([0, 1], game.Tasks.GuideTask.values);
        Assert.DoesNotContain(game.Logs.Lines, l => l.Message == ChangedLog);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AdvancingTheChainSendsTheAnalyticsPointForNewPlayersOnly(bool restarted, bool sent)
    {
        using var first = TaskGame.Boot();
        var game = restarted ? first.Restart() : first;

        Advance(game, 2);

        // Without an SDK bridge a point is written as a debug line, and these lines are compared
        // without the prefix. Two advances from position 0 report 0 and 1, the positions left
        // behind, and not position 2.
        var points = game.DebugLines("SDK 桥接不存在 跳过打点: ");
        string[] expected = sent ? ["task_id_0_point 任务打点0", "task_id_1_point 任务打点1"] : [];
        Assert.Equal(expected, points);
        // Without a restart this is the same object as first, which its own using already
        // disposes.
        if (restarted) game.Dispose();
    }

    [Fact]
    public void TheAnalyticsPointGoesThroughTheSdkBridge()
    {
        using var game = TaskGame.Boot();
        var analytics = new Liyuan.Game.Online.AnalyticsStandIn(game.Game.Host, game.Logs.CreateLogger("Analytics"));
        var sdk = game.Game.Scene.CreateObject("SdkManager").AddComponent(new Liyuan.Game.Online.SdkManager
        {
            showLog = true, Logger = game.Logs.CreateLogger("SdkManager"), Analytics = analytics,
        });
        // Has to be in place before the chain advances, otherwise the points take the debug-line
        // route.
        game.Launcher.sdkManager = sdk;

        Advance(game, 2);

        Assert.Equal(2, analytics.Queued);
        string[] expected = ["统计事件 task_id_0_point 任务打点0", "统计事件 task_id_1_point 任务打点1"];
        Assert.Equal(expected, game.Logs.Lines.Where(l => l.Message.StartsWith("统计事件 ", StringComparison.Ordinal)).Select(l => l.Message));
        Assert.Empty(game.DebugLines("SDK 桥接不存在 跳过打点: "));
    }

    [Fact]
    public void TheChainStopsForGoodAfterItsLastRecord()
    {
        using var game = TaskGame.Boot();
        using var stream = TaskGame.Count(game.Tasks.SubGuideTaskOnChangeed());

        // Ten advances on eight records, so the last two meet a chain that has already ended.
        Advance(game, 10);

        Assert.Equal(8, game.Tasks.GuideTaskIndex);
        Assert.False(game.Tasks.IsGuideTasking);
        // After the end GuideTask is still an object that can be read; type -1 stands for no task.
        Assert.Equal(-1, game.Tasks.GuideTask.taskType);
        Assert.False(game.Tasks.HasGuideTask);
        Assert.False(stream.Values[^1]);
    }

    [Fact]
    public void AGuideClaimBeforeCompletionIsRefusedAndGrantsNothing()
    {
        using var game = TaskGame.Boot();
        // One kill of the two required, so the refused claim is for a task that is under way and
        // not for an untouched one.
        game.Tasks.TaskCheckPoint(1, 1, 0);
        var gold = game.User.CurrentMoney;

        Assert.False(game.Tasks.GetGuideTaskReward(out var rewards));

        // A refused claim hands back an empty list, not null.
        Assert.Empty(rewards);
        Assert.Equal(gold, game.User.CurrentMoney);
        Assert.Equal(0, game.Tasks.GuideTaskIndex);
    }

    [Fact]
    public void ACompletedGuideTaskPaysOnceAndMovesTheChainOn()
    {
        using var game = TaskGame.Boot();
        Advance(game, 1);
        game.Tasks.TaskCheckPoint(2, 10001, 1);
        game.Tasks.TaskCheckPoint(2, 10001, 1);
        var gold = game.User.CurrentMoney;

        Assert.True(game.Tasks.GetGuideTaskReward(out var rewards));
        // A reward is an id and an amount; id 1 is gold, as the rise of 20 in CurrentMoney shows.
        Assert.Equal([[1, 20]], rewards);
        Assert.Equal(gold + 20, game.User.CurrentMoney);
        Assert.Equal(2, game.Tasks.GuideTaskIndex);

        // Position 2 has no task; the claimed task's flag must not pay again.
        Assert.False(game.Tasks.GetGuideTaskReward(out _));
        Assert.Equal(gold + 20, game.User.CurrentMoney);
        Assert.Equal(2, game.Tasks.GuideTaskIndex);
    }
}
