using System.Text.Json;
using Liyuan.Tools.Balance;

namespace Liyuan.Game.Tests.Balance;

/// <summary>
/// The shipped tables read as a player meets them: every item can be had, texts name things as the tables do, and the
/// progression model's goals hold (fog steps, levels on entry, bosses, monsters that still hurt).
/// </summary>
public sealed class ShippedBalanceTests
{
    private static readonly string Folder = Liyuan.Game.Tests.Combat.CombatGame.ShippedConfigDirectory;
    private readonly Tables tables = new(Folder);

    [Fact]
    public void EveryItemAndPetHasASourceInPlay() => Assert.Empty(Sources.Missing(tables));

    [Fact]
    public void AnItemNothingGivesIsReportedMissing()
    {
        // A fixture folder: one resource nothing grants, one granted by a guide task.
        var dir = Directory.CreateTempSubdirectory("liyuan-sources-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "ItemConfig.json"),
                """[{"id":1,"name":"金币","type":1},{"id":44,"name":"无主之物","type":1},{"id":45,"name":"引导奖励","type":1}]""");
            File.WriteAllText(Path.Combine(dir.FullName, "GuideTaskConfig.json"), """[{"id":0,"reward":"[45,1];[1,10]"}]""");
            Assert.Equal([(44, "无主之物")], Sources.Missing(new Tables(dir.FullName)));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void TheProgressionModelMeetsItsGoals()
    {
        var world = new Liyuan.Tools.Balance.World(tables);
        var sim = new Simulation(world);
        sim.Run();
        Assert.Empty(Report.Faults(world, sim, tables));
    }

    [Fact]
    public void HomeHasOneNameAndTextsNameChipsAndBuildingsAsTheTablesDo()
    {
        var home = Tables.Text(tables.Rows("AreaConfig")[0], "name");
        var texts = AllTexts().ToList();
        Assert.DoesNotContain(texts, t => t.Contains("家园", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains(home, StringComparison.Ordinal));
        // The upgrade material is a chip ("…强化芯片" in the item table), never a shard.
        Assert.Contains(tables.Rows("ItemConfig"), r => Tables.Text(r, "name").EndsWith("强化芯片", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.Contains("碎片", StringComparison.Ordinal));
        // There is no shop building: a text that says the camp has a shop would send the player looking for one.
        Assert.DoesNotContain(tables.Rows("BuildingUnlockConfig"), r => Tables.Text(r, "name").Contains("商店", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.Contains("里还有", StringComparison.Ordinal) && t.Contains("和商店", StringComparison.Ordinal));
    }

    [Fact]
    public void PortalTextsCountAreasFromOneAsTheAreaTableDoes()
    {
        foreach (var r in tables.Rows("AreaPortalConfig"))
        {
            var index = Tables.Int(r, "bossMapIndex");
            var areaId = Tables.Int(tables.Rows("AreaConfig")[index], "id");
            Assert.Equal($"解锁区域{areaId}后开放", Tables.Text(r, "dec"));
        }
    }

    [Fact]
    public void PlacementsAgreeWithTheMonsterTableAndMediumsStandOnceEach()
    {
        var world = new Liyuan.Tools.Balance.World(tables);
        var mediums = new Dictionary<int, int>();
        foreach (var a in world.Areas)
            foreach (var (id, placed, _) in a.Placements)
            {
                Assert.True(placed == world.Monsters[id].Type, $"area {a.Index}: {id} placed as type {placed}, the monster table says {world.Monsters[id].Type}");
                if (placed == 2) mediums[id] = mediums.GetValueOrDefault(id) + 1;
            }
        Assert.All(mediums, m => Assert.Equal(1, m.Value));
    }

    private IEnumerable<string> AllTexts()
    {
        foreach (var (table, field) in new[] { ("GuideTaskConfig", "dec"), ("ChallengeTaskConfig", "dec"), ("GuideDialogueConfig", "dialogueContent"), ("AreaPortalConfig", "dec") })
            foreach (var r in tables.Rows(table))
                yield return Tables.Text(r, field);
    }
}
