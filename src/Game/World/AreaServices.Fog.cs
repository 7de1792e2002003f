using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.World;

public sealed partial class AreaServices
{
    /// <summary>Message shown when the gold does not cover a price.</summary>
    public const string NotEnoughGoldText = "金币不足";

    private UserDataServices? userDataServices;
    private GameServices? gameServices;


    public override void OnStart()
    {
        var launcher = GameLanuncher.Ins;
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        gameServices = launcher.TryGetService<GameServices>(out var g) ? g : null;
        if (userDataServices == null) logger.LogDebug("玩家数据服务不存在 迷雾解锁无法付款");
        if (gameServices == null) logger.LogDebug("游戏状态服务不存在 迷雾进度为起始值");
    }

    // The fog position lives in the game state module; without it the game runs at the starting position.
    private int FogIndex => gameServices != null ? gameServices.GameData.areaFogUnlockIndex : 1;

    /// <summary>Position of the next fog to lift in the fog table (areas up to it are open).</summary>
    public int FogUnlockIndex => FogIndex;

    /// <summary>True while a fog remains to be lifted.</summary>
    public bool HasAreaFog() => FogIndex < areaFogUnlockConfigs.Count;

    /// <summary>The fog offered now; an all-zero entry when none remains.</summary>
    public AreaFogUnlockConfig GetAreaFogUnlockConfig()
    {
        var i = FogIndex;
        if ((uint)i < (uint)areaFogUnlockConfigs.Count) return areaFogUnlockConfigs[i];
        logger.LogError("获取迷雾配置错误 没有该序号: {Index}", i);
        return new AreaFogUnlockConfig();
    }

    /// <summary>True when the fog position has reached <paramref name="mapIndex"/> (that area is open).</summary>
    public bool AreaFogIsUnlock(int mapIndex) => FogIndex >= mapIndex;

    /// <summary>A travel destination is open once its building is unlocked and the fog over its area is lifted.</summary>
    public bool AreaPortalIsOpen(AreaPortalConfig row) =>
        gameServices != null && gameServices.BuildingIsUnlock(row.buildId) && AreaFogIsUnlock(row.mapNumber);

    /// <summary>Pays for the next fog and lifts it; false (and "金币不足") when the gold does not cover it.</summary>
    public bool AreaFogUnlock()
    {
        if (!HasAreaFog() || gameServices == null || userDataServices == null)
        {
            logger.LogError("迷雾解锁失败 没有可解锁的迷雾或服务缺失");
            return false;
        }
        var price = GetAreaFogUnlockConfig().species;
        if (userDataServices.CurrentMoney < price)
        {
            ShowMessage(NotEnoughGoldText);
            return false;
        }
        // The balance was checked, but the profile has the last word on a payment.
        if (price > 0 && !userDataServices.AddorSubResource(UserDataServices.GoldId, -price))
        {
            ShowMessage(NotEnoughGoldText);
            return false;
        }
        gameServices.GameData.areaFogUnlockIndex++;
        areaFogUnlocked.OnNext(gameServices.GameData.areaFogUnlockIndex);
        return true;
    }

    private void ShowMessage(string text)
    {
        if (GameLanuncher.Ins.TryGetManager<UIManager>(out var ui)) ui.ShowNAG(text);
        else logger.LogDebug("面板管理器不存在 提示: {Text}", text);
    }
}
