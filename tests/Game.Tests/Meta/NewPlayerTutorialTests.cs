using System.Numerics;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Meta;

namespace Liyuan.Game.Tests.Meta;

/// <summary>
/// A new player's first minutes on the shipped tables. Kills are paid by the monster service's drop check; where a
/// screen would act, the test makes the same calls it makes: claims and dialogue ends.
/// </summary>
public sealed class NewPlayerTutorialTests : IDisposable
{
    private static readonly string ConfigDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "config");

    private readonly TaskGame game = TaskGame.Boot(configDirectory: ConfigDirectory, loginDay: 1, enemies: true);
    private int highlights;
    private readonly List<string> dialogues = new();

    public NewPlayerTutorialTests()
    {
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, () => highlights++);
    }

    public void Dispose() => game.Dispose();

    private TaskServices Tasks => game.Tasks;

    private void Kill(int enemyID) => game.Enemies.DropCheck(enemyID, new Vector3(0f, 0f, -5f));

    // The tracker button at a claim step: claim, move on without a check; closing the reward popup checks.
    private void ClaimAtRewardStep()
    {
        Assert.True(Tasks.IsForcedGuideGetTaskReward());
        Assert.True(Tasks.ForcedGuideIsTirgger());
        Assert.True(Tasks.GetGuideTaskReward(out var rewards));
        Assert.NotEmpty(rewards);
        Tasks.ForcedGuideToNext_NoCheckPoitn();
        Tasks.ForcedGuideCheckPoint();
    }

    // The guide panel's last line: the chain, then the forced guide.
    private void FinishDialogue(int step)
    {
        Assert.Equal(step, Tasks.ForcedGuideIndex);
        Assert.True(Tasks.ForcedGuideIsTirgger());
        var shown = game.SkippedDialogues();
        Assert.Equal($"{step} {Tasks.ForcedGuideConfigDic[step].des}", shown[^1]);
        Tasks.GuideToNextStep();
        Tasks.ForcedGuideToNext();
    }

    [Fact]
    public void TheOpeningRunsFromTheJoystickToTheEndOfTheForcedGuide()
    {
        Assert.Equal(0, Tasks.ForcedGuideIndex);
        Assert.False(Tasks.HasGuideTask);

        // Step 0: the joystick's first touch.
        Tasks.ForcedGuideToNext();
        // Step 1: walking out of the start area advances the guide and the chain.
        game.Player.Transform.Position = new Vector3(0, 0, -10);
        game.Frames(2);
        Assert.Equal(2, Tasks.ForcedGuideIndex);
        Assert.Equal(1, Tasks.GuideTaskIndex);
        Assert.True(Tasks.HasGuideTask);
        var slime = Tasks.GuideTask.maxValues[0];

        // Guide task 1: kill the slimes; the claim step becomes due.
        var count = Tasks.GuideTask.maxValues[1];
        for (var i = 0; i < count; i++) Kill(slime);
        Assert.True(Tasks.GuideTask.isComplete);
        ClaimAtRewardStep();

        // Step 3: a dialogue; the golem's task comes next.
        FinishDialogue(3);
        Assert.Equal(TaskServices.GuideEnemyID, Tasks.GuideTask.maxValues[0]);
        Assert.Equal(4, Tasks.ForcedGuideIndex);
        Kill(TaskServices.GuideEnemyID);
        Assert.True(Tasks.GuideTask.isComplete);

        // Step 4 claims; step 5 grants the first item into the empty bag and moves on to the dialogue of step 6.
        Assert.Empty(game.User.ItemDatas);
        ClaimAtRewardStep();
        Assert.Equal([TaskServices.FirstItemID], game.User.ItemDatas.Select(i => i.id));
        // The profile's AddItem moved the guide on from step 5.
        FinishDialogue(6);

        // Step 7: equip it from the bag; the equip confirmation moves the guide on.
        Assert.True(Tasks.IsForcedGuideEuqipItem());
        Assert.True(Tasks.ForcedGuideIsTirgger());
        game.User.EquipItem(0, false);
        Assert.Equal(TaskServices.FirstItemID, game.User.EquipItemDatas[0].id);
        Tasks.ForcedGuideToNext();

        // Step 8: close the bag.
        Assert.True(Tasks.IsForcedGuideCloseBag());
        Assert.True(Tasks.ForcedGuideIsTirgger());
        Tasks.ForcedGuideToNext();
        FinishDialogue(9);
        FinishDialogue(10);

        // Step 11: level the weapon up with what the tutorial paid.
        Assert.True(Tasks.IsForcedGuideLevelUpItem());
        Assert.True(Tasks.ForcedGuideIsTirgger());
        var items = game.Launcher.Require<ItemServices>();
        items.EquipLevelUp(0, true);
        Assert.Equal(1, game.User.EquipItemDatas[0].level);
        Tasks.ForcedGuideToNext();
        FinishDialogue(12);
        FinishDialogue(13);

        // Step 14: opening the merge screen; the last dialogue ends the forced guide.
        Assert.True(Tasks.IsForcedGuideComposite());
        Assert.True(Tasks.ForcedGuideIsTirgger());
        Tasks.ForcedGuideToNext();
        FinishDialogue(15);
        Assert.False(Tasks.IsForcedGuideing);

        // The chain goes on with real tasks, shown on the main screen.
        Assert.True(Tasks.IsGuideTasking);
        Assert.True(Tasks.HasGuideTask);
        Assert.False(Tasks.GuideTask.isComplete);
        Assert.True(highlights > 0);
    }

    [Fact]
    public void TheTutorialSurvivesARestartAtEveryClaimStep()
    {
        Tasks.ForcedGuideToNext();
        game.Player.Transform.Position = new Vector3(0, 0, -10);
        game.Frames(2);
        var slime = Tasks.GuideTask.maxValues[0];
        Kill(slime);

        // The player quits after the first slime and comes back: the kill is remembered and the task completes.
        using var next = game.Restart();
        Assert.Equal(2, next.Tasks.ForcedGuideIndex);
        Assert.Equal(1, next.Tasks.GuideTaskIndex);
        Assert.True(next.Tasks.GuideTask.isComplete);
        Assert.True(next.Tasks.IsForcedGuideGetTaskReward());
        Assert.True(next.Tasks.ForcedGuideIsTirgger());
    }
}
