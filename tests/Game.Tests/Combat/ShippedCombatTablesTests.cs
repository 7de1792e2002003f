/*
 * Validates the shipped configuration tables instead of the small test fixture, so a failure here
 * usually points to data and not to logic. The game is booted only to load the tables; no frame is
 * run. The tests follow references from monsters to skills, setting files, pools, templates, drops
 * and items, and hold the data to a few design rules. Many asserts carry the offending id or file
 * name as their message, so that the bad row can be found.
 */
using System.Text.Json;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class ShippedCombatTablesTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot(shipped: true);

    public void Dispose() => game.Dispose();

    [Fact]
    public void MonstersCoverTheThreeSizesWithTheTutorialEnemyAndAHittingFallback()
    {
        var monsters = game.Enemies.enemyConfigDic;
        Assert.True(monsters.Count >= 15);
        Assert.Contains(19999, monsters.Keys);
        foreach (var size in new[] { 1, 2, 3 }) Assert.Contains(monsters.Values, m => m.monsterType == size);
        foreach (var m in monsters.Values)
        {
            // This must come first: the fallback check below reads the last skill, which an empty
            // list does not have.
            Assert.NotEmpty(m.skillDatas);
            Assert.All(m.skillDatas, s => Assert.InRange(s.skillType, 1, 10));
            // The last skill is used whenever the others cool down: it must be one that can hurt.
            Assert.True(m.skillDatas[^1].skillType is 1 or 2 or 3 or 4 or 5 or 7, $"{m.id} falls back on kind {m.skillDatas[^1].skillType}");
            Assert.All(m.skillDatas, s => Assert.NotEmpty(s.skillParameters));
            Assert.NotEmpty(m.rewardDic);
            Assert.NotEmpty(m.firesRewardDic);
            Assert.NotEmpty(m.dropID);
            Assert.True(m.propertyConfig.propertyDic[1] > 0, $"{m.id} has no health");
            // The model name is looked up among the templates, so a misspelt one fails here and
            // not when the monster is spawned.
            Assert.True(game.Game.Context.Templates!.Has(m.model), $"{m.id} model {m.model} has no template");
        }
        // Medium monsters play at least one pattern, bosses at least two kinds of pattern.
        foreach (var m in monsters.Values.Where(m => m.monsterType == 2))
            Assert.True(m.skillDatas.Any(s => s.skillType is >= 1 and <= 3), $"medium {m.id} has no pattern skill");
        // Kinds are counted, not skills: a boss with kinds 1, 1 and 5 has one pattern kind and
        // fails, while one with 1 and 3 passes.
        foreach (var m in monsters.Values.Where(m => m.monsterType == 3))
            Assert.True(m.skillDatas.Where(s => s.skillType is >= 1 and <= 3).Select(s => s.skillType).Distinct().Count() >= 2, $"boss {m.id}");
    }

    [Fact]
    public void EveryPatternSkillNamesASettingFileOfItsFamilyWhoseVisualsArePools()
    {
        var effects = game.Skills.skillEffectConfigDic;
        var used = 0;
        foreach (var m in game.Enemies.enemyConfigDic.Values)
        {
            foreach (var s in m.skillDatas.Where(s => s.skillType is >= 1 and <= 3))
            {
                // The path goes from the monster's skill to its effect row, and from there to the
                // name of the setting file. A missing effect row throws here.
                var name = effects[s.skillID].attackSettingFile;
                Assert.InRange(s.skillID, 1100, 1399);
                // The kind decides which of the three dictionaries must hold the name, so a file
                // of another family does not count. The filter above leaves only kind 3 for the
                // last arm.
                var found = s.skillType switch
                {
                    1 => game.Skills.rangeAttackSettingFileDic.ContainsKey(name),
                    2 => game.Skills.danmakuSettingFileDic.ContainsKey(name),
                    _ => game.Skills.assaultAttackBaseSettingFileDic.ContainsKey(name),
                };
                Assert.True(found, $"{m.id} skill {s.skillID} kind {s.skillType} names no file \"{name}\"");
                used++;
            }
        }
        // Without this, tables with no pattern skills would pass with nothing checked.
        Assert.True(used > 0);
        var pools = game.Pools.poolDic;
        // A name of at most one character counts as no visual; a longer one must be the key of a
        // pool.
        foreach (var f in game.Skills.rangeAttackSettingFileDic.Values)
            Assert.All(f.rangeAttackSettings, w => Assert.True(w.effectName.Length <= 1 || pools.ContainsKey(w.effectName), w.effectName));
        foreach (var f in game.Skills.assaultAttackBaseSettingFileDic.Values)
            Assert.All(f.assaultAttackSettings, w => Assert.True(w.effectName.Length <= 1 || pools.ContainsKey(w.effectName), w.effectName));
        // Bullet looks are searched among the templates, unlike the effect names above, which are
        // searched among the pools.
        foreach (var f in game.Skills.danmakuSettingFileDic.Values)
            Assert.All(f.danmakuSettings, w => Assert.True(game.Game.Context.Templates!.Has(w.bulletExterior), w.bulletExterior));
    }

    [Fact]
    public void EveryShippedSettingFileGivesTheMarkersTimeToStepAway()
    {
        // At 60 frames a second and the player's speed, a wind-up under 0.8 s is too short to read and leave.
        var files = game.Skills.rangeAttackSettingFileDic.Count + game.Skills.danmakuSettingFileDic.Count + game.Skills.assaultAttackBaseSettingFileDic.Count;
        // Assert.All passes on an empty collection, so the total is checked first to catch setting
        // files that failed to load.
        Assert.True(files >= 9, $"{files} setting files");
        Assert.All(game.Skills.rangeAttackSettingFileDic, kv =>
        {
            Assert.True(kv.Value.delayAttackTime >= 0.8f, kv.Key);
            Assert.All(kv.Value.rangeAttackSettings, w => Assert.True(w.showIndicators, kv.Key));
            // The gap between waves matters only from the second wave on, so files with a single
            // wave may hold any value.
            if (kv.Value.rangeAttackSettings.Count > 1) Assert.True(kv.Value.waveInterval >= 0.8f, kv.Key);
        });
        Assert.All(game.Skills.danmakuSettingFileDic, kv => Assert.True(kv.Value.delayShotTime >= 0.8f && kv.Value.showIndicators, kv.Key));
        Assert.All(game.Skills.assaultAttackBaseSettingFileDic, kv =>
        {
            Assert.True(kv.Value.delayAttackTime >= 0.8f, kv.Key);
            Assert.All(kv.Value.assaultAttackSettings, w => Assert.True(w.showIndicators, kv.Key));
        });
    }

    [Fact]
    public void EveryIdTheMonsterTablesReferToExists()
    {
        var effects = game.Skills.skillEffectConfigDic;
        // The default effect is used when a caster has no skills, so no monster row refers to it
        // and it needs its own check.
        Assert.Contains(SkillServices.DefaultEffectId, effects.Keys);
        foreach (var m in game.Enemies.enemyConfigDic.Values)
        {
            foreach (var s in m.skillDatas) Assert.True(effects.ContainsKey(s.skillID), $"{m.id} skill {s.skillID}");
            // Drop ids lead to drop rows, while the keys of both reward dictionaries are item ids;
            // the two must not be looked up in the same table.
            foreach (var d in m.dropID) Assert.True(game.Items.dropConfigDic.ContainsKey(d), $"{m.id} drop {d}");
            foreach (var id in m.firesRewardDic.Keys.Concat(m.rewardDic.Keys))
                Assert.True(game.Items.itemConfigDic.ContainsKey(id), $"{m.id} reward {id}");
        }
        // A chest row shares its id with a monster, and its rewards are drop ids, not items.
        foreach (var chest in game.Enemies.enemyChestConfigDic.Values)
        {
            Assert.Contains(chest.id, game.Enemies.enemyConfigDic.Keys);
            foreach (var d in chest.rewards) Assert.Contains(d, game.Items.dropConfigDic.Keys);
        }
    }

    [Fact]
    public void EveryMonsterPlacedInTheAreasIsInTheTable()
    {
        // Reads the area file as raw JSON, so the check depends only on its id and monsterId
        // properties.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(CombatGame.ShippedConfigDirectory, "AreaConfig.json")));
        foreach (var area in doc.RootElement.EnumerateArray())
        {
            // The ids are packed in one string: "1;2;" yields 1 and 2, as empty pieces are
            // dropped, and an empty string yields none. An area without the property throws and
            // fails the test.
            foreach (var id in area.GetProperty("monsterId").GetString()!.Split(';', StringSplitOptions.RemoveEmptyEntries))
                Assert.True(game.Enemies.enemyConfigDic.ContainsKey(int.Parse(id)), $"area {area.GetProperty("id")} monster {id}");
        }
    }
}
