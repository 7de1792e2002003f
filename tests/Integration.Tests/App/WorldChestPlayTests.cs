using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;
using Liyuan.Game.World.UI;
using Xunit;
using static Liyuan.Integration.Tests.App.WorldProgressPlayTests;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// World chests in the whole game with the shipped tables: a chest monster's kill leaves one, walking into it opens its
/// panel, the reward video opens it and its rewards are credited and shown; after the day's allowance kills leave none,
/// while a chest already standing still opens.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class WorldChestPlayTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-chest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private static List<WorldChest> StandingChests(OnlineBootTests.Run run)
    {
        var all = new List<WorldChest>();
        foreach (var r in run.Host.Scene.Roots) r.GetComponentsInChildren(all);
        return all.Where(c => c.IsStanding).ToList();
    }

    [Fact]
    public void AChestMonstersKillLeavesAChestThatTheRewardVideoOpensUntilTheDaysAllowanceIsUsed()
    {
        var run = new OnlineBootTests.Run(root);
        var gm = Manager<GameManager>();
        var ui = Manager<UIManager>();
        var user = run.User;
        var games = Service<GameServices>();
        var enemies = Service<EnemyServices>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        var tasks = Service<TaskServices>();
        tasks.TaskData.isForcedGuideing = false;
        gm.UpdateGuideRoot();
        if (ui.allUIBase.TryGetValue("UI_Guide", out var guide) && guide.isOpening) ui.CloseWindows("UI_Guide");
        gm.SetPlayerPosition(new Vector3(-4, 0, -6));
        Frames(run, 10);

        // An ordinary monster leaves nothing; a chest monster leaves its chest where it fell.
        enemies.DropCheck(10001, new Vector3(4, 0, -6));
        Frames(run, 2);
        Assert.Empty(StandingChests(run));
        enemies.DropCheck(10013, new Vector3(4, 0, -6));
        Frames(run, 2);
        var chest = Assert.Single(StandingChests(run));
        Assert.Equal(10013, chest.dropEnemyID);
        Assert.Equal("01:30", chest.ShownTime);

        // Walk into it: the lid opens and its panel shows the chest's name and the day's count.
        Assert.True(WalkTo(run, gm, chest.Transform.Position, 60 * 6) || ui.GetWindows<UI_WorldChest>() is { isOpening: true });
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_WorldChest>() is { isOpening: true }, 60));
        var panel = ui.GetWindows<UI_WorldChest>()!;
        Assert.Equal(WorldChest.OpeningState, chest.animator!.CurrentStateName);
        Assert.Equal("巨菇宝箱", panel.titleText.Text);
        Assert.Equal("今日次数 0/5", panel.adsCountText.Text);
        Assert.True(gm.GamePause);

        var before = new Dictionary<int, long>(user.PlayerResource);
        var bagBefore = user.UserData.itemDatas.Sum(i => (long)i.amount);
        Click(run, panel.openChestButton.GameObject);
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_ShopChestReward>() is { isOpening: true }, 60 * 10), "the reward panel did not open");
        var reward = ui.GetWindows<UI_ShopChestReward>()!;
        Assert.False(panel.isOpening);
        Assert.False(chest.IsStanding);
        Assert.Equal(1, games.GameData.worldChestADCount);
        Assert.Equal(2, reward.rewardIDs.Count);
        Assert.Equal(panel.LastRewardIDs, reward.rewardIDs);
        // Every reward shown was credited: resources into the profile, the rest into the bag.
        var gained = new Dictionary<int, long>();
        for (var i = 0; i < reward.rewardIDs.Count; i++)
            gained[reward.rewardIDs[i]] = gained.GetValueOrDefault(reward.rewardIDs[i]) + reward.rewardAmounts[i];
        foreach (var (id, amount) in gained)
        {
            if (before.TryGetValue(id, out var had)) Assert.True(user.PlayerResource[id] >= had + amount, $"resource {id} {had} -> {user.PlayerResource[id]}");
            else Assert.True(user.UserData.itemDatas.Sum(i => (long)i.amount) > bagBefore, $"item {id} not in the bag");
        }
        Click(run, reward.closeButton.GameObject);
        Click(run, reward.closeButton.GameObject);
        Assert.True(RunUntil(run, () => !reward.isOpening, 60 * 5));
        Assert.False(gm.GamePause);

        // A chest standing when the allowance runs out still opens; new kills leave none.
        WalkTo(run, gm, new Vector3(-6, 0, -6), 60 * 3);
        enemies.DropCheck(10010, new Vector3(-9, 0, -2));
        Frames(run, 2);
        var last = Assert.Single(StandingChests(run));
        games.GameData.worldChestADCount = 5;
        enemies.DropCheck(10013, new Vector3(6, 0, -12));
        Frames(run, 2);
        Assert.Single(StandingChests(run));
        WalkTo(run, gm, last.Transform.Position, 60 * 6);
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_WorldChest>() is { isOpening: true }, 60));
        Assert.Equal("巨像宝藏", panel.titleText.Text);
        Click(run, panel.openChestButton.GameObject);
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_ShopChestReward>() is { isOpening: true }, 60 * 10));
        Assert.Equal(6, games.GameData.worldChestADCount);
        Assert.Empty(StandingChests(run));
        run.Close();
    }
}
