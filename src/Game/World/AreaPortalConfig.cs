using System.Globalization;
using System.Numerics;
using Liyuan.Game.Framework;

namespace Liyuan.Game.World;

/// <summary>One travel destination: the area it leads to, the boss it shows, the building it needs, the arrival point.</summary>
public sealed class AreaPortalConfig
{
    public int id;
    public string name = "";
    public string image = "";
    public int bossMapIndex;
    public int mapNumber;
    public int buildId;
    public string icom = "";
    /// <summary>Arrival x and z, separated by ";".</summary>
    public string coordinate = "";
    public string dec = "";
    /// <summary>Arrival point; x and z come from <see cref="coordinate"/>, y as read.</summary>
    public Vector3 position;

    /// <summary>Puts the arrival x and z of <see cref="coordinate"/> into <see cref="position"/>.</summary>
    public static AreaPortalConfig Resolve(AreaPortalConfig row, ConfigCells cells)
    {
        var parts = (row.coordinate ?? "").Split(';');
        cells.Check("coordinate", parts.Length >= 2, $"不是 x;z {row.coordinate}");
        var ok = float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x);
        ok &= float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z);
        cells.Check("coordinate", ok, $"不是数字 {row.coordinate}");
        row.position = new Vector3(x, row.position.Y, z);
        return row;
    }
}
