/*
 * Checks that the task module's saved record survives being written and read again, by a restart,
 * from the device copy, and with its map of completed challenges missing or empty. Play first
 * moves a game away from its starting state, so that a field lost on the way would show as a
 * difference. The text from GetDataJson is what gets compared or read back.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Meta;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Meta;

public sealed class TaskDataTests
{
    /// <summary>
    /// Touches the challenge tasks, the guide chain and the forced guide in one go; afterwards both
    /// guide indexes stand at 1.
    /// </summary>
    private static void Play(TaskGame game)
    {
        var t = game.Tasks;
        t.TaskCheckPoint(1, 1, 0);
        t.GetChallengeTaskReward(1);
        t.GuideToNextStep();
        t.TaskCheckPoint(2, 10001, 1);
        t.ForcedGuideToNext_NoCheckPoitn();
    }

    [Fact]
    public void TheModuleRoundTripsThroughARestartWithTheRunningTasksCopiedIn()
    {
        using var first = TaskGame.Boot();
        Play(first);
        // Read back from text, so the snapshot is separate from the live record and cannot change
        // along with it.
        var before = DataModuleJson.Deserialize<TaskData>(first.Tasks.GetDataJson());

        using var game = first.Restart();

        RecordAssert.Equal(before, game.Tasks.TaskData);
        Assert.Equal([3], before.executeingChallengeTasks.Select(t => t.id));
        Assert.Equal(1, before.executeingChallengeTasks[0].values[0]);
        RecordAssert.Equal(before.executeingChallengeTasks, game.Tasks.ExecuteingChallengeTasks);
        // The starting map holds 4 as false and the kill adds 1 and 2, which makes three;
        // collecting one reward leaves two.
        Assert.Equal(2, game.Tasks.TaskData.completedChallenges.Count(kv => kv.Key > 0 && !kv.Value));
    }

    [Fact]
    public void TheModuleTextKeepsTheDocumentedFieldsInOrder()
    {
        using var game = TaskGame.Boot();

        var json = game.Tasks.GetDataJson();

        // Names and order of the saved fields are compared as text, odd spellings included, so
        // renaming a field in TaskData fails here. Only the two ends are compared, leaving the
        // later running tasks unchecked.
        Assert.StartsWith(
            """{"receiveChallengReward":0,"completedChallenges":{"0":true,"4":false},"executeingChallengeTasks":[{"id":1,"taskType":1,"maxValues":[1],"values":[0],"isComplete":false},""",
            json);
        Assert.EndsWith(
            ""","guideTask":{"id":0,"taskType":1,"maxValues":[2],"values":[0],"isComplete":false},"isGuideTasking":true,"guideTaskIndex":0,"isForcedGuideing":true,"forcedGuideIndex":0,"isStopedForcedGuideAddItem":true}""",
            json);
    }

    [Theory]
    [InlineData("""{"receiveChallengReward":2,"completedChallenges":{},"executeingChallengeTasks":[],"guideTask":{"id":0,"taskType":-1,"maxValues":[],"values":[],"isComplete":false},"isGuideTasking":true,"guideTaskIndex":7,"isForcedGuideing":false,"forcedGuideIndex":16,"isStopedForcedGuideAddItem":true}""")]
    [InlineData("""{"receiveChallengReward":2,"executeingChallengeTasks":[],"guideTask":{"id":0,"taskType":-1,"maxValues":[],"values":[],"isComplete":false},"isGuideTasking":true,"guideTaskIndex":7,"isForcedGuideing":false,"forcedGuideIndex":16,"isStopedForcedGuideAddItem":true}""")]
    public void AMissingOrEmptyCompletedMapIsRebuiltWithItsPlaceholder(string saved)
    {
        // With an empty challenge table no task can add an entry, so the map holds nothing but its
        // placeholder.
        using var game = TaskGame.Boot(new() { ["ChallengeTaskConfig"] = "[]" }, new() { [DataModuleType.task] = saved });

        Assert.Equal(new Dictionary<int, bool> { [0] = true }, game.Tasks.TaskData.completedChallenges);
        // The saved 2 shows that the record was loaded and completed, not replaced by a new one.
        Assert.Equal(2, game.Tasks.TaskData.receiveChallengReward);
    }

    [Fact]
    public void TheSavedDeviceCopyIsReadBackWhenTheServerHasNone()
    {
        using var store = new TempStore();
        using var first = TaskGame.Boot();
        Play(first);
        // Attached after the play, so the store receives its task data from the explicit save
        // below.
        first.Net.LocalStore = store.Store;
        first.Tasks.SaveTaskData();
        Assert.True(store.Store.Save());
        var saved = first.Tasks.GetDataJson();
        // Closed before the store is reopened. The using declaration disposes it again at the end,
        // so Dispose has to accept a second call.
        first.Dispose();

        // No module text is passed in, so the played state can come from the reopened store alone.
        using var game = TaskGame.Boot(store: store.Reopen());

        Assert.Equal(saved, game.Tasks.GetDataJson());
        Assert.Equal(1, game.Tasks.GuideTaskIndex);
        Assert.Equal(1, game.Tasks.ForcedGuideIndex);
    }
}
