namespace Liyuan.Game.Data;

/// <summary>
/// One display row of an equipment's stats (the detail panel's stat rows implement it), filled by
/// <see cref="GameServices.ShowPropertyConfig(System.Collections.Generic.IReadOnlyList{IPropertyInfoRow}, Liyuan.Game.Items.EquipItemConfig, Liyuan.Game.Items.EquipLevelConfig)"/>.
/// </summary>
public interface IPropertyInfoRow
{
    /// <summary>Shows or hides the whole row.</summary>
    void SetRowActive(bool active);

    /// <summary>Gives the row a stat's name and value; the row formats the value and hides itself when it is not above 0.</summary>
    void UpdateInfo(string name, float value, bool isRate, bool reserveBase);
}
