using Liyuan.Game.Data;

namespace Liyuan.Game.Items;

/// <summary>A row of "SkinConfig": a character skin with the stats it adds and its model.</summary>
public sealed class SkinConfig
{
    /// <summary>Skin id, shared with its "ItemConfig" row.</summary>
    public int id;

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Stats, an entry list of [stat key, value].</summary>
    public string attr = "";

    /// <summary>Asset key of the character model.</summary>
    public string mod = "";

    /// <summary>Description.</summary>
    public string dec = "";

    /// <summary>The stats of <see cref="attr"/>, filled after loading.</summary>
    public PropertyConfig propertyConfig;
}
