/*
 * Boots a complete game on fixture tables and checks what the task service does around a start:
 * which challenge tasks it offers for a login day, where the guide task and the forced guide
 * stand, and which watch or timer is running. Game time passes only when a test asks for frames or
 * seconds, so each assertion describes a known moment after the boot. Tests about a returning
 * player prepare progress in one game and call Restart, which takes the saved modules, disposes
 * that game and boots the next from them. After that call only the new game may be used, and
 * disposal has to bear a second call when the first variable leaves scope.
 */
using System.Numerics;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.Meta;

public sealed class TaskStartTests
{
    [Fact]
    public void TheFirstStartOfNewDataOffersTodaysTasksRaisesTheLoginDayAndSetsTheGuideTaskFromRecordZero()
    {
        using var game = TaskGame.Boot();
        var tasks = game.Tasks;

        // Day 0 tasks 1 to 3 run; task 4 (log in on day 0) was completed by the start's check point; day 1 waits.
        Assert.Equal([1, 2, 3], tasks.ExecuteingChallengeTasks.Select(t => t.id));
        // Completion shows in the presence of an entry, whose value is still false here; task 5
        // has no entry at all, hence the different check below.
        Assert.False(tasks.TaskData.completedChallenges[4]);
        Assert.False(tasks.TaskData.completedChallenges.ContainsKey(5));
        Assert.True(tasks.IsGuideTasking);
        Assert.True(tasks.IsForcedGuideing);
        Assert.Equal(0, tasks.GuideTask.id);
        Assert.Equal(1, tasks.GuideTask.taskType);
        // The target comes from the text "2" of guide record 0.
        Assert.Equal([2], tasks.GuideTask.maxValues);
        Assert.Equal([0], tasks.GuideTask.values);
        Assert.False(tasks.GuideTask.isComplete);
    }

    [Fact]
    public void WalkingOutOfTheStartAreaAdvancesTheForcedGuideAndTheChainOnce()
    {
        using var game = TaskGame.Boot();
        var tasks = game.Tasks;
        using var forced = TaskGame.Count(tasks.SubForcedGuideOnChangeed());
        using var index = TaskGame.Count(tasks.SubGuideTaskIndexOnChangeed());

        // The player starts at z −28, so −18 is exactly 10 away and must still count as inside;
        // −17.9 below is the first position past the limit.
        game.Player.Transform.Position = new Vector3(0, 0, -18f);
        game.Frames(5);
        Assert.Equal(0, tasks.ForcedGuideIndex);

        game.Player.Transform.Position = new Vector3(0, 0, -17.9f);
        game.Frames(1);
        Assert.Equal(1, tasks.ForcedGuideIndex);
        Assert.Equal(1, tasks.GuideTaskIndex);
        Assert.Equal(1, tasks.GuideTask.id);

        // The watch ended with the walk-out.
        game.Player.Transform.Position = new Vector3(0, 0, 0);
        game.Frames(5);
        Assert.Equal(1, tasks.ForcedGuideIndex);
        Assert.Equal(1, tasks.GuideTaskIndex);
        // One value per stream shows two things: subscribing delivers no current value, and the
        // second move outside raised nothing further.
        Assert.Equal([true], forced.Values);
        Assert.Equal([true], index.Values);
    }

    [Fact]
    public void TheCurrentStepIsCheckedOneSecondAfterTheStart()
    {
        using var game = TaskGame.Boot();
        var raised = 0;
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, () => raised++);

        // The two waits bracket the second, 0.9 and then 1.1 in total; the 3 seconds after them
        // show that the check does not repeat.
        game.Seconds(0.9);
        Assert.Equal(0, raised);
        game.Seconds(0.2);
        Assert.Equal(1, raised);
        game.Seconds(3);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AReturningPlayerPastTheOpeningGetsNoWalkWatch()
    {
        using var first = TaskGame.Boot();
        // These calls move only the forced guide, to step 2. A walk-out would advance both
        // indexes, so the guide task index still being 0 at the end also shows that no watch ran.
        first.Tasks.ForcedGuideToNext_NoCheckPoitn();
        first.Tasks.ForcedGuideToNext_NoCheckPoitn();
        using var game = first.Restart();

        game.Player.Transform.Position = new Vector3(0, 0, 0);
        game.Frames(3);

        Assert.Equal(2, game.Tasks.ForcedGuideIndex);
        Assert.Equal(0, game.Tasks.GuideTaskIndex);
    }

    [Fact]
    public void AtTheCloseBagStepTheStartMovesOnAfterOneSecond()
    {
        using var first = TaskGame.Boot();
        for (var i = 0; i < 8; i++) first.Tasks.ForcedGuideToNext_NoCheckPoitn();
        using var game = first.Restart();
        Assert.Equal(8, game.Tasks.ForcedGuideIndex);

        game.Seconds(0.9);
        Assert.Equal(8, game.Tasks.ForcedGuideIndex);
        game.Seconds(0.2);
        Assert.Equal(9, game.Tasks.ForcedGuideIndex);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ChallengeTasksAreOfferedFromTheirDayOn(int loginDay, bool offered)
    {
        // Task 5 is offered from day 1.
        using var game = TaskGame.Boot();

        // The boot has already loaded day 0, so this second load has to add to a running list; the
        // day is passed directly rather than taken from the backend.
        game.Tasks.LoadExecuteingTask(loginDay);

        Assert.Equal(offered, game.Tasks.ExecuteingChallengeTasks.Any(t => t.id == 5));
    }

    [Fact]
    public void ARunningTaskKeepsItsSavedTargetsAndACompletedOneIsNotOfferedAgain()
    {
        using var first = TaskGame.Boot();
        // One count of type 1 reaches tasks 1, 2 and 3 together: the first two need 1 and
        // complete, the third stands at 1 of 5.
        first.Tasks.TaskCheckPoint(1, 1, 0);
        // Task 3 now needs 5 kills in the table, but it runs with the targets it was given.
        var changed = TaskGame.ChallengeText.Replace("\"task\":\"5\"", "\"task\":\"50\"");
        // The closing quote in the replaced text limits the change to task 3. Tables not passed
        // here come from the fixtures again.
        using var game = first.Restart(new() { ["ChallengeTaskConfig"] = changed });

        var running = game.Tasks.ExecuteingChallengeTasks;
        Assert.Equal([3], running.Select(t => t.id));
        Assert.Equal([5], running[0].maxValues);
        Assert.Equal(1, running[0].values[0]);
        Assert.True(game.Tasks.ChallengeTaskConfigDic[1].isCompleted);
    }

    [Fact]
    public void ANewLevelOrBuildingTaskWhoseConditionHoldsIsCompletedWhenOffered()
    {
        // Day 1 brings a building task on the home (unlocked from the start) followed by a level task.
        var table = """
            [{"id":1,"day":1,"taskType":12,"task":"101;1","integral":10,"reward":"[9,10]","dec":"家园"},
             {"id":2,"day":1,"taskType":9,"task":"1","integral":10,"reward":"[9,10]","dec":"等级1"},
             {"id":3,"day":1,"taskType":9,"task":"4","integral":10,"reward":"[9,10]","dec":"等级4"}]
            """;
        using var game = TaskGame.Boot(new() { ["ChallengeTaskConfig"] = table });

        game.Tasks.LoadExecuteingTask(1);

        Assert.Equal([3], game.Tasks.ExecuteingChallengeTasks.Select(t => t.id));
        // Progress starts from the player's present level, 1 of 4, not from zero.
        Assert.Equal(1, game.Tasks.ExecuteingChallengeTasks[0].values[0]);
        Assert.False(game.Tasks.TaskData.completedChallenges[1]);
        Assert.False(game.Tasks.TaskData.completedChallenges[2]);
    }

    [Fact]
    public void TheWalkWatchFollowsTheSceneManagersPlayerNotAnyObjectTaggedPlayer()
    {
        using var game = TaskGame.Boot();
        var tasks = game.Tasks;
        // The manager's player is another node than the tagged fixture object, which stays at the start.
        var own = game.Game.Scene.CreateObject("OwnPlayer").Transform;
        // Placed at the start before the manager receives it, so that no frame can see this player
        // outside the area.
        own.Position = new Vector3(0, 0, -28);
        game.Launcher.Require<GameManager>().playerTransform = own;

        game.Player.Transform.Position = new Vector3(0, 0, 0);
        game.Frames(3);
        Assert.Equal(0, tasks.ForcedGuideIndex);

        own.Position = new Vector3(0, 0, -10);
        game.Frames(1);
        Assert.Equal(1, tasks.ForcedGuideIndex);
        Assert.Equal(1, tasks.GuideTaskIndex);
    }

    /// <summary>
    /// Day 2 shows that a task stays on offer after its own day, even for a player whose first
    /// start comes later.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void TheStartOffersTheTasksOfTheBackendsLoginDay(int loginDay, bool offered)
    {
        // Task 5 is offered from day 1.
        using var game = TaskGame.Boot(loginDay: loginDay);

        Assert.Equal(offered, game.Tasks.ExecuteingChallengeTasks.Any(t => t.id == 5));
    }

    [Fact]
    public void TheStartReportsTheBackendsLoginDayToTheLoginTask()
    {
        // Log in on three days; the progress is the latest day count, and a later start completes it.
        var table = """[{"id":1,"day":1,"taskType":6,"task":"3","integral":10,"reward":"[9,10]","dec":"登录3天"}]""";
        using var first = TaskGame.Boot(new() { ["ChallengeTaskConfig"] = table }, loginDay: 2);
        // A single start gives 2, so the progress is the backend's day count and not the number of
        // starts.
        Assert.Equal([2], first.Tasks.ExecuteingChallengeTasks.Single().values);

        // The table has to be passed again, because Restart carries over the config folder, the
        // enemies flag and the login day but no replaced tables. Day 3 then meets the target of 3.
        using var game = first.Restart(new() { ["ChallengeTaskConfig"] = table }, nextLoginDay: 3);

        Assert.Empty(game.Tasks.ExecuteingChallengeTasks);
        Assert.False(game.Tasks.TaskData.completedChallenges[1]);
    }
}
