using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Xunit;
using Xunit.Abstractions;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// The whole game headless with the shipped tables against the in-process backend, played from the keyboard, mouse
/// and touches as a player would: the first steer on the stick, the walk out of the start, the camp's monsters shot
/// down by the player's own fire, the pay and the pick-ups, then closing and booting again.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class PlayThroughTests(ITestOutputHelper output) : IDisposable
{
    internal const int CampMonster = 10001;
    private const int CampMonsters = 4;
    private const int KillChallenge = 2;

    // The boot's milestones are routine information; a milestone at error level would read as a fault to a player.
    private static readonly string[] MilestonePrefixes =
    [
        "初始化框架", "初始化服务: ", "初始化管理器: ", "独立初始化UI: ", "所有服务/管理器的异步加载完成", "网络数据交互完毕 开始执行主逻辑",
    ];

    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    public enum FirstSteer { MouseDragOnStick, TouchDragOnStick, Keys }

    [Theory]
    [InlineData(FirstSteer.MouseDragOnStick)]
    [InlineData(FirstSteer.TouchDragOnStick)]
    [InlineData(FirstSteer.Keys)]
    public void APlayerWalksOutShootsTheCampsMonstersIsPaidAndKeepsItAfterARestart(FirstSteer first)
    {
        var log = new RecordingLoggerFactory();
        var run = new OnlineBootTests.Run(root, log);
        var gm = Manager<GameManager>();
        var tasks = Service<TaskServices>();
        var user = run.User;
        var player = gm.player!;
        Assert.Equal(new Vector3(0, 0, -28), player.Transform.Position);
        Assert.Equal((0, 0), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
        var (gold, gems, exp, level) = (user.CurrentMoney, user.CurrentGam, user.CurrentExp, user.CurrentLevel);

        // The loading screen's minimum time runs out while the world already stands.
        var ui = Manager<UIManager>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5), "the main screen did not open");
        var main = ui.GetWindows<UI_Main>()!;
        Frames(run, 60);

        // The first steer: a drag up from the stick's centre, or the keys that drive it.
        var stick = main.joystickRoot!.joystick.ScreenRect;
        var centre = new Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2);
        var startZ = player.Transform.Position.Z;
        Press(run, first, centre, true);
        for (var i = 1; i <= 20; i++)
        {
            Drag(run, first, centre - new Vector2(0, 4 * i));
            run.Frame();
        }
        Frames(run, 20);
        Press(run, first, centre, false);
        run.Frame();
        Assert.Equal(1, tasks.ForcedGuideIndex);
        Assert.True(player.Transform.Position.Z > startZ + 0.5f, $"the steer moved the player to {player.Transform.Position}");

        // Walk north out of the start.
        run.Backend.KeyDown(Key.W);
        var walked = RunUntil(run, () => player.Transform.Position.Z > TaskServices.WalkOutZ + 0.5f, 600);
        run.Backend.KeyUp(Key.W);
        Assert.True(walked, $"the player stopped at {player.Transform.Position}");
        run.Frame();
        Assert.Equal(2, tasks.ForcedGuideIndex);
        Assert.Equal(1, tasks.GuideTaskIndex);
        Assert.Equal(2, tasks.GuideTask.taskType);
        Assert.Equal(CampMonster, tasks.GuideTask.maxValues[0]);

        // Hunt: walk toward the nearest monster until it is well in range, then stand and let the auto-fire work.
        var enemies = new List<GameObject>();
        var numbersSeen = 0;
        DamageText? lastNumber = null;
        var answered = 0;
        var killed = RunUntil(run, () =>
        {
            // The third kill completes the guide task: the tutorial points at its claim, shows the reward and a dialogue.
            if (AnswerTutorial(run))
            {
                answered++;
                Steer(run, gm, Vector3.Zero);
                return false;
            }
            var nearest = Nearest(run, enemies, player.Transform.Position, out var distance);
            Steer(run, gm, nearest != null && distance > 3.5f ? nearest.Transform.Position - player.Transform.Position : Vector3.Zero);
            var number = run.Host.Scene.FindObjectOfType<DamageText>();
            if (number != null && number != lastNumber && number.damageStr.Length > 0) numbersSeen++;
            lastNumber = number;
            return nearest == null;
        }, 60 * 60);
        Steer(run, gm, Vector3.Zero);
        Assert.True(killed, $"monsters still standing; the player at {player.Transform.Position}");
        Assert.True(numbersSeen > 0, "no damage number was shown");

        // Drops fly to the player and are credited.
        var collected = RunUntil(run, () => run.Host.Scene.FindObjectOfType<DropObjectBase>() == null, 60 * 10);
        Assert.True(collected, "drops were left lying");
        Frames(run, 30);

        // Paid through the kills: the normal reward per kill, the first-kill gems once, and the drops' gold.
        Assert.True(user.CurrentMoney >= gold + CampMonsters * 6, $"gold {gold} -> {user.CurrentMoney}");
        Assert.True(user.CurrentGam >= gems + 5, $"gems {gems} -> {user.CurrentGam}");
        Assert.True(user.CurrentLevel > level || user.CurrentExp >= exp + CampMonsters * 5, $"exp {exp} -> {user.CurrentExp}");
        // The kills reached the task service: the guide's kill task was done and claimed through the overlay (its
        // reward paid), its dialogue read; the day's kill challenge counts every kill.
        Assert.True(answered >= 3, $"only {answered} tutorial panels answered");
        Assert.Equal((4, 3), (tasks.ForcedGuideIndex, tasks.GuideTaskIndex));
        Assert.Equal(UserDataServices.GuideEnemyId, tasks.GuideTask.maxValues[0]);
        Assert.True(user.CurrentMoney >= gold + CampMonsters * 6 + 100, $"gold {gold} -> {user.CurrentMoney} without the guide reward");
        var challenge = tasks.ExecuteingChallengeTasks.Single(t => t.id == KillChallenge);
        Assert.Equal(CampMonsters, challenge.values[0]);
        var earned = (user.CurrentMoney, user.CurrentGam, user.CurrentExp, user.CurrentLevel);

        AssertCleanLog(log);
        run.Close();

        // Booting again finds all of it, and the walk-out does not run a second time.
        var again = new OnlineBootTests.Run(root, log);
        var user2 = again.User;
        var tasks2 = Service<TaskServices>();
        Assert.Equal(earned, (user2.CurrentMoney, user2.CurrentGam, user2.CurrentExp, user2.CurrentLevel));
        Assert.Equal((4, 3), (tasks2.ForcedGuideIndex, tasks2.GuideTaskIndex));
        Assert.False(tasks2.GuideTask.isComplete);
        Assert.Equal(CampMonsters, tasks2.ExecuteingChallengeTasks.Single(t => t.id == KillChallenge).values[0]);
        var player2 = Manager<GameManager>().player!;
        again.Backend.KeyDown(Key.W);
        Assert.True(RunUntil(again, () => player2.Transform.Position.Z > TaskServices.WalkOutZ + 0.5f, 600));
        again.Backend.KeyUp(Key.W);
        Frames(again, 5);
        Assert.Equal((4, 3), (tasks2.ForcedGuideIndex, tasks2.GuideTaskIndex));

        // The weapon switch: its key, then its button, and back.
        var main2 = Manager<UIManager>().GetWindows<UI_Main>()!;
        Assert.Equal(WeaponType.Normal, player2.weaponType);
        again.Backend.KeyDown(Key.Q);
        again.Frame();
        again.Backend.KeyUp(Key.Q);
        again.Frame();
        Assert.Equal(WeaponType.Shotgun, player2.weaponType);
        Click(again, main2.changeWeaponButton.UIRect);
        Assert.Equal(WeaponType.Normal, player2.weaponType);
        AssertCleanLog(log);
        again.Close();
    }

    internal void AssertCleanLog(RecordingLoggerFactory log) => AssertCleanLog(log, output);

    internal static void AssertCleanLog(RecordingLoggerFactory log, ITestOutputHelper output)
    {
        var faults = log.Lines
            .Where(l => l.Level >= LogLevel.Error)
            .Select(l => $"{l.Level} {l.Category}: {l.Message}")
            .ToList();
        foreach (var prefix in MilestonePrefixes)
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Information && l.Message.StartsWith(prefix, StringComparison.Ordinal));
        foreach (var w in log.Lines.Where(l => l.Level == LogLevel.Warning)) output.WriteLine($"warning {w.Category}: {w.Message}");
        Assert.Empty(faults);
    }

    internal static T Manager<T>() where T : ManagerBase
    {
        Assert.True(GameLanuncher.Ins.TryGetManager<T>(out var manager));
        return manager;
    }

    internal static T Service<T>() where T : ServiceBase => PlayInput.Service<T>();

    internal static void Frames(OnlineBootTests.Run run, int count) => PlayInput.Frames(run, count);

    internal static bool RunUntil(OnlineBootTests.Run run, Func<bool> done, int maxFrames) => PlayInput.RunUntil(run, done, maxFrames);

    private static void Press(OnlineBootTests.Run run, FirstSteer how, Vector2 at, bool down)
    {
        var b = run.Backend;
        switch (how)
        {
            case FirstSteer.MouseDragOnStick:
                b.MoveMouse(at);
                if (down) b.ButtonDown(); else b.ButtonUp();
                break;
            case FirstSteer.TouchDragOnStick:
                if (down) b.TouchDown(0, at); else b.TouchUp(0);
                break;
            default:
                if (down) b.KeyDown(Key.Up); else b.KeyUp(Key.Up);
                break;
        }
    }

    private static void Drag(OnlineBootTests.Run run, FirstSteer how, Vector2 to)
    {
        if (how == FirstSteer.MouseDragOnStick) run.Backend.MoveMouse(to);
        else if (how == FirstSteer.TouchDragOnStick) run.Backend.TouchDown(0, to);
    }

    /// <summary>Answers an open tutorial panel or reward popup by a click where its control is on screen; false when none asks.</summary>
    internal static bool AnswerTutorial(OnlineBootTests.Run run)
    {
        var ui = Manager<UIManager>();
        if (ui.GetWindows<UI_ShopReward>() is { isOpening: true } reward)
        {
            Click(run, reward.confirmButton.UIRect);
            return true;
        }
        if (ui.GetWindows<UI_Guide>() is not { isOpening: true } guide) return false;
        if (!guide.IsHighlighting)
        {
            Click(run, guide.nextButton.UIRect);
            return true;
        }
        if (!guide.UnmaskTakesTaps || guide.Target == null) return false;
        Click(run, guide.Target);
        return true;
    }

    internal static void Click(OnlineBootTests.Run run, Liyuan.Engine.UI.UIRect target) => PlayInput.Click(run, target);

    internal static EnemyBase? Nearest(OnlineBootTests.Run run, List<GameObject> found, Vector3 from, out float distance, int monster = CampMonster)
    {
        found.Clear();
        run.Host.Scene.FindObjectsWithTag(GameManager.Tag_Enemy, found);
        EnemyBase? best = null;
        distance = float.MaxValue;
        foreach (var o in found)
        {
            var e = o.GetComponent<EnemyBase>();
            if (e == null || e.isDeath || !o.ActiveInHierarchy || e.enemyConfig.id != monster) continue;
            var d = Vector3.Distance(e.Transform.Position, from);
            if (d < distance) (distance, best) = (d, e);
        }
        return best;
    }

    internal static void Steer(OnlineBootTests.Run run, GameManager gm, Vector3 wish) => PlayInput.Steer(run, gm, wish);
}
