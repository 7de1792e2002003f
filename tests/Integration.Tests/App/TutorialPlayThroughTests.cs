using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Game.Data;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;
using Xunit;
using Xunit.Abstractions;
using static Liyuan.Integration.Tests.App.PlayThroughTests;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// A brand-new profile plays the forced tutorial with the shipped tables against the in-process backend, by input
/// alone: the pointer on the stick and the first steer, the walk out, the camp's kills, each claim on the tracker where
/// the overlay points, each dialogue read line by line with "next", the first equipment, and on through the steps the
/// game's screens highlight, until the tutorial gate opens.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class TutorialPlayThroughTests(ITestOutputHelper output) : IDisposable
{
    private const int CampMonster = 10001;

    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private static Vector2 Centre(Liyuan.Engine.Core.Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void ANewPlayerPlaysTheForcedTutorialByInputUntilTheGateOpens()
    {
        var log = new RecordingLoggerFactory();
        var run = new OnlineBootTests.Run(root, log);
        var ui = Manager<UIManager>();
        var gm = Manager<GameManager>();
        var tasks = Service<TaskServices>();
        var user = run.User;
        var player = gm.player!;
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        var main = ui.GetWindows<UI_Main>()!;
        Assert.True(gm.guideDoor!.ActiveSelf, "the tutorial gate is open at the start");

        // Step 0: the overlay points at the stick, clear, without taking its taps.
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Guide>() is { isOpening: true }, 30));
        var guide = ui.GetWindows<UI_Guide>()!;
        Assert.Same(main.joystickRoot!.joystick, guide.Target);
        Assert.Equal(0f, guide.mask.Color.A);
        Frames(run, 40);
        Assert.Equal(UI_Guide.Guide_2, guide.pointerAnimation);
        var stick = Centre(main.joystickRoot.joystick.ScreenRect);
        run.Backend.MoveMouse(stick);
        run.Backend.ButtonDown();
        for (var i = 1; i <= 10; i++)
        {
            run.Backend.MoveMouse(stick - new Vector2(0, 5 * i));
            run.Frame();
        }
        run.Backend.ButtonUp();
        run.Frame();
        Assert.False(guide.isOpening);
        Assert.Equal(1, tasks.ForcedGuideIndex);

        // Steps 0-1: walk out of the start.
        run.Backend.KeyDown(Key.W);
        Assert.True(RunUntil(run, () => tasks.ForcedGuideIndex == 2, 60 * 12), $"the walk-out stopped at {player.Transform.Position}");
        run.Backend.KeyUp(Key.W);
        Assert.Equal(1, tasks.GuideTaskIndex);

        // Step 2: the camp's kills complete the guide task; the overlay points at the tracker's claim.
        Hunt(run, gm, CampMonster, () => guide.isOpening);
        ClaimOnTracker(run, ui, main, guide, tasks, 3);

        // Step 3: the first dialogue, read line by line.
        ReadDialogue(run, guide, tasks, "guide_3");
        Assert.Equal((4, 3), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));

        // Step 4: the golem at the crossing, then its claim on the tracker.
        Hunt(run, gm, UserDataServices.GuideEnemyId, () => guide.isOpening);
        ClaimOnTracker(run, ui, main, guide, tasks, 5);

        // Step 5: the first equipment arrives by itself; step 6 is its dialogue.
        Assert.True(RunUntil(run, () => guide.isOpening && !guide.IsHighlighting, 60 * 3), "no dialogue after the second claim");
        Assert.Contains(user.ItemDatas, i => i.id == TaskServices.FirstItemID);
        ReadDialogue(run, guide, tasks, "guide_6");

        // Step 7 on: the overlay points at the bag, then at what each screen asks for; each is clicked where it is.
        Assert.Equal(7, tasks.ForcedGuideIndex);
        Assert.True(RunUntil(run, () => guide.isOpening && guide.IsHighlighting, 30));
        Assert.Same(main.openBagButton.UIRect, guide.Target);
        Assert.True(guide.mask.Color.A > 0.3f, "the bag step has no dark mask");
        var clicks = 0;
        var gateOpen = RunUntil(run, () =>
        {
            if (tasks.ForcedGuideIndex >= 9) return true;
            if (AnswerAny(run, ui, guide)) clicks++;
            return false;
        }, 60 * 60);
        output.WriteLine($"forced step {tasks.ForcedGuideIndex}, guide task {tasks.GuideTaskIndex}, {clicks} answers after the bag step");
        Assert.True(gateOpen, $"the tutorial stopped at step {tasks.ForcedGuideIndex} (guide open {guide.isOpening}, target {guide.Target?.GameObject.Name})");
        run.Frame();
        Assert.False(gm.guideDoor.ActiveSelf, "the gate stayed closed at step 9");
        Assert.True(user.EquipItemDatas[0].id > 0, "nothing was equipped on the way");
        PlayThroughTests.AssertCleanLog(log, output);
        run.Close();
    }

    // Walks to the nearest monster of that id and lets the auto-fire work, until the stop condition holds.
    private static void Hunt(OnlineBootTests.Run run, GameManager gm, int monster, Func<bool> stop)
    {
        var player = gm.player!;
        var found = new List<GameObject>();
        var done = RunUntil(run, () =>
        {
            if (stop()) return true;
            var nearest = Nearest(run, found, player.Transform.Position, out var distance, monster);
            Steer(run, gm, nearest != null && distance > 3.5f ? nearest.Transform.Position - player.Transform.Position : Vector3.Zero);
            return false;
        }, 60 * 90);
        Steer(run, gm, Vector3.Zero);
        Assert.True(done, $"hunting {monster} did not finish; the player at {player.Transform.Position}");
    }

    private static void ClaimOnTracker(OnlineBootTests.Run run, UIManager ui, UI_Main main, UI_Guide guide, TaskServices tasks, int nextStep)
    {
        Assert.True(guide.IsHighlighting);
        Assert.Same(main.guideTaskButton.UIRect, guide.Target);
        Assert.True(guide.UnmaskTakesTaps);
        // The open rectangle is where the tracker is.
        var hole = guide.mask.Hole;
        Assert.True(hole.Contains(Centre(main.guideTaskButton.UIRect.ScreenRect)));
        var reward = tasks.GuideTaskConfigDic[tasks.GuideTask.id].rewards;
        var gold = run.User.CurrentMoney;
        Click(run, main.guideTaskButton.UIRect);
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_ShopReward>() is { isOpening: true }, 30), "the claim showed no reward");
        var popup = ui.GetWindows<UI_ShopReward>()!;
        Assert.Equal(reward.Select(r => r[0]), popup.items.Take(popup.ShownCount).Select(v => v.itemID));
        Assert.Equal(gold + reward.Where(r => r[0] == 1).Sum(r => r[1]), run.User.CurrentMoney);
        Assert.Equal(nextStep, tasks.ForcedGuideIndex);
        Click(run, popup.confirmButton.UIRect);
        Assert.False(popup.isOpening);
    }

    private static void ReadDialogue(OnlineBootTests.Run run, UI_Guide guide, TaskServices tasks, string key)
    {
        Assert.True(RunUntil(run, () => guide.isOpening && !guide.IsHighlighting, 60 * 3), $"dialogue {key} did not open");
        var lines = tasks.GuideDialogueConfigDic[key].dialogueContents;
        Assert.Equal(lines, guide.guideDialogueStrings);
        var (step, chain) = (tasks.ForcedGuideIndex, tasks.GuideTaskIndex);
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.Equal(lines[i], guide.dialogueText.Text);
            Assert.Equal((step, chain), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
            Click(run, guide.nextButton.UIRect);
        }
        Assert.Equal((step + 1, chain + 1), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
    }

    // One answer to whatever the tutorial shows: a reward popup's confirm, a dialogue's next, a highlighted control.
    private static bool AnswerAny(OnlineBootTests.Run run, UIManager ui, UI_Guide guide)
    {
        if (ui.GetWindows<UI_ShopReward>() is { isOpening: true } popup)
        {
            Click(run, popup.confirmButton.UIRect);
            return true;
        }
        if (!guide.isOpening) return false;
        if (!guide.IsHighlighting)
        {
            Click(run, guide.nextButton.UIRect);
            return true;
        }
        if (guide.Target == null) return false;
        Click(run, guide.Target);
        return true;
    }
}
