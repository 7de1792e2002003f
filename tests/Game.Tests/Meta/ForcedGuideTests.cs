/*
 * Checks the forced guide, a numbered run of tutorial steps whose index lives in the saved task
 * data. A test boots its own game, brings the index to a step with MoveTo, then sets the guide
 * going through a check, an added item, a restart or a plain advance. Results are read from the
 * index, the bag and a counter on the event that asks the main screen to act. MoveTo and
 * ForcedGuideToNext must not be swapped: the first passes steps in silence, the second also runs
 * the step it lands on.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;

namespace Liyuan.Game.Tests.Meta;

// Fixture steps 0 to 15: all due from the start, step 6 the dialogue "d1", step 9 waiting for chain position 99.
public sealed class ForcedGuideTests
{
    /// <summary>
    /// Goes forward only; a target at or below the current index returns at once. The steps passed
    /// on the way do not raise the main-screen event, so a counter may be added before or after the
    /// move.
    /// </summary>
    private static void MoveTo(TaskServices tasks, int step)
    {
        while (tasks.ForcedGuideIndex < step) tasks.ForcedGuideToNext_NoCheckPoitn();
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void TheReceiveItemStepGrantsTheFirstItemOnceTheGolemIsDeadAndTheBagIsEmpty(bool golemKilled, bool bagEmpty, bool granted)
    {
        using var game = TaskGame.Boot();
        var tasks = game.Tasks;
        // Called for its effect, not its answer: the kill it records is what the grant looks for.
        if (golemKilled) game.User.IsFirstBloodEnemys(TaskServices.GuideEnemyID);
        // Must come before the move. At step 0 an added item leaves the index alone, while at step
        // 5 it would advance the guide and spoil the refusal case.
        if (!bagEmpty) game.User.AddItem(22001, 0, 1);
        MoveTo(tasks, 5);
        var highlights = 0;
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, () => highlights++);

        tasks.ForcedGuideCheckPoint();

        Assert.Equal(granted, game.User.ItemDatas.Any(i => i.id == TaskServices.FirstItemID));
        // Adding the item while the step is due moves the guide on; otherwise the main screen is asked to act.
        Assert.Equal(granted ? 6 : 5, tasks.ForcedGuideIndex);
        // A grant lands on step 6, a dialogue, which does not raise this event; a refusal stays on
        // step 5 and raises it once.
        Assert.Equal(granted ? 0 : 1, highlights);
    }

    [Fact]
    public void AddingAnItemWhileTheReceiveItemStepIsDueMovesTheGuideOn()
    {
        using var game = TaskGame.Boot();
        MoveTo(game.Tasks, 5);

        // Item 22001 is not FirstItemID, so the step is met by an item the guide did not hand out,
        // and without a call to ForcedGuideCheckPoint.
        game.User.AddItem(22001, 0, 1);

        Assert.Equal(6, game.Tasks.ForcedGuideIndex);
    }

    [Fact]
    public void AStartAtTheReceiveItemStepGrantsTheFirstItemOneSecondLater()
    {
        using var first = TaskGame.Boot();
        first.User.IsFirstBloodEnemys(TaskServices.GuideEnemyID);
        MoveTo(first.Tasks, 5);
        using var game = first.Restart();

        // The two waits straddle the one-second mark: nothing at 0.9, the grant by 1.1.
        game.Seconds(0.9);
        Assert.Empty(game.User.ItemDatas);
        game.Seconds(0.2);

        Assert.Equal([TaskServices.FirstItemID], game.User.ItemDatas.Select(i => i.id));
        Assert.Equal(6, game.Tasks.ForcedGuideIndex);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void LoadingTheModuleUpToStepThreeMarksTheFirstItemGrant(int step, bool marked)
    {
        using var first = TaskGame.Boot();
        MoveTo(first.Tasks, step);
        // The text as the server holds it, written before any save could set the mark.
        first.Tasks.TaskData.isStopedForcedGuideAddItem = false;
        var saved = first.SavedModules();
        // Serialized directly, since GetDataJson sets the mark itself up to step 3 and would hide
        // what loading does.
        saved[DataModuleType.task] = DataModuleJson.Serialize(first.Tasks.TaskData);
        // Ends the first game before the second boots. The using above disposes it again on
        // leaving, so Dispose has to bear a second call.
        first.Dispose();

        using var game = TaskGame.Boot(saved: saved);

        Assert.Equal(marked, game.Tasks.TaskData.isStopedForcedGuideAddItem);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void SavingTheModuleUpToStepThreeMarksTheFirstItemGrant(int step, bool marked)
    {
        using var game = TaskGame.Boot();
        MoveTo(game.Tasks, step);
        // Cleared after the move, so that a mark found below comes from GetDataJson. It has to
        // appear both in the text and in the live data.
        game.Tasks.TaskData.isStopedForcedGuideAddItem = false;

        var json = game.Tasks.GetDataJson();

        Assert.Equal(marked, DataModuleJson.Deserialize<TaskData>(json).isStopedForcedGuideAddItem);
        Assert.Equal(marked, game.Tasks.TaskData.isStopedForcedGuideAddItem);
    }

    [Fact]
    public void ANewPlayersModuleIsMarkedForTheFirstItemGrant()
    {
        using var game = TaskGame.Boot();

        Assert.True(game.Tasks.TaskData.isStopedForcedGuideAddItem);
    }

    [Fact]
    public void AHighlightStepAsksTheMainScreenAndADialogueStepDoesNot()
    {
        using var game = TaskGame.Boot();
        var highlights = 0;
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, () => highlights++);

        MoveTo(game.Tasks, 5);
        // Goes from 5 to 6 and runs step 6, which is reported as a skipped dialogue by step and
        // id. The next advance reaches step 7, a highlight step.
        game.Tasks.ForcedGuideToNext();
        Assert.Equal(6, game.Tasks.ForcedGuideIndex);
        Assert.Equal(0, highlights);
        Assert.Equal(["6 d1"], game.SkippedDialogues());

        game.Tasks.ForcedGuideToNext();
        Assert.Equal(1, highlights);
    }

    [Fact]
    public void AStepWaitingForALaterChainPositionIsNotRun()
    {
        using var game = TaskGame.Boot();
        var highlights = 0;
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, () => highlights++);
        MoveTo(game.Tasks, 8);

        // Lands on step 9, which waits for chain position 99 while the chain still stands at 0, so
        // the step is current but not due.
        game.Tasks.ForcedGuideToNext();

        Assert.False(game.Tasks.ForcedGuideIsTirgger());
        Assert.Equal(0, highlights);
    }

    [Fact]
    public void TheForcedGuideEndsForGoodAfterItsLastStep()
    {
        using var game = TaskGame.Boot();
        using var stream = TaskGame.Count(game.Tasks.SubForcedGuideOnChangeed());
        MoveTo(game.Tasks, 15);

        game.Tasks.ForcedGuideToNext();

        Assert.False(game.Tasks.IsForcedGuideing);
        Assert.False(game.Tasks.ForcedGuideIsTirgger());
        // The 15 moves of the arrangement plus the closing advance make 16, which fits one value
        // per advance.
        Assert.Equal(16, stream.Values.Count);
        // An added item moves a due step 5 on, so it serves here as a probe that the ended guide
        // no longer reacts.
        game.User.AddItem(21002, 0, 1);
        Assert.Equal(16, game.Tasks.ForcedGuideIndex);
    }

    /// <summary>
    /// The word names the one predicate expected to hold, and an empty word means none. All five
    /// are checked in each row, so a predicate that also holds at a wrong step fails.
    /// </summary>
    [Theory]
    [InlineData(2, "reward")]
    [InlineData(4, "reward")]
    [InlineData(5, "item")]
    [InlineData(7, "equip")]
    [InlineData(8, "close")]
    [InlineData(11, "level")]
    [InlineData(14, "merge")]
    [InlineData(3, "")]
    [InlineData(0, "")]
    public void StepPredicatesNameTheStepsTheScreensWaitFor(int step, string which)
    {
        using var game = TaskGame.Boot();
        var t = game.Tasks;
        MoveTo(t, step);

        Assert.Equal(which == "reward", t.IsForcedGuideGetTaskReward());
        Assert.Equal(which == "item", t.IsForcedGuideAddItem());
        Assert.Equal(which == "equip", t.IsForcedGuideEuqipItem());
        Assert.Equal(which == "close", t.IsForcedGuideCloseBag());
        Assert.Equal(which == "level", t.IsForcedGuideLevelUpItem());
        Assert.Equal(which == "merge", t.IsForcedGuideComposite());
    }
}
