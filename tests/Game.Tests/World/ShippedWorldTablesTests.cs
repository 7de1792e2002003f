/*
 * Checks the config tables in the output folder against the world layout and against each other,
 * so that a data edit that breaks the route, the tutorial or the portals fails a test. Small
 * helpers parse the tables through ConfigLoader and its converters, while the guide, step and task
 * tables are read as plain JSON. Two geometry helpers decide whether a point lies inside an area
 * or a wall. Two tests use rows written in the code instead, to pin down how portal and area cells
 * are converted.
 */
using System.Numerics;
using Liyuan.Game.Content.World;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

public sealed class ShippedWorldTablesTests
{
    private static string Text(string table) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", table + ".json"));

    /// <summary>
    /// A row's position in this list is used as its area number throughout, so the order of rows
    /// matters.
    /// </summary>
    internal static List<AreaConfig> Areas() => ConfigLoader.ParseList<AreaConfigJson, AreaConfig>("AreaConfig", Text("AreaConfig"), AreaConfig.FromJson);
    private static List<BuildingUnlockConfig> Buildings() => ConfigLoader.ParseList<BuildingUnlockConfig>("BuildingUnlockConfig", Text("BuildingUnlockConfig"));
    private static List<AreaPortalConfig> Portals() => ConfigLoader.ParseList<AreaPortalConfig, AreaPortalConfig>("AreaPortalConfig", Text("AreaPortalConfig"), AreaPortalConfig.Resolve);
    private static List<AreaFogUnlockConfig> Fogs() => ConfigLoader.ParseList<AreaFogUnlockConfig>("AreaFogUnlockConfig", Text("AreaFogUnlockConfig"));

    /// <summary>
    /// Compares X and Z with half a cell less the margin and ignores the height. A point exactly on
    /// the edge counts as outside.
    /// </summary>
    private static bool StrictlyInside(Vector3 p, int area, float margin = 0f)
    {
        var d = p - WorldLayout.AreaCenter(area);
        var h = WorldLayout.CellSize * 0.5f - margin;
        return MathF.Abs(d.X) < h && MathF.Abs(d.Z) < h;
    }

    /// <summary>
    /// Walls come as centre and full size, so the size is halved and then widened by pad. A wall 2
    /// wide with a pad of 1.5 blocks points less than 2.5 from its centre on that axis. Height is
    /// ignored.
    /// </summary>
    private static bool InsideAnyWall(Vector3 p, float pad)
    {
        foreach (var (c, s) in WorldLayout.Walls())
        {
            if (MathF.Abs(p.X - c.X) < s.X * 0.5f + pad && MathF.Abs(p.Z - c.Z) < s.Z * 0.5f + pad) return true;
        }
        return false;
    }

    [Fact]
    public void AreaTableHasOneRowPerAreaBoxWithPlacementsInsideTheirOwnArea()
    {
        var areas = Areas();
        Assert.True(areas.Count >= 12);
        Assert.Equal(WorldLayout.AreaCount, areas.Count);
        for (var a = 0; a < areas.Count; a++)
        {
            var row = areas[a];
            // The three lists are read with the same index. Positions and times may be longer than
            // the monster list, but never shorter.
            Assert.True(row.position.Length >= row.monsterid.Length && row.rebirthTime.Length >= row.monsterid.Length);
            for (var i = 0; i < row.monsterid.Length; i++)
            {
                Assert.InRange(row.monsterid[i], 10000, 19999);
                Assert.True(StrictlyInside(row.position[i], a, margin: 4f), $"area {a} placement {i} at {row.position[i]} lies outside its area");
                Assert.False(InsideAnyWall(row.position[i], pad: 1.5f), $"area {a} placement {i} stands in a wall");
            }
            // Home is exempt from the count, as it holds only the tutorial's enemies.
            if (a > 0) Assert.InRange(row.monsterid.Length, 6, 15);
        }
    }

    [Fact]
    public void AreaZeroHoldsTheTutorialEnemyAndNothingThatReturns()
    {
        var home = Areas()[0];
        Assert.Contains(19999, home.monsterid);
        // A time of 0 means that the monster does not come back, so each row entry of home must
        // have it.
        Assert.All(home.rebirthTime, t => Assert.Equal(0, t));
        Assert.True(StrictlyInside(WorldLayout.StartPosition, 0) && StrictlyInside(WorldLayout.HomePosition, 0));
    }

    // The tutorial door closes home until this forced-guide step.
    private const int DoorOpensAtStep = 9;

    [Fact]
    public void EveryGuideTaskReachableWhileTheDoorStandsIsFoughtInHomeWithEnoughMonsters()
    {
        using var guide = System.Text.Json.JsonDocument.Parse(Text("GuideTaskConfig"));
        using var steps = System.Text.Json.JsonDocument.Parse(Text("ForcedGuideConfig"));
        // Sorted by id so that a list position can serve as the guide index.
        var chain = guide.RootElement.EnumerateArray().OrderBy(r => r.GetProperty("id").GetInt32()).ToList();
        // The furthest guide position that any step before the door opens relies on.
        var rely = steps.RootElement.EnumerateArray().Where(r => r.GetProperty("id").GetInt32() < DoorOpensAtStep)
            .Max(r => r.GetProperty("relyGuideStep").GetInt32());
        // Before the door opens the chain reaches the last step's position, and beyond it only by claiming tasks:
        // it stops at the first position without a task.
        var last = rely;
        while (last < chain.Count && chain[last].GetProperty("taskType").GetInt32() > 0) last++;
        var home = Areas()[0].monsterid;
        // The end is included, and last can equal the chain's length, hence the second condition.
        // If the steps rely on 3 and the first task of type 0 is at 5, positions 0 to 5 are
        // checked.
        for (var i = 0; i <= last && i < chain.Count; i++)
        {
            var row = chain[i];
            var type = row.GetProperty("taskType").GetInt32();
            var area = row.GetProperty("area").GetInt32();
            // 0 is home and -1 is a task without an area; both can be done behind the door.
            Assert.True(area <= 0, $"guide task {i} leads to area {area} behind the door");
            var values = PropertyListParser.Flat(row.GetProperty("task").GetString() ?? "");
            // Home monsters do not return, so the needed number must stand there from the start.
            // Type 1 holds just a count, while type 2 holds a monster id and then a count:
            // "10001;1" is one kill of 10001.
            if (type == 1) Assert.True(home.Length >= values[0], $"guide task {i}: {values[0]} kills, home holds {home.Length}");
            if (type == 2)
                Assert.True(home.Count(id => id == values[0]) >= values[1], $"guide task {i}: {values[1]} × {values[0]} not in home");
        }
    }

    [Theory]
    [InlineData("GuideTaskConfig")]
    [InlineData("ChallengeTaskConfig")]
    public void KillTaskDescriptionsNameTheirMonsterAsTheMonsterTableDoes(string table)
    {
        using var monsters = System.Text.Json.JsonDocument.Parse(Text("EnemyConfig"));
        var names = monsters.RootElement.EnumerateArray().ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("name").GetString()!);
        using var tasks = System.Text.Json.JsonDocument.Parse(Text(table));
        foreach (var row in tasks.RootElement.EnumerateArray())
        {
            // Only type 2 names a monster by id, so other rows have no name to compare.
            if (row.GetProperty("taskType").GetInt32() != 2) continue;
            var monster = PropertyListParser.Flat(row.GetProperty("task").GetString()!)[0];
            var dec = row.GetProperty("dec").GetString()!;
            // An id missing from the monster table throws at the lookup, which fails the test as
            // well.
            Assert.True(dec.Contains(names[monster], StringComparison.Ordinal), $"{table} {row.GetProperty("id")}: \"{dec}\" does not name {names[monster]}");
        }
    }

    [Fact]
    public void EveryThirdAreaHasABossWithALongRespawnAndOthersDoNot()
    {
        var areas = Areas();
        for (var a = 1; a < areas.Count; a++)
        {
            // One long time is enough to mark a boss area. Area 0 is left out of the loop: 0 is
            // divisible by 3, but home has no boss.
            var longest = areas[a].rebirthTime.Max();
            if (a % 3 == 0) Assert.True(longest >= 600, $"area {a} lacks a boss");
            else Assert.True(longest < 600, $"area {a} has a boss");
        }
    }

    [Fact]
    public void BossesOfTheMonsterTableStandInEveryThirdAreaWithTheLongRespawn()
    {
        var enemies = ConfigLoader.ParseList<Liyuan.Game.Combat.EnemyConfigJson>("EnemyConfig", Text("EnemyConfig")).ToDictionary(e => e.id);
        var areas = Areas();
        for (var a = 0; a < areas.Count; a++)
        {
            var row = areas[a];
            var bosses = 0;
            for (var i = 0; i < row.monsterid.Length; i++)
            {
                Assert.True(enemies.TryGetValue(row.monsterid[i], out var e), $"area {a} places unknown monster {row.monsterid[i]}");
                // A monsterType of 3 or more marks a boss; the checks below it apply to bosses
                // only.
                if (e!.monsterType < 3) continue;
                bosses++;
                Assert.True(row.rebirthTime[i] >= 600, $"boss {e.id} in area {a} returns too soon");
            }
            // Exactly one boss in areas 3, 6, 9 and so on, none elsewhere. The test for a > 0
            // keeps home out.
            Assert.Equal(a > 0 && a % 3 == 0 ? 1 : 0, bosses);
        }
        Assert.Equal(1, enemies[19999].monsterType);
    }

    [Fact]
    public void MonstersGrowStrongerOutward()
    {
        // Ordinary monster ids are ordered by strength; the strongest ordinary monster of an area never falls behind.
        var areas = Areas();
        var best = 0;
        for (var a = 1; a < areas.Count; a++)
        {
            var row = areas[a];
            var top = 0;
            for (var i = 0; i < row.monsterid.Length; i++)
            {
                // Monsters with a respawn of 40 or more are not counted as ordinary. An area with
                // no ordinary monster gets 0 and fails as soon as an earlier one had any.
                if (row.rebirthTime[i] < 40) top = Math.Max(top, row.monsterid[i]);
            }
            // Equal strength passes: 10003 after 10003 is fine, 10002 after 10003 is not.
            Assert.True(top >= best, $"area {a} is weaker than the one before");
            best = top;
        }
    }

    [Fact]
    public void BuildingTableHoldsTheBuildingsEnteredByNumber()
    {
        var rows = Buildings();
        var dic = ConfigLoader.ToDictionary("BuildingUnlockConfig", rows, r => r.id);
        foreach (var id in new[] { 101, 103, 104, 201 }) Assert.True(dic.ContainsKey(id), $"building {id} missing");
        Assert.True(dic[101].autoUnlock && dic[101].type == 1 && dic[101].open <= 1);
        Assert.True(dic[201].isPortal);
        // A preparation of 0 or less means that no other building is needed first.
        Assert.All(rows, r => Assert.True(r.preparation <= 0 || dic.ContainsKey(r.preparation), $"building {r.id} needs a missing building"));
        Assert.All(rows, r => Assert.InRange(r.type, 1, 3));
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.name)));
    }

    [Fact]
    public void PortalTableReachesEveryBossAreaAndEveryDestinationArrivesInsideIt()
    {
        var portals = Portals();
        var buildings = ConfigLoader.ToDictionary("BuildingUnlockConfig", Buildings(), r => r.id);
        var bossAreas = new List<int>();
        for (var a = 3; a < WorldLayout.AreaCount; a += 3) bossAreas.Add(a);
        // A filled icom marks a boss destination. The lists are compared in order, so these rows
        // must stand in rising area order.
        Assert.Equal(bossAreas, portals.Where(p => p.icom.Length > 0).Select(p => p.mapNumber).ToList());
        // No two portals may lead to the same area.
        Assert.Equal(portals.Count, portals.Select(p => p.mapNumber).Distinct().Count());
        foreach (var p in portals)
        {
            Assert.True(buildings.ContainsKey(p.buildId), $"portal {p.id} waits for a building that does not exist");
            // A boss destination is reached from a portal building and shows that area's boss.
            if (p.icom.Length > 0)
            {
                Assert.Equal(p.mapNumber, p.bossMapIndex);
                Assert.True(buildings[p.buildId].isPortal, $"portal {p.id} needs a portal building");
            }
            Assert.True(StrictlyInside(p.position, p.mapNumber, margin: 2f), $"portal {p.id} arrives outside area {p.mapNumber}");
            Assert.False(InsideAnyWall(p.position, pad: 1f));
        }
    }

    [Fact]
    public void FogTableCoversEveryLockedAreaInRouteOrderWithRisingPrices()
    {
        var fogs = Fogs();
        // Entry k is lifted to open area k + 1; the first entry (area 1) is open from the start.
        Assert.Equal(WorldLayout.AreaCount - 1, fogs.Count);
        for (var k = 0; k < fogs.Count; k++)
        {
            Assert.Equal(k + 1, fogs[k].map);
            // The comparison starts at entry 2 because entry 0 is open from the start and its
            // price does not count; entry 1 is the first real price.
            if (k >= 2) Assert.True(fogs[k].species > fogs[k - 1].species);
        }
        Assert.InRange(fogs[1].species, 100, 1000);
        Assert.True(fogs[^1].species >= 100_000);
        Assert.Equal("mist_03", fogs[2].AssetKey);
    }

    [Fact]
    public void PortalArrivalKeepsTheHeightAsReadAndTakesXAndZFromTheCoordinate()
    {
        var rows = ConfigLoader.ParseList<AreaPortalConfig, AreaPortalConfig>("AreaPortalConfig",
            """[{"id":1,"coordinate":"7.5;-8","position":{"X":1,"Y":2.5,"Z":3}}]""", AreaPortalConfig.Resolve);
        // X and Z come from "7.5;-8" and replace 1 and 3, while the height 2.5 is kept.
        Assert.Equal(new Vector3(7.5f, 2.5f, -8f), rows[0].position);
    }

    /// <summary>
    /// In turn: one coordinate for two monsters, one time for two monsters, and a second coordinate
    /// with only one number.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":1,"coordinate":"[1,2]","monsterId":"10001;10002","time":"5;5"}]""", "coordinate")]
    [InlineData("""[{"id":1,"coordinate":"[1,2];[3,4]","monsterId":"10001;10002","time":"5"}]""", "time")]
    [InlineData("""[{"id":1,"coordinate":"[1,2];[3]","monsterId":"10001;10002","time":"5;5"}]""", "coordinate")]
    public void AreaRowWithShortParallelListsIsADataErrorNamingTheCell(string text, string field)
    {
        var ex = Assert.Throws<ConfigTableException>(() => ConfigLoader.ParseList<AreaConfigJson, AreaConfig>("AreaConfig", text, AreaConfig.FromJson));
        // The error names the column of the table, not the field of AreaConfig that it fills.
        Assert.Equal(field, ex.Error.Field);
        Assert.Equal(1, ex.Error.Row);
    }
}
