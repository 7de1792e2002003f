using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Meta.UI;

public sealed partial class UI_Main
{
    public UIButton openSettingButton = null!, openShopButton = null!, openBagButton = null!, openCheckInButton = null!,
        openChallengeButton = null!, mainADSButton = null!, openAdsGiftButton = null!, openPortalButton = null!,
        openMapButton = null!, openMoreSettingButton = null!, openFirstGiftButton = null!, openEmailButton = null!,
        openNoticeButton = null!, changeWeaponButton = null!, guideTaskButton = null!;

    /// <summary>The fold-out group of right-hand buttons, its switch and the switch's folded look.</summary>
    public UIRect r_ButtonRoot = null!;
    public UIToggle r_ButtonRootToggle = null!;
    public GameObject r_ButtonRootToggleCloseMask = null!;
    public UIRect moreSettingRoot = null!;
    /// <summary>Shown over the portal button while it is not usable.</summary>
    public GameObject portalCloseObject = null!;

    public readonly List<GameObject> functionEntranceObjects = new();
    public int weapon;
    public bool moreSettingActive;

    /// <summary>Panel class names the buttons open (registered later by the screens that own them).</summary>
    public const string BagPanel = "UI_Bag", ShopPanel = "UI_Shop", CheckInPanel = "UI_DailyCheckIn", AdsGiftPanel = "UI_WatchADSGift",
        ChallengePanel = "UI_Challenge", MapPanel = "UI_Map", EmailPanel = "UI_EmailList", SettingPanel = "UI_Setting", FirstGiftPanel = "UI_FirestGift";

    /// <summary>A keyboard shortcut: the key, the button it presses and what it runs.</summary>
    public readonly record struct Shortcut(Key Key, UIButton? Button, Action Run);

    private readonly List<Shortcut> shortcuts = new();

    /// <summary>The shortcuts, in the order they are checked.</summary>
    public IReadOnlyList<Shortcut> Shortcuts => shortcuts;

    // The order of "FunctionUnlockConfig"'s rows.
    private void BuildFunctionEntrances()
    {
        functionEntranceObjects.Clear();
        functionEntranceObjects.Add(openBagButton.GameObject);
        functionEntranceObjects.Add(openShopButton.GameObject);
        functionEntranceObjects.Add(r_ButtonRootToggle.GameObject);
        functionEntranceObjects.Add(openCheckInButton.GameObject);
        functionEntranceObjects.Add(openChallengeButton.GameObject);
        functionEntranceObjects.Add(openAdsGiftButton.GameObject);
        functionEntranceObjects.Add(openPortalButton.GameObject);
        functionEntranceObjects.Add(openMapButton.GameObject);
        functionEntranceObjects.Add(openMoreSettingButton.GameObject);
    }

    /// <summary>Entrance i is shown exactly when row i of "FunctionUnlockConfig" meets its condition; entrances beyond the rows keep their state.</summary>
    public void FunctionUnlock()
    {
        if (gameServices == null) return;
        var rows = gameServices.functionUnlockConfigs;
        var n = Math.Min(rows.Count, functionEntranceObjects.Count);
        for (var i = 0; i < n; i++) functionEntranceObjects[i].SetActive(FunctionIsUnlocked(i));
    }

    /// <summary>Whether row <paramref name="index"/> of "FunctionUnlockConfig" meets its condition.</summary>
    public bool FunctionIsUnlocked(int index)
    {
        if (gameServices == null || (uint)index >= (uint)gameServices.functionUnlockConfigs.Count) return false;
        var row = gameServices.functionUnlockConfigs[index];
        return debugUnlockAll || gameServices.BuildingIsNeedUnLock(row.type, row.open);
    }

    private void BindButtons()
    {
        shortcuts.Clear();
        Bind(openBagButton, Key.B, OpenBag);
        Bind(openShopButton, Key.P, OpenShop);
        Bind(openCheckInButton, Key.K, OpenDailyCheckIn);
        Bind(openChallengeButton, Key.C, OpenChallenge);
        Bind(openAdsGiftButton, Key.G, OpenWatchADSGiftWindows);
        Bind(openPortalButton, Key.T, OpenPortal);
        Bind(openMapButton, Key.M, OpenMap);
        Bind(openMoreSettingButton, Key.U, OpenMoreSetting);
        Bind(openSettingButton, Key.O, OpenSetting);
        Bind(openEmailButton, Key.E, OpenEmail);
        Bind(openNoticeButton, Key.N, OpenNotice);
        Bind(openFirstGiftButton, Key.F, OpenFirstGift);
        Bind(changeWeaponButton, Key.Q, ChangeWeapon);
        Bind(mainADSButton, Key.V, GetMainADSReward);
        Bind(guideTaskButton, Key.R, GetGuideTaskReward);
        r_ButtonRootToggle.ValueChanged += ChangeRButtonRootState;
        shortcuts.Add(new Shortcut(Key.Tab, null, () => r_ButtonRootToggle.IsOn = !r_ButtonRootToggle.IsOn));
        ChangeRButtonRootState(r_ButtonRootToggle.IsOn);
        moreSettingRoot.GameObject.SetActive(moreSettingActive);
    }

    private void Bind(UIButton button, Key key, Action action)
    {
        button.Clicked += action;
        shortcuts.Add(new Shortcut(key, button, action));
    }

    protected override void Update()
    {
        if (!isOpening || !ShortcutsActive()) return;
        var input = GameLanuncher.Ins.Context.Input!;
        for (var i = 0; i < shortcuts.Count; i++)
        {
            var s = shortcuts[i];
            if (!input.GetKeyDown(s.Key)) continue;
            // A folded group's buttons still answer their keys; a locked or unusable entrance does not.
            if (s.Button != null && !ShortcutUsable(s.Button)) continue;
            s.Run();
            return;
        }
    }

    private bool ShortcutUsable(UIButton button)
    {
        if (!button.Interactable || !button.GameObject.ActiveSelf) return false;
        // Every parent must be showing, except a folded group whose switch is itself there to unfold it.
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.ActiveSelf) continue;
            if (t == r_ButtonRoot.Transform && r_ButtonRootToggle.GameObject.ActiveInHierarchy) continue;
            if (t == moreSettingRoot.Transform && openMoreSettingButton.GameObject.ActiveInHierarchy) continue;
            return false;
        }
        return true;
    }

    /// <summary>Keys act on the main screen only while no other panel is open over it and no text field has the keys.</summary>
    public bool ShortcutsActive()
    {
        var launcher = GameLanuncher.Ins;
        if (!launcher.allProgramLoadDone || launcher.Context.Input == null || uIManager == null) return false;
        if (launcher.Context.UI?.FocusedField != null) return false;
        foreach (var p in uIManager.allUIBase.Values)
        {
            if (p != this && p.isOpening && p is not UI_NAG && p.uIType != UIType.MainUI) return false;
        }
        return true;
    }

    // ---- the buttons ----

    public void OpenSetting() => Open(SettingPanel);

    public void OpenShop()
    {
        PlayButtonSound();
        Open(ShopPanel);
    }

    public void OpenBag()
    {
        PlayButtonSound();
        bagHasNewItem = false;
        UpdateBagRedPoint();
        Open(BagPanel);
    }

    public void OpenDailyCheckIn()
    {
        PlayButtonSound();
        Open(CheckInPanel);
    }

    public void OpenChallenge()
    {
        PlayButtonSound();
        uIManager?.OpenWindows<UI_Challenge>();
    }

    public void OpenWatchADSGiftWindows()
    {
        PlayButtonSound();
        Open(AdsGiftPanel);
    }

    public void OpenMap() => Open(MapPanel);

    public void OpenEmail() => Open(EmailPanel);

    public void OpenNotice() => uIManager?.OpenWindows<UI_Notice>();

    public void OpenFirstGift() => Open(FirstGiftPanel);

    public void OpenMoreSetting()
    {
        moreSettingActive = !moreSettingActive;
        moreSettingRoot.GameObject.SetActive(moreSettingActive);
    }

    /// <summary>Shows the right-hand group when on, the switch's folded look when off, and refreshes the switch's dot.</summary>
    public void ChangeRButtonRootState(bool isOn)
    {
        if (initDone && GameLanuncher.Ins.allProgramLoadDone) PlayButtonSound();
        r_ButtonRoot.GameObject.SetActive(isOn);
        r_ButtonRootToggleCloseMask.SetActive(!isOn);
        UpdateToggleRedPoint();
    }

    /// <summary>Cycles between the two weapons and shows the chosen one on the player.</summary>
    public void ChangeWeapon()
    {
        weapon = weapon == 0 ? 1 : 0;
        var player = gameManager?.player;
        if (player != null) player.UpdateWeaponModel((WeaponType)weapon);
        else logger.LogDebug("玩家不存在 跳过切换武器");
    }

    /// <summary>The one-way portal home, when the portal button is usable.</summary>
    public void OpenPortal()
    {
        if (!PortalUsable())
        {
            uIManager?.ShowNAG(PortalClosedText);
            return;
        }
        if (gameManager != null) gameManager.OpenOnecePortal();
        else logger.LogDebug("游戏管理器不存在 跳过传送门");
    }

    /// <summary>Shown when the portal is pressed at home or in a fight.</summary>
    public const string PortalClosedText = "战斗中或在家园时无法传送";

    private void Open(string panelName) => uIManager?.OpenWindows(panelName);

    // ---- portal ----

    /// <summary>Usable away from home and out of a fight.</summary>
    public bool PortalUsable()
    {
        var area = areaManager?.CurrentAreaIndex ?? 0;
        var fighting = gameManager?.player is { } p && p.IsFighting;
        return area != 0 && !fighting;
    }

    public void UpdatePortalButton()
    {
        var usable = PortalUsable();
        portalCloseObject.SetActive(!usable);
    }
}
