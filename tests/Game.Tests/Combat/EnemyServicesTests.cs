/*
 * Covers the enemy tables and what a kill pays. EnemyServices turns table rows into configs with
 * ranges, stats, skills and reward lists, and a malformed row stops the boot with an error.
 * DropCheck then uses a config to pay first-kill rewards, ordinary rewards raised by the player's
 * bonuses, and drop tables, in that order. Some rewards become pick-ups in the world, while others
 * go straight to the profile in game.User, so the tests look at both places.
 */
using System.Numerics;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Tests.Data;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Combat;

public sealed class EnemyServicesTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds a player whose stats 21 and 22 are percentages added to gold and experience rewards,
    /// so 50 means half as much again. The stats are overwritten after GetPlayerProperty so that
    /// the test decides them.
    /// </summary>
    private Player PlayerWithBonuses(float gold, float exp)
    {
        var player = CombatTemplates.BuildPlayer(game.Game.Scene);
        player.selfPropertyConfig = game.User.GetPlayerProperty();
        player.selfPropertyConfig.propertyDic[21] = gold;
        player.selfPropertyConfig.propertyDic[22] = exp;
        return player;
    }

    [Fact]
    public void EnemyRowsBecomeSkillsRangesStatsAndRewardTables()
    {
        var c = game.Enemies.GetEnemyConfig(10001);
        Assert.Equal((1.5f, 8f, 10f, 2f), (c.attackRange, c.alertRange, c.chaseRange, c.moveSpeed));
        Assert.Equal(10f, c.propertyConfig.baseAttack);
        Assert.Equal(100f, c.propertyConfig.propertyDic[1]);
        Assert.Equal(0f, c.propertyConfig.propertyDic[15]);
        // Only the skillID of the record built here is used, so this line compares the ids 1002
        // and 1003. The lines after it check types, cooldowns and parameters.
        Assert.Equal([new SkillData(1002, 4, [0.5f, 2f, 1f], 2f, 1f).skillID, 1003], c.skillDatas.Select(s => s.skillID));
        Assert.Equal([4, 5], c.skillDatas.Select(s => s.skillType));
        Assert.Equal([2f, 3f], c.skillDatas.Select(s => s.skillCD));
        Assert.Equal([3f, 90f], c.skillDatas[1].skillParameters[1..]);
        Assert.Equal([2, 21001, 9], c.firesRewardDic.Keys);
        Assert.Equal([1, 3, 2], c.rewardDic.Keys);
        Assert.Equal([30003], c.dropID);
        Assert.Equal("Enemy_GrassSlime", c.model);
    }

    [Fact]
    public void UnknownMonsterIsAnAllZeroRecordWithTheMessage()
    {
        // An unknown id gives back an empty record and logs an error instead of throwing, so
        // callers can tell a miss by id 0.
        var c = game.Enemies.GetEnemyConfig(4242);
        Assert.Equal(0, c.id);
        Assert.Empty(c.skillDatas);
        Assert.Contains(game.Game.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "获取怪物配置错误 没有该ID: 4242");
        Assert.Equal(0, game.Enemies.GetEnemyChestConfig(4242).id);
    }

    /// <summary>
    /// Each row breaks one rule: one skillMult for two skills, three range numbers instead of four,
    /// and item 2 listed twice in firstReward.
    /// </summary>
    [Theory]
    [InlineData("\"skillMult\":\"1;2\"", "\"skillMult\":\"1\"", "skillMult")]
    [InlineData("\"range\":\"1.5;8;10;2\"", "\"range\":\"1.5;8;10\"", "range")]
    [InlineData("\"firstReward\":\"[2,5];[21001,1];[9,7]\"", "\"firstReward\":\"[2,5];[2,1]\"", "firstReward")]
    public void BrokenEnemyRowStopsTheBootNamingTheField(string from, string to, string field)
    {
        // Boots a separate game, because the fixture's own has already loaded good tables.
        using var broken = new Support.TestGame();
        var tables = CombatGame.Tables();
        tables["EnemyConfig"] = tables["EnemyConfig"].Replace(from, to);
        foreach (var (k, v) in tables) broken.Configs.Set(k, v);
        broken.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable = [new("EnemyServices", static () => new EnemyServices())];
        }, scene => scene.CreateObject("M").AddComponent<Liyuan.Game.Framework.PoolManager>());
        broken.Frames(10);
        // The failure shows up as an unfinished boot with an error naming table and field, not as
        // an exception from the frames.
        Assert.False(broken.Launcher.allProgramLoadDone);
        Assert.Contains("EnemyConfig", broken.Launcher.bootError);
        Assert.Contains(field, broken.Launcher.bootError);
    }

    [Fact]
    public void FirstKillPaysFirstRewardsThenRewardsWithBonusesThenDropTablesInOrder()
    {
        PlayerWithBonuses(gold: 50, exp: 20);
        var killNew = 0;
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(game.Enemies.SubKillNewEnemy(), _ => killNew++);
        var expBefore = game.User.CurrentExp;

        game.Enemies.DropCheck(10001, new Vector3(3f, 0f, 4f));

        // First kill: gems 5 (a pick-up), the item into the bag, challenge points 9 as a resource (pick-up);
        // then gold 10 × 1.5, experience 10 × 1.2 credited at once, gems 3; then drop table 30003 (25 gold).
        var drops = game.ActiveDrops().Select(d => (d.itemID, d.itemAmout)).ToList();
        // The list is compared in order, so this also fixes the sequence of payment. Item 21001
        // and the experience are missing because they are credited directly.
        Assert.Equal([(2, 5), (9, 7), (1, 15), (2, 3), (1, 25)], drops);
        Assert.Equal(expBefore + 12, game.User.CurrentExp);
        Assert.Contains(game.User.ItemDatas, i => i.id == 21001);
        Assert.DoesNotContain(game.User.ItemDatas, i => i.id == 9);
        Assert.Equal(1, killNew);
        // Drops are scattered around the place of death, up to 1.5 away on the ground plane.
        Assert.All(game.ActiveDrops(), d => Assert.InRange(Vector2.Distance(new(d.Transform.Position.X, d.Transform.Position.Z), new(3f, 4f)), 0f, 1.5f));
    }

    /// <summary>
    /// Base gold is 10: with a bonus of 33 it becomes 13.3, which is rounded up to 14.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(50f, 15)]
    [InlineData(33f, 14)]
    public void GoldRewardIsRaisedByStat21RoundedUp(float bonus, int expected)
    {
        PlayerWithBonuses(gold: bonus, exp: 0);
        // The first kill only uses up the first-kill reward, and its drops are cleared away. The
        // second kill then shows the ordinary payment alone.
        game.Enemies.DropCheck(10001, Vector3.Zero);
        foreach (var d in game.ActiveDrops()) d.Recycle(false);
        game.Enemies.DropCheck(10001, Vector3.Zero);
        Assert.Equal([(1, expected), (2, 3), (1, 25)], game.ActiveDrops().Select(d => (d.itemID, d.itemAmout)));
    }

    [Fact]
    public void OrdinaryFirstRewardOnceEverBossFirstRewardOncePerDay()
    {
        PlayerWithBonuses(0, 0);
        // Clears earlier drops, kills the monster once and returns the gems that kill left, so
        // successive calls can be compared.
        int Gems(int monster)
        {
            foreach (var d in game.ActiveDrops()) d.Recycle(false);
            game.Enemies.DropCheck(monster, Vector3.Zero);
            return game.ActiveDrops().Where(d => d.itemID == 2).Sum(d => d.itemAmout);
        }

        // The first kill of 10001 pays 5 first-reward gems plus 3 ordinary ones. Later kills pay
        // only the 3. Monster 10003 has no ordinary gems, so its repeat gives 0.
        Assert.Equal(8, Gems(10001));
        Assert.Equal(3, Gems(10001));
        Assert.Equal(50, Gems(10003));
        Assert.Equal(0, Gems(10003));

        // The next day the boss pays its first reward again; the ordinary monster does not.
        var json = game.User.GetDataJson();
        // The clock moves before the saved profile is loaded back, so the load already sees the
        // new day.
        game.Net.SetServerTime(DataGame.Today.AddDays(1));
        game.User.SetUserData(json);
        Assert.Equal(50, Gems(10003));
        Assert.Equal(3, Gems(10001));
    }

    [Theory]
    [InlineData(10001)]
    [InlineData(10002)]
    [InlineData(10003)]
    public void EveryKillIsCountedBossesToo(int monster)
    {
        PlayerWithBonuses(0, 0);
        Assert.False(game.User.IsKilledEnemy(monster));
        game.Enemies.DropCheck(monster, Vector3.Zero);
        game.Enemies.DropCheck(monster, Vector3.Zero);
        Assert.True(game.User.IsKilledEnemy(monster));
        // The entry holds the number of kills, not just a mark that the first has happened.
        Assert.Equal(2, game.User.UserData.firstBloodEnemysDic[monster]);
    }

    [Fact]
    public void MissingMonsterPaysNothingAndLogs()
    {
        game.Enemies.DropCheck(4242, Vector3.Zero);
        Assert.Empty(game.ActiveDrops());
        Assert.Contains(game.Game.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "掉落错误 没有该ID怪物: 4242");
    }

    [Fact]
    public void CollectedCoinIsCreditedToTheProfile()
    {
        var player = PlayerWithBonuses(0, 0);
        player.Transform.Position = Vector3.Zero;
        var gold = game.User.CurrentMoney;
        // Dropped within pick-up range, the reward is collected without moving the player. With
        // zero bonuses the expected 40 is the plain amount.
        game.Enemies.DropCheck(10002, new Vector3(1f, 0f, 1f));
        game.Game.RunUntil(() => game.ActiveDrops().Count == 0, 600);
        Assert.Empty(game.ActiveDrops());
        Assert.Equal(gold + 40, game.User.CurrentMoney);
    }
}
