namespace Liyuan.Game.Items;

/// <summary>A row of "CompositeConfig": merging copies of <see cref="id"/> gives <see cref="endId"/>.</summary>
public sealed class EquipCompositeConfig
{
    /// <summary>The equipment merged.</summary>
    public int id;

    /// <summary>The equipment produced.</summary>
    public int endId;
}
