namespace Liyuan.Game.World;

/// <summary>One fog, lifted in table order: its number (object "mist_NN") and its price in gold.</summary>
public sealed class AreaFogUnlockConfig
{
    public int map;
    public long species;

    /// <summary>Asset key of the fog object: "mist_" and the number with at least two digits.</summary>
    public string AssetKey => "mist_" + map.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
