using System.Numerics;
using Liyuan.Game.Framework;

namespace Liyuan.Game.World;

/// <summary>
/// One area: its placements as three parallel arrays (monster, spawn point, respawn countdown). The position in the
/// table is the area index used everywhere.
/// </summary>
public sealed class AreaConfig
{
    public int id;
    public int unlockLevel;
    public int unlockMonsterId;
    public Vector3[] position = [];
    public int type;
    public int[] monsterid = [];
    public int[] rebirthTime = [];

    /// <summary>Converts a file row; arrays shorter than the monster list are a data error naming the cell.</summary>
    public static AreaConfig FromJson(AreaConfigJson row, ConfigCells cells)
    {
        var ids = cells.JsonToProperty("monsterId", row.monsterId);
        var points = cells.JsonToProperty_All_Float("coordinate", row.coordinate);
        var times = cells.JsonToProperty("time", row.time);
        cells.Check("coordinate", points.Count >= ids.Length, $"坐标数量 {points.Count} 少于怪物数量 {ids.Length}");
        cells.Check("time", times.Length >= ids.Length, $"刷新时间数量 {times.Length} 少于怪物数量 {ids.Length}");
        var positions = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            cells.Check("coordinate", p.Length == 2, $"坐标第 {i + 1} 项不是 [x,z]");
            positions[i] = new Vector3(p[0], 0f, p[1]);
        }
        return new AreaConfig
        {
            id = row.id,
            unlockLevel = row.playLev,
            unlockMonsterId = row.unlockMonsterId,
            position = positions,
            type = 0,
            monsterid = ids,
            rebirthTime = times,
        };
    }
}
