/*
 * Boots the game twice on one temporary directory and compares the first login day's challenges
 * before and after the restart, reading them through the task service of whichever run is current.
 */
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;
using Liyuan.Game.Online;
using Xunit;

namespace Liyuan.Integration.Tests.App;

[Collection(nameof(GameStatics))]
public sealed class TaskBootTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-tasks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on each access, so after the restart it gives the current launcher's service.
    /// </summary>
    private static TaskServices Tasks
    {
        get
        {
            Assert.True(GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks));
            return tasks;
        }
    }

    [Fact]
    public void TheFirstLoginDayOffersTheFirstDaysChallengesAndTheirStateSurvivesARestart()
    {
        var first = new OnlineBootTests.Run(root);
        Assert.Equal(1, NetWorkScript.Ins.LoginDay);
        var dayOne = Tasks.ChallengeTaskConfigDic.Values.Where(c => c.day == 1).Select(c => c.id).ToHashSet();
        Assert.NotEmpty(dayOne);
        // The first day's login task completed at start; the others of that day run; later days wait.
        var loginTasks = Tasks.ChallengeTaskConfigDic.Values.Where(c => c.day == 1 && c.taskType == 6).Select(c => c.id).ToList();
        // Assert.All passes on an empty list, so this keeps the next check from passing without
        // testing anything.
        Assert.NotEmpty(loginTasks);
        // A completed challenge has an entry holding false; it is not missing.
        Assert.All(loginTasks, id => Assert.False(Tasks.TaskData.completedChallenges[id]));
        var running = Tasks.ExecuteingChallengeTasks.Select(t => t.id).ToHashSet();
        // Set equality also fails if a later day's challenge is already running.
        Assert.Equal(dayOne.Except(loginTasks).ToHashSet(), running);
        first.Close();

        var second = new OnlineBootTests.Run(root);
        Assert.All(loginTasks, id => Assert.False(Tasks.TaskData.completedChallenges[id]));
        Assert.Equal(running, Tasks.ExecuteingChallengeTasks.Select(t => t.id).ToHashSet());
        second.Close();
    }
}
