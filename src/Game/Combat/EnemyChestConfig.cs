namespace Liyuan.Game.Combat;

/// <summary>A row of "EnemyChestConfig": killing monster <see cref="id"/> may leave a world chest.</summary>
public sealed class EnemyChestConfig
{
    /// <summary>The monster id.</summary>
    public int id;

    public string name = "";

    /// <summary>Flat list of drop table ids.</summary>
    public string dropId = "";

    /// <summary>The drop table ids of <see cref="dropId"/>.</summary>
    public int[] rewards = [];
}
