using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Data;

// The bag, the six equipment slots and the skins.
public sealed partial class UserDataServices
{
    // ---- items ----

    /// <summary>Appends <paramref name="amount"/> bag entries of an item and re-sorts the bag.</summary>
    public void AddItem(int itemid, int level, int amount)
    {
        if (amount <= 0) return;
        var config = itemServices.GetItemConfig(itemid);
        if (config.id != itemid) return;
        for (var i = 0; i < amount; i++)
        {
            userData.itemDatas.Add(new UserItemData(itemid, level, config.type, config.quality, amount));
        }

        UpdateUserItemDataSort(true);
        ForcedGuideAfterAddItem();
    }

    /// <summary>Removes one entry without refunding its level: a bag entry at once, or empties a slot.</summary>
    public void SubItemForIndex(int index, bool isEquiping)
    {
        if (isEquiping)
        {
            var slot = userData.equipItemDatas[index];
            slot.id = 0;
            slot.level = 0;
            userData.equipItemDatas[index] = slot;
            equipDataOnChange.OnNext(true);
            return;
        }

        userData.itemDatas.RemoveAt(index);
        UpdateUserItemDataSort(false);
    }

    /// <summary>
    /// Equips the bag entry at <paramref name="index"/> into the first slot of its kind: into an empty slot the
    /// entry leaves the bag; into a full one the two items swap.
    /// </summary>
    public void EquipItem(int index, bool isEquiping)
    {
        tempItemData = userData.itemDatas[index];
        tempItemIndex = index;
        var equipType = itemServices.GetEquipItemConfig(tempItemData.id).equipType;
        var slotIndex = -1;
        for (var i = 0; i < userData.equipItemDatas.Count; i++)
        {
            if (userData.equipItemDatas[i].type == equipType)
            {
                slotIndex = i;
                break;
            }
        }

        if (slotIndex < 0)
        {
            ManualReplaceEquip();
            return;
        }

        var old = userData.equipItemDatas[slotIndex];
        var slot = old;
        slot.id = tempItemData.id;
        slot.level = tempItemData.level;
        slot.quality = tempItemData.quality;
        userData.equipItemDatas[slotIndex] = slot;
        equipDataOnChange.OnNext(true);
        if (old.id == 0)
        {
            userData.itemDatas.RemoveAt(tempItemIndex);
        }
        else
        {
            userData.itemDatas[tempItemIndex] = new UserItemData(old.id, old.level, tempItemData.type, old.quality, tempItemData.amount);
        }

        ReportEquipQualityTasks();
        UpdateUserItemDataSort(false);
    }

    /// <summary>Raises the level of an entry by one after its price was paid (the item service's level-up).</summary>
    public void EquipItemLevelUp(int index, bool isEquiping)
    {
        ReportTaskProgress(7, 1, 0);
        var list = isEquiping ? userData.equipItemDatas : userData.itemDatas;
        var entry = list[index];
        entry.level++;
        list[index] = entry;
        if (isEquiping) equipDataOnChange.OnNext(true);
        else itemDataOnChange.OnNext(true);
    }

    /// <summary>Puts the item kept by <see cref="EquipItem"/> into slot <paramref name="index"/>, chosen by the player.</summary>
    public void ReplaceEquipItem(int index)
    {
        var old = userData.equipItemDatas[index];
        var slot = old;
        slot.id = tempItemData.id;
        slot.level = tempItemData.level;
        slot.quality = tempItemData.quality;
        userData.equipItemDatas[index] = slot;
        equipDataOnChange.OnNext(true);
        userData.itemDatas.Remove(tempItemData);
        if (old.id > 0) AddItem(old.id, old.level, 1);
    }

    /// <summary>Takes the item out of slot <paramref name="index"/> and back into the bag.</summary>
    public void RemoveEquipItem(int index)
    {
        var old = userData.equipItemDatas[index];
        userData.equipItemDatas[index] = new UserItemData(0, 0, old.type, 1, old.amount);
        equipDataOnChange.OnNext(true);
        if (old.id > 0) AddItem(old.id, old.level, 1);
    }

    /// <summary>Breaks an entry down to level 0, paying back its level's refund; the item is kept.</summary>
    public void ResetItem(int index, bool isEquiping)
    {
        var list = isEquiping ? userData.equipItemDatas : userData.itemDatas;
        var entry = list[index];
        if (entry.level > 0)
        {
            GrantLevelRefund(entry);
            entry.level = 0;
            list[index] = entry;
        }

        equipDataOnChange.OnNext(true);
    }

    /// <summary>The entry at a slot (<paramref name="isEquiping"/>) or bag position.</summary>
    public UserItemData GetItemDataForIndex(int index, bool isEquiping) =>
        isEquiping ? userData.equipItemDatas[index] : userData.itemDatas[index];

    /// <summary>Sorts the bag (quality, then level, high first; then id, low first) and reports it.</summary>
    public void UpdateUserItemDataSort(bool isNew)
    {
        userData.itemDatas.Sort(ForQualitySort);
        itemDataOnChange.OnNext(isNew);
    }

    /// <summary>Bag order: higher quality first, then higher level, then lower id.</summary>
    public int ForQualitySort(UserItemData x, UserItemData y)
    {
        if (x.quality != y.quality) return y.quality.CompareTo(x.quality);
        if (x.level != y.level) return y.level.CompareTo(x.level);
        return x.id.CompareTo(y.id);
    }

    // ---- skins ----

    /// <summary>Wears an owned skin; a skin not owned is ignored.</summary>
    public void ApplySkin(int skin_id)
    {
        if (!SkinIsUnlock(skin_id)) return;
        userData.applySkin = skin_id;
        skinOnChange.OnNext(true);
    }

    /// <summary>True when the skin is owned.</summary>
    public bool SkinIsUnlock(int skin_id) => userData.skinDic.TryGetValue(skin_id, out var count) && count > 0;

    private void GrantLevelRefund(UserItemData entry)
    {
        var equipType = itemServices.GetEquipItemConfig(entry.id).equipType;
        var row = itemServices.GetEquipLevelConfig(equipType, entry.level);
        if (row is null) return;
        var rewards = row.returnRewards;
        for (var i = 0; i < rewards.Count; i++) AddorSubResource(rewards[i][0], (long)rewards[i][1]);
    }

    private void ForcedGuideAfterAddItem()
    {
        if (taskServices is not { } tasks) return;
        if (tasks.IsForcedGuideing && tasks.ForcedGuideIsTirgger() && tasks.IsForcedGuideAddItem()) tasks.ForcedGuideToNext();
    }

    private void ReportEquipQualityTasks()
    {
        if (taskServices is not { } tasks)
        {
            logger.LogDebug("任务服务不存在 跳过穿戴品质任务进度");
            return;
        }

        // The targets first: a report that completes a task takes it out of the list being walked.
        qualityTargets.Clear();
        foreach (var task in tasks.ExecuteingChallengeTasks)
        {
            if (task.taskType == 5 && task.maxValues is { Length: > 0 }) qualityTargets.Add(task.maxValues[0]);
        }

        foreach (var target in qualityTargets) ReportTaskProgress(5, target, CountEquippedOfQuality(target));
    }

    /// <summary>Equipped items whose item quality is at least <paramref name="quality"/>.</summary>
    internal int CountEquippedOfQuality(int quality)
    {
        var count = 0;
        foreach (var slot in userData.equipItemDatas)
        {
            if (slot.id > 0 && itemServices.GetItemConfig(slot.id).quality >= quality) count++;
        }

        return count;
    }

    private void ManualReplaceEquip()
    {
        // The bag lets the player pick the slot, then calls ReplaceEquipItem.
        var bag = launcher.TryGetManager<Framework.UI.UIManager>(out var ui) ? ui.GetWindows<Items.UI.UI_Bag>() : null;
        if (bag != null && bag.isOpening) bag.ManualReplaceEquip();
        else logger.LogError("背包未打开 无法选择替换槽位: {Id}", tempItemData.id);
    }
}
