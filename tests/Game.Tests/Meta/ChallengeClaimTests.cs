/*
 * Tests the claiming of challenge rewards and point chests directly on the task services, without
 * a screen. A kill report completes tasks, a claim pays their points and rewards, and the points
 * in turn open the chests one after another. Order matters here: a claim before completion, or a
 * chest below its threshold, must leave the balances and counters as they were.
 */
namespace Liyuan.Game.Tests.Meta;

// Fixture: tasks 1 and 2 (one kill each) pay 30 and 20 points; chests open at 50 and 100 points.
public sealed class ChallengeClaimTests : IDisposable
{
    private readonly TaskGame game = TaskGame.Boot();

    public void Dispose() => game.Dispose();

    [Fact]
    public void AChallengeClaimBeforeCompletionGrantsNothing()
    {
        using var stream = TaskGame.Count(game.Tasks.SubChallengeTaskOnComplete());

        game.Tasks.GetChallengeTaskReward(1);

        Assert.Equal(0, game.User.ChallengeIntegral);
        // A missing key means not completed; after a claim the key holds true.
        Assert.False(game.Tasks.TaskData.completedChallenges.ContainsKey(1));
        Assert.Empty(stream.Values);
    }

    [Fact]
    public void ACompletedChallengePaysOnceAndIsMarkedClaimed()
    {
        game.Tasks.TaskCheckPoint(1, 1, 0);
        // Read after the kill, so the difference of 100 comes from the claim alone.
        var gold = game.User.CurrentMoney;
        using var stream = TaskGame.Count(game.Tasks.SubChallengeTaskOnComplete());

        game.Tasks.GetChallengeTaskReward(1);
        // The repeated claim must neither pay nor raise an event, which is why the stream below
        // holds a single value.
        game.Tasks.GetChallengeTaskReward(1);

        Assert.Equal(30, game.User.ChallengeIntegral);
        Assert.Equal(gold + 100, game.User.CurrentMoney);
        Assert.True(game.Tasks.TaskData.completedChallenges[1]);
        Assert.Equal([true], stream.Values);
    }

    [Fact]
    public void PointChestsOpenInOrderOnlyAtTheirThreshold()
    {
        game.Tasks.TaskCheckPoint(1, 1, 0);
        game.Tasks.GetChallengeTaskReward(1);
        // Task 1 gives 30 points, short of the 50 needed, so the result is null and the counter
        // stays at 0.
        Assert.Null(game.Tasks.GetChallengeIntegralReward());
        Assert.Equal(0, game.Tasks.TaskData.receiveChallengReward);

        // The one kill above completed both tasks, so this claim brings the points to 30 + 20 =
        // 50, exactly the threshold.
        game.Tasks.GetChallengeTaskReward(2);
        var gems = game.User.CurrentGam;
        Assert.Equal([[2, 5]], game.Tasks.GetChallengeIntegralReward());
        Assert.Equal(gems + 5, game.User.CurrentGam);
        // The counter is the number of chests opened and thereby also picks the next one, so
        // chests cannot be skipped.
        Assert.Equal(1, game.Tasks.TaskData.receiveChallengReward);

        // 50 points do not reach the second chest; with 100 it opens, and past the last there is nothing.
        Assert.Null(game.Tasks.GetChallengeIntegralReward());
        // Resource 9 is the challenge points; 50 + 50 reaches the second chest.
        game.User.AddorSubResource(9, 50);
        Assert.NotNull(game.Tasks.GetChallengeIntegralReward());
        game.User.AddorSubResource(9, 1000);
        Assert.Null(game.Tasks.GetChallengeIntegralReward());
        Assert.Equal(2, game.Tasks.TaskData.receiveChallengReward);
    }
}
