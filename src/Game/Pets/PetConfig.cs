namespace Liyuan.Game.Pets;

/// <summary>A row of "PetConfig": one pet.</summary>
public sealed class PetConfig
{
    public int id;

    /// <summary>Display name.</summary>
    public string name = "";

    /// <summary>Pet type, for display.</summary>
    public int type;

    /// <summary>Quality grade, for display and sorting.</summary>
    public int quality;

    /// <summary>The companion's attack reach.</summary>
    public float attackDistance;

    /// <summary>Icon picture name, also the asset key of the pet's model.</summary>
    public string icom = "";
}
