/*
 * Rebuilds the player's combat stats and swaps the body and weapon models to match skin and
 * equipment. UpdateProperty sums profile, pet and equipment values into selfPropertyConfig,
 * derives range, cooldown and health from them, and requests the weapon of slot 0 on the way.
 * Models load through callbacks, where a version counter per kind lets just the newest request
 * take effect. The body must come first because the weapon hangs on its weaponRoot: once a body
 * arrives, its callback runs UpdateProperty(false), which leads through UpdateWeaponModel to the
 * weapon load.
 */
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Combat;

// Stat assembly and the body and weapon models.
public sealed partial class Player
{
    /// <summary>Pets' summed stats (the pet service's totals), added on top of profile and equipment; empty without pets.</summary>
    public PropertyConfig petPropertyConfig;

    /// <summary>
    /// Assembles the stat block from profile, pets and equipment; on a level-up health refills, otherwise the health
    /// ratio is kept.
    /// </summary>
    public void UpdateProperty(bool isLevelUp)
    {
        if (userDataServices == null || itemServices == null)
        {
            logger.LogDebug("玩家数据或道具服务不存在 跳过属性计算");
            return;
        }
        var profile = userDataServices.GetPlayerProperty();
        selfPropertyConfig = profile;
        // Works on a fresh dictionary, so the pet and equipment sums below don't write into the
        // profile's own and pile up with each recalculation.
        selfPropertyConfig.propertyDic = new Dictionary<int, float>(profile.propertyDic);
        var dic = selfPropertyConfig.propertyDic;
        if (petPropertyConfig.propertyDic != null)
        {
            foreach (var (key, value) in petPropertyConfig.propertyDic) dic[key] = dic.GetValueOrDefault(key) + value;
        }
        // Read after the pets are merged but before equipment: the loop adds gear to these fields
        // itself, so reading them later would count it twice. The profile or pets must supply keys
        // 1 to 4, 15, 18 and 19 unless gear adds the last three; the indexer throws on a missing
        // key.
        selfPropertyConfig.baseMaxHP = dic[1];
        selfPropertyConfig.baseAttack = dic[2];
        selfPropertyConfig.baseDefense = dic[3];
        selfPropertyConfig.baseAttackSpeed = dic[4];
        weaponIndex = 0;
        burstCount = 0;
        bulletHitCount = 1;
        var slots = userDataServices.EquipItemDatas;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.id > 0)
            {
                equipConfig = itemServices.GetEquipItemConfig(slot.id);
                // The uint casts turn a negative level into a huge number, so one comparison
                // rejects both ends; without a matching row the level bonus is 0.
                equipLevelConfig = itemServices.equipLevelConfigDic.TryGetValue(equipConfig.equipType, out var levels)
                    && (uint)slot.level < (uint)levels.Count ? levels[slot.level] : null;
                var own = equipConfig.propertyConfig.propertyDic;
                var lvl = equipLevelConfig?.propertyConfig.propertyDic;
                selfPropertyConfig.baseMaxHP += Stat(own, 1) + Stat(lvl, 1);
                selfPropertyConfig.baseAttack += Stat(own, 2) + Stat(lvl, 2);
                selfPropertyConfig.baseDefense += Stat(own, 3) + Stat(lvl, 3);
                selfPropertyConfig.baseAttackSpeed += Stat(own, 4) + Stat(lvl, 4);
                foreach (var (key, value) in own) dic[key] = dic.GetValueOrDefault(key) + value;
                burstCount += (int)Stat(own, 100);
                bulletHitCount += (int)(Stat(own, 110) + Stat(own, 120));
                if (i == 0)
                {
                    // Stat 20 counts from one: 3 gives index 2, while a missing stat gives -1 and
                    // is raised to 0.
                    weaponIndex = Math.Max(0, (int)(Stat(own, 20) - 1));
                    UpdateWeaponModel((WeaponType)weaponIndex);
                }
            }
            else if (i == 0)
            {
                UpdateWeaponModel(WeaponType.Normal);
            }
        }
        // The burst sum starts at 0, so gear granting 3 fires 3 and gear granting none falls back
        // to 1; the hit count instead starts at 1 and gear adds to it.
        if (burstCount <= 0) burstCount = 1;
        if (bulletHitCount <= 0) bulletHitCount = 1;
        attackRange = stratAttackRange + dic[19];
        UpdatePlayerAttackRange();
        var g = GameLanuncher.Ins.GetGlobalValue(10001);
        // More attack speed shortens the cooldown along a curve: with g = 100, base speed 50 and a
        // bonus of 100 percent, it is 100 / (100 + 100) = 0.5 seconds.
        attackCD = g / (g + selfPropertyConfig.baseAttackSpeed * (dic[18] + 100f) * 0.01f);
        selfPropertyConfig.endAttackSpeed = attackCD;
        // Both values are saved before maxHP is overwritten, since the ratio below needs the old
        // pair.
        var oldMax = maxHP;
        var oldCurrent = currentHP;
        maxHP = (long)Math.Round(selfPropertyConfig.baseMaxHP * (dic[15] + 100f) * 0.01f, MidpointRounding.ToEven);
        if (isLevelUp)
        {
            levelUpEffect?.Play();
            currentHP = maxHP;
            UpdateHPInfo();
            PlaySound(2);
        }
        else
        {
            // Going from 50 of 100 to a maximum of 250 gives 125; an old maximum of 0 counts as
            // full health, and a player at 0 stays at 0.
            var ratio = oldMax > 0 ? (float)oldCurrent / oldMax : 1f;
            currentHP = (long)MathF.Round(ratio * maxHP, MidpointRounding.ToEven);
            UpdateHPInfo();
        }
        UpdatePet();
        gameServices?.PlayerPropertyOnChange();
    }

    private static float Stat(Dictionary<int, float>? dic, int key) =>
        dic != null && dic.TryGetValue(key, out var v) ? v : 0f;

    /// <summary>Loads the body model of the applied skin (<paramref name="next"/> is ignored).</summary>
    public void UpdatePlayerModel(bool next)
    {
        if (userDataServices == null || itemServices == null)
        {
            logger.LogDebug("玩家数据或道具服务不存在 跳过角色模型");
            return;
        }
        var key = itemServices.GetSkinConfig(userDataServices.CurrentApplySkin).mod;
        if (model != null && model.Name == key) return;
        // The same skin is already on its way, so a repeated call must not start a second load.
        if (loadingModelKey == key) return;
        if (model != null)
        {
            GameLanuncher.Ins.Scene.Destroy(model);
            model = null;
            animator = null;
            weaponRoot = null;
        }
        if (weaponModel != null)
        {
            GameLanuncher.Ins.Scene.Destroy(weaponModel);
            // Clearing the reference makes LoadWeapon attach a new weapon to the next body instead
            // of returning early on a matching name.
            weaponModel = null;
            fireEffect = null;
            ClearCharacterWeapon();
        }
        loadingModelKey = key;
        var version = ++modelLoadVersion;
        var parent = modelRoot ?? Transform;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, parent, loaded =>
        {
            // A newer request or the player's destruction makes this result stale. It removes its
            // own object and leaves loadingModelKey alone, as that may belong to the newer load.
            if (version != modelLoadVersion || IsDestroyed)
            {
                if (loaded != null) loaded.Scene.Destroy(loaded);
                return;
            }
            // Cleared before the failure check, so the same key can be requested again after a
            // failed load.
            loadingModelKey = null;
            if (loaded == null)
            {
                logger.LogError("加载角色模型失败: {Key}", key);
                return;
            }
            model = loaded;
            // The name doubles as the record of the loaded key, which the check at the top of the
            // method compares.
            loaded.Name = key;
            loaded.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            loaded.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            weaponRoot = loaded.Transform.Find(WeaponSlotPath);
            animator = loaded.GetComponentInChildren<Animator>();
            // Must follow the weaponRoot assignment, or LoadWeapon would give up for lack of a
            // parent.
            UpdateProperty(false);
        });
    }

    /// <summary>Sets the firing routine and loads the model of the equipped weapon.</summary>
    public void UpdateWeaponModel(WeaponType type)
    {
        // Set ahead of the early returns because Attack picks its firing routine from this field,
        // whether or not a model gets loaded.
        weaponType = type;
        if (userDataServices == null || itemServices == null) return;
        var slots = userDataServices.EquipItemDatas;
        if (slots.Count == 0 || slots[0].id <= 0)
        {
            LoadDefaultWeapon();
            return;
        }
        LoadWeapon(itemServices.GetItemConfig(slots[0].id).name);
    }

    /// <summary>Loads the bare-handed weapon model.</summary>
    public void LoadDefaultWeapon()
    {
        if (weaponModel != null && weaponModel.Name.Contains(DefaultWeaponKey, StringComparison.Ordinal)) return;
        LoadWeapon(DefaultWeaponKey);
    }

    private void LoadWeapon(string key)
    {
        if (weaponModel != null && weaponModel.Name == key) return;
        if (loadingWeaponKey == key) return;
        if (weaponModel != null)
        {
            GameLanuncher.Ins.Scene.Destroy(weaponModel);
            weaponModel = null;
            fireEffect = null;
            ClearCharacterWeapon();
        }
        // Without a body there is nothing to attach to. Returning before loadingWeaponKey is set
        // keeps the key free for the retry once the body has loaded.
        if (weaponRoot == null) return;
        loadingWeaponKey = key;
        var version = ++weaponLoadVersion;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, weaponRoot, loaded =>
        {
            if (version != weaponLoadVersion || IsDestroyed)
            {
                if (loaded != null) loaded.Scene.Destroy(loaded);
                return;
            }
            loadingWeaponKey = null;
            if (loaded == null)
            {
                logger.LogError("加载武器模型失败: {Key}", key);
                return;
            }
            weaponModel = loaded;
            loaded.Name = key;
            loaded.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            loaded.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            GetGunFireEffect(loaded);
            UpdateCharacterWeapon();
        });
    }
}
