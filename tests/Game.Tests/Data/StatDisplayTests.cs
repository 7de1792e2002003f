/*
 * Checks how equipment stats reach the screen, either pushed into rows by ShowPropertyConfig or
 * returned as two lists by GetPropertyNameOrValue. Both follow the order of the global stat table
 * and leave out stats marked as not shown. Loaded equipment carries every key of that table, so
 * the display code can look up any stat.
 */
using Liyuan.Game.Data;

namespace Liyuan.Game.Tests.Data;

public sealed class StatDisplayTests : IDisposable
{
    private readonly DataGame game = DataGame.Boot();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Stands in for a screen row and records the last calls. Both fields start as null, which
    /// tells a row that was never filled from one filled with zeros.
    /// </summary>
    private sealed class Row : IPropertyInfoRow
    {
        public bool? Active;
        public (string name, float value, bool isRate, bool reserveBase)? Info;

        public void SetRowActive(bool active) => Active = active;

        public void UpdateInfo(string name, float value, bool isRate, bool reserveBase) => Info = (name, value, isRate, reserveBase);
    }

    [Fact]
    public void RowsFollowTheStatTableHidingUnshownStatsAndRowsBeyondIt()
    {
        var rows = Enumerable.Range(0, 10).Select(_ => new Row()).ToList();
        var ring = game.Items.GetEquipItemConfig(25001);
        var level = game.Items.EquipLevelConfigDic[5][1];
        // Ten rows meet eight stats: rows 2 and 6 belong to hidden stats and rows 8 and 9 have no
        // stat, so they are switched off. The ring has 0 of stat 1, so the 10 in the first row
        // comes from the level row.
        game.Games.ShowPropertyConfig(rows, ring, level);
        // Table order: 1 生命, 2 攻击, 3 防御 (hidden), 4 攻速, 7 暴击率, 9 暴击伤害, 12 (hidden), 21 金币加成.
        Assert.Equal([true, true, false, true, true, true, false, true, false, false], rows.Select(r => r.Active));
        Assert.Equal(("生命", 10f, false, false), rows[0].Info);
        Assert.Equal(("攻击", 4f, false, false), rows[1].Info);
        Assert.Null(rows[2].Info);
        Assert.Equal(("攻速", 2f, false, false), rows[3].Info);
        Assert.Equal(("暴击率", 0f, true, true), rows[4].Info);
        Assert.Equal(("金币加成", 0f, true, false), rows[7].Info);
        Assert.Null(rows[8].Info);
    }

    [Fact]
    public void FewerRowsThanStatsFillOnlyTheRowsThereAre()
    {
        var rows = Enumerable.Range(0, 2).Select(_ => new Row()).ToList();
        game.Games.ShowPropertyConfig(rows, game.Items.GetEquipItemConfig(21001));
        Assert.Equal(("生命", 0f, false, false), rows[0].Info);
        Assert.Equal(("攻击", 10f, false, false), rows[1].Info);
    }

    [Fact]
    public void StartValuesListOnlyShownStatsWithTheirFormats()
    {
        var weapon = game.Items.GetEquipItemConfig(21001);
        // Changes the loaded row itself to reach both formats: 12.5 as a rate gives 12.5%, and
        // 1234.6 is shortened to 1.23K. Hidden stats are dropped from both lists, so names and
        // values stay paired by index.
        weapon.startPropertysDic[7] = 12.5f;
        weapon.startPropertysDic[1] = 1234.6f;
        game.Games.GetPropertyNameOrValue(weapon, out var names, out var values);
        Assert.Equal(["生命", "攻击", "攻速", "暴击率", "暴击伤害", "金币加成"], names);
        Assert.Equal(["1.23K", "10", "0", "12.5%", "0%", "0%"], values);
    }

    [Fact]
    public void EquipmentStartValuesHoldEveryGlobalKey()
    {
        var ring = game.Items.GetEquipItemConfig(25001);
        // The ring brings only stats 2 and 4; the other six global keys are filled with 0.
        Assert.Equal(new Dictionary<int, float> { [2] = 4, [4] = 2, [1] = 0, [3] = 0, [7] = 0, [9] = 0, [12] = 0, [21] = 0 }, ring.startPropertysDic);
        Assert.Equal(8, ring.propertyConfig.propertyDic.Count);
        Assert.Equal(10f, game.Items.GetEquipPropetryValue(ring, game.Items.EquipLevelConfigDic[1][2], 2));
    }
}
