using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Xunit;
using Xunit.Abstractions;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// A brand-new player's journey through the real game headless against the in-process backend, by the stick, keys
/// and mouse clicks at the controls only: the first steer, the walk out, the camp's fight, the forced tutorial's every
/// step (each highlight points at a control on an open screen, each answer moves the step on), a close and a boot
/// halfway, and the guide chain after it.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class JourneyTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-journey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private sealed class Journey(OnlineBootTests.Run run, ITestOutputHelper output)
    {
        public OnlineBootTests.Run Run = run;
        /// <summary>Every forced step in the order it was seen, and every highlight answered.</summary>
        public readonly List<int> Steps = [];
        public readonly List<string> Answers = [];
        private readonly List<GameObject> found = [];

        public TaskServices Tasks => Service<TaskServices>();
        public UIManager UI => Manager<UIManager>();
        public GameManager GM => Manager<GameManager>();

        public void Note()
        {
            var step = Tasks.IsForcedGuideing ? Tasks.ForcedGuideIndex : -1;
            if (Steps.Count == 0 || Steps[^1] != step) Steps.Add(step);
        }

        /// <summary>
        /// Answers one tutorial panel by a click at its control: the reward popup's confirm, a dialogue's next line, a
        /// highlight's target (which must be a shown control of an open screen, and the answer must move something on).
        /// </summary>
        public bool Answer()
        {
            var ui = UI;
            if (ui.GetWindows<UI_ShopReward>() is { isOpening: true } reward)
            {
                PlayThroughTests.Click(Run, reward.confirmButton.UIRect);
                Answers.Add("reward");
                return true;
            }
            if (ui.GetWindows<UI_Guide>() is not { isOpening: true } guide) return false;
            if (!guide.IsHighlighting)
            {
                PlayThroughTests.Click(Run, guide.nextButton.UIRect);
                Answers.Add("dialogue");
                return true;
            }
            // The stick's step wants a drag, not a tap; every other highlight is answered by a tap on what it frames
            // (taken by the overlay's hole, or let through to the control beneath).
            if (guide.Target is not { } target || Tasks.ForcedGuideIndex == 0) return false;
            Assert.True(target.GameObject.ActiveInHierarchy, $"step {Tasks.ForcedGuideIndex} points at {target.GameObject.Name}, which is not shown");
            var before = (Tasks.ForcedGuideIndex, Open());
            PlayThroughTests.Click(Run, target);
            for (var i = 0; i < 3; i++) Run.Frame();
            var after = (Tasks.ForcedGuideIndex, Open());
            Assert.True(before != after, $"the tap on {target.GameObject.Name} at step {before.ForcedGuideIndex} changed nothing ({before.Item2})");
            Answers.Add($"{before.ForcedGuideIndex}:{target.GameObject.Name}");
            output.WriteLine($"step {before.ForcedGuideIndex}: {target.GameObject.Name} [{before.Item2}] -> {after.ForcedGuideIndex} [{after.Item2}]");
            return true;
        }

        /// <summary>The open panels, for messages and for telling whether a tap did anything.</summary>
        public string Open() => string.Join(",", UI.allUIBase.Where(p => p.Value.isOpening).Select(p => p.Key).Order());

        /// <summary>Walks toward the nearest live monster of <paramref name="enemyId"/> (any when 0) and stands to let the auto-fire work.</summary>
        public bool Hunt(int enemyId, float range = 3.5f)
        {
            var player = GM.player!;
            found.Clear();
            Run.Host.Scene.FindObjectsWithTag(GameManager.Tag_Enemy, found);
            EnemyBase? best = null;
            var distance = float.MaxValue;
            foreach (var o in found)
            {
                var e = o.GetComponent<EnemyBase>();
                if (e == null || e.isDeath || !o.ActiveInHierarchy || (enemyId != 0 && e.enemyConfig.id != enemyId)) continue;
                var d = Vector3.Distance(e.Transform.Position, player.Transform.Position);
                if (d < distance) (distance, best) = (d, e);
            }
            PlayThroughTests.Steer(Run, GM, best != null && distance > range ? best.Transform.Position - player.Transform.Position : Vector3.Zero);
            return best != null;
        }

        /// <summary>Plays frames until <paramref name="done"/>: answers tutorial panels first, else hunts what the guide task asks for.</summary>
        public bool PlayUntil(Func<bool> done, int maxFrames)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                Note();
                if (done()) { PlayThroughTests.Steer(Run, GM, Vector3.Zero); return true; }
                if (Answer()) { PlayThroughTests.Steer(Run, GM, Vector3.Zero); continue; }
                var task = Tasks.GuideTask;
                Hunt(task.taskType == 2 && task.maxValues is { Length: > 0 } m ? m[0] : 0);
                Run.Frame();
            }
            PlayThroughTests.Steer(Run, GM, Vector3.Zero);
            Note();
            return done();
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) { Run.Frame(); Note(); }
        }
    }

    [Fact]
    public void ANewPlayerPlaysTheForcedTutorialToItsEndAndTheGuideChainAfterIt()
    {
        var log = new RecordingLoggerFactory();
        var j = new Journey(new OnlineBootTests.Run(root, log), output);
        var tasks = j.Tasks;
        Assert.True(tasks.IsForcedGuideing);
        Assert.Equal((0, 0), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
        Assert.True(j.PlayUntil(() => j.UI.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5), "the main screen did not open");
        j.Frames(60);

        // Step 0 points at the stick: a mouse drag up from its centre.
        var guide = j.UI.GetWindows<UI_Guide>();
        Assert.True(guide is { isOpening: true, IsHighlighting: true }, "the first step shows no highlight");
        var main = j.UI.GetWindows<UI_Main>()!;
        var stick = main.joystickRoot!.joystick.ScreenRect;
        Assert.True(guide!.Target!.ScreenRect.Contains(new Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2)), "the first highlight is not on the stick");
        var centre = new Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2);
        j.Run.Backend.MoveMouse(centre);
        j.Run.Backend.ButtonDown();
        for (var i = 1; i <= 20; i++) { j.Run.Backend.MoveMouse(centre - new Vector2(0, 4 * i)); j.Frames(1); }
        j.Run.Backend.ButtonUp();
        j.Frames(1);
        Assert.Equal(1, tasks.ForcedGuideIndex);

        // Step 1: walk north out of the start.
        var player = j.GM.player!;
        j.Run.Backend.KeyDown(Key.W);
        Assert.True(j.PlayUntil(() => player.Transform.Position.Z > TaskServices.WalkOutZ + 0.5f, 600), $"the player stopped at {player.Transform.Position}");
        j.Run.Backend.KeyUp(Key.W);
        j.Frames(1);
        Assert.Equal((2, 1), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));

        // Steps 2-4: the camp's three slimes, the claim on the tracker, the guardian's words, the golem at the crossroads.
        Assert.True(j.PlayUntil(() => tasks.ForcedGuideIndex >= 5, 60 * 120),
            $"the fight stopped at step {tasks.ForcedGuideIndex}, guide task {tasks.GuideTaskIndex}; open: {j.Open()}; player at {player.Transform.Position}");

        // Halfway: close the game and boot it again; the tutorial goes on where it was.
        var (step, index) = (tasks.ForcedGuideIndex, tasks.GuideTaskIndex);
        AssertNoStandIns(log);
        j.Run.Close();
        j.Run = new OnlineBootTests.Run(root, log);
        tasks = j.Tasks;
        Assert.Equal((step, index), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
        Assert.True(j.PlayUntil(() => j.UI.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5), "the main screen did not open after the boot");

        // Steps 5-15: the first item, wearing it from the bag, the level-up and the merge screen, the dialogues between.
        Assert.True(j.PlayUntil(() => !tasks.IsForcedGuideing, 60 * 60),
            $"the tutorial stopped at step {tasks.ForcedGuideIndex}; open: {j.Open()}; answers: {string.Join(" ", j.Answers)}");
        Assert.True(j.Run.User.EquipItemDatas[0].id > 0, "no weapon was worn in the tutorial");
        Assert.True(j.UI.GetWindows<UI_Composite>() is { isOpening: true } || j.Answers.Any(a => a.StartsWith("14:", StringComparison.Ordinal)), "the merge step did not open the merge screen");
        // Every step was met in order, none skipped.
        var seen = j.Steps.Where(s => s >= 0).ToList();
        Assert.Equal(Enumerable.Range(0, 16).ToList(), seen.Distinct().ToList());
        output.WriteLine("answers: " + string.Join(" ", j.Answers));

        AssertNoStandIns(log);
        j.Run.Close();
    }

    // A stand-in branch left anywhere the journey passes would say so in the log.
    private static void AssertNoStandIns(RecordingLoggerFactory log)
    {
        var standIns = log.Lines.Where(l => l.Message.Contains("尚未接入", StringComparison.Ordinal)).Select(l => $"{l.Category}: {l.Message}").ToList();
        Assert.True(standIns.Count == 0, "stand-ins on the way: " + string.Join("; ", standIns));
        var faults = log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => $"{l.Category}: {l.Message}").ToList();
        Assert.True(faults.Count == 0, "errors on the way: " + string.Join("; ", faults));
    }

    private static T Manager<T>() where T : ManagerBase
    {
        Assert.True(GameLanuncher.Ins.TryGetManager(out T manager));
        return manager;
    }

    private static T Service<T>() where T : ServiceBase
    {
        Assert.True(GameLanuncher.Ins.TryGetService(out T service));
        return service;
    }
}
