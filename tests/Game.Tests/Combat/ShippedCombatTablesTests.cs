using System.Text.Json;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class ShippedCombatTablesTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot(shipped: true);

    public void Dispose() => game.Dispose();

    [Fact]
    public void MonstersCoverTheThreeSizesWithTheTutorialEnemyAndInstantSkills()
    {
        var monsters = game.Enemies.enemyConfigDic;
        Assert.True(monsters.Count >= 15);
        Assert.Contains(19999, monsters.Keys);
        foreach (var size in new[] { 1, 2, 3 }) Assert.Contains(monsters.Values, m => m.monsterType == size);
        foreach (var m in monsters.Values)
        {
            Assert.NotEmpty(m.skillDatas);
            Assert.All(m.skillDatas, s => Assert.InRange(s.skillType, 4, 10));
            // Every monster can hurt: at least one skill of a kind with a hit test.
            Assert.Contains(m.skillDatas, s => s.skillType is 4 or 5 or 7);
            Assert.NotEmpty(m.rewardDic);
            Assert.NotEmpty(m.firesRewardDic);
            Assert.NotEmpty(m.dropID);
            Assert.True(m.propertyConfig.propertyDic[1] > 0, $"{m.id} has no health");
            Assert.True(game.Game.Context.Templates!.Has(m.model), $"{m.id} model {m.model} has no template");
        }
    }

    [Fact]
    public void EveryIdTheMonsterTablesReferToExists()
    {
        var effects = game.Skills.skillEffectConfigDic;
        Assert.Contains(SkillServices.DefaultEffectId, effects.Keys);
        foreach (var m in game.Enemies.enemyConfigDic.Values)
        {
            foreach (var s in m.skillDatas) Assert.True(effects.ContainsKey(s.skillID), $"{m.id} skill {s.skillID}");
            foreach (var d in m.dropID) Assert.True(game.Items.dropConfigDic.ContainsKey(d), $"{m.id} drop {d}");
            foreach (var id in m.firesRewardDic.Keys.Concat(m.rewardDic.Keys))
                Assert.True(game.Items.itemConfigDic.ContainsKey(id), $"{m.id} reward {id}");
        }
        foreach (var chest in game.Enemies.enemyChestConfigDic.Values)
        {
            Assert.Contains(chest.id, game.Enemies.enemyConfigDic.Keys);
            foreach (var d in chest.rewards) Assert.Contains(d, game.Items.dropConfigDic.Keys);
        }
    }

    [Fact]
    public void EveryMonsterPlacedInTheAreasIsInTheTable()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(CombatGame.ShippedConfigDirectory, "AreaConfig.json")));
        foreach (var area in doc.RootElement.EnumerateArray())
        {
            foreach (var id in area.GetProperty("monsterId").GetString()!.Split(';', StringSplitOptions.RemoveEmptyEntries))
                Assert.True(game.Enemies.enemyConfigDic.ContainsKey(int.Parse(id)), $"area {area.GetProperty("id")} monster {id}");
        }
    }
}
