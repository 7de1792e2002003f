using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.World;

/// <summary>
/// One building of the world: its locked and unlocked looks, its name over it, and the label canvas with the level
/// lock, the unlock button and the enter button, kept in line with the building's unlock state and condition.
/// </summary>
public sealed class Building : Behaviour
{
    public const string CanvasName = "BuildingUnlockCanvas";
    public const string LockRootPath = "Root/LockRoot";
    public const string LockTextPath = "Lock";
    public const string UnlockButtonPath = "Root/UnlockButton";
    public const string EnterButtonPath = "Root/EnterButton";
    public const string LevelLockFormat = "Lv.{0}";

    /// <summary>Where the name label sits, relative to the building.</summary>
    public static readonly Vector3 NameLocalPosition = new(0.8f, 1f, -2.5f);

    /// <summary>Position of this building's id among the table's ids in file order (set on the template).</summary>
    public int createID;
    public GameObject? openObject;
    public GameObject? closeObject;
    /// <summary>Played once on unlock.</summary>
    public WorldPulseEffect? unlockEffect;
    public BuildingUnlockConfig config = new();
    public bool unlock;
    public bool needUnlock;

    public GameObject? nameObject;
    public UILabel? nameText;
    public GameObject? buildingUnlockCanvas;
    public WorldUIAnchor? canvasAnchor;
    public GameObject? lockRoot;
    public UILabel? lockText;
    public GameObject? unlockButtonObject;
    public GameObject? enterButtonObject;

    private GameServices? gameServices;
    private BuildingManager? buildingManager;
    private bool canvasShown;
    private bool initialised;

    public int BuildingID => config.id;

    /// <summary>The name as shown over the building.</summary>
    public string ShownName { get; private set; } = "";

    /// <summary>The lock text as shown (empty while the lock is hidden).</summary>
    public string ShownLockText => lockRoot != null && lockRoot.ActiveSelf ? lockTextValue : "";

    public bool UnlockButtonShown => unlockButtonObject != null && unlockButtonObject.ActiveSelf;

    public bool EnterButtonShown => enterButtonObject != null && enterButtonObject.ActiveSelf;

    public bool CanvasShown => canvasShown;

    private string lockTextValue = "";

    /// <summary>Keeps the row and finds the label parts; the buttons call the unlock and enter operations.</summary>
    public void Init(BuildingUnlockConfig row)
    {
        config = row;
        gameServices = GameLanuncher.Ins.TryGetService<GameServices>(out var g) ? g : null;
        buildingManager = GameLanuncher.Ins.TryGetManager<BuildingManager>(out var m) ? m : null;
        nameObject ??= FindDirectNameChild();
        nameText ??= nameObject?.GetComponent<UILabel>() ?? nameObject?.GetComponentInChildren<UILabel>();
        buildingUnlockCanvas ??= Transform.Find(CanvasName)?.GameObject;
        if (buildingUnlockCanvas != null)
        {
            var canvasTr = buildingUnlockCanvas.Transform;
            canvasAnchor ??= buildingUnlockCanvas.GetComponent<WorldUIAnchor>();
            lockRoot ??= canvasTr.Find(LockRootPath)?.GameObject;
            if (lockRoot != null) lockText ??= lockRoot.Transform.Find(LockTextPath)?.GameObject.GetComponentInChildren<UILabel>();
            unlockButtonObject ??= canvasTr.Find(UnlockButtonPath)?.GameObject;
            enterButtonObject ??= canvasTr.Find(EnterButtonPath)?.GameObject;
            // World labels all share the camera's tilt.
            canvasTr.Rotation = GameManager.LabelRotation;
        }
        if (nameObject != null)
        {
            nameObject.Transform.LocalPosition = NameLocalPosition;
            nameObject.Transform.Rotation = GameManager.LabelRotation;
        }
        if (!initialised)
        {
            if (unlockButtonObject?.GetComponent<UIButton>() is { } ub) ub.Clicked += UnlockBuilding;
            if (enterButtonObject?.GetComponent<UIButton>() is { } eb) eb.Clicked += EnterBuilding;
            initialised = true;
        }
        canvasShown = true;
        UpdateCanvasActive(false);
    }

    private GameObject? FindDirectNameChild()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).GameObject;
            if (c.Name == "Name") return c;
        }
        return null;
    }

    /// <summary>Reads the unlock state and the condition again and shows the looks and buttons that go with them.</summary>
    public void UpdateBuilding()
    {
        if (gameServices == null) return;
        unlock = gameServices.BuildingIsUnlock(config.id);
        needUnlock = gameServices.BuildingIsNeedUnLock(config.type, config.open)
            && (config.preparation <= 0 || gameServices.BuildingIsUnlock(config.preparation));
        if (config.autoUnlock && !unlock && needUnlock)
        {
            // The manager refreshes every building after an unlock, this one included.
            UnlockBuilding();
            return;
        }
        openObject?.SetActive(unlock);
        closeObject?.SetActive(!unlock);
        var levelLock = config.type == 1 && !unlock && !needUnlock;
        lockRoot?.SetActive(levelLock);
        lockTextValue = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelLockFormat, config.open);
        if (lockText != null) lockText.Text = lockTextValue;
        ShownName = config.name;
        if (nameText != null) nameText.Text = config.name;
        unlockButtonObject?.SetActive(!unlock && needUnlock);
        enterButtonObject?.SetActive(unlock && config.id != GameServices.HomeBuildingId && HasEnterTarget());
    }

    // An enter button must lead somewhere: buildings without a screen of their own carry none.
    private bool HasEnterTarget() => buildingManager == null || buildingManager.EnterTargetOf(config) != null;

    /// <summary>Shows or hides the label canvas; showing plays its appear animation.</summary>
    public void UpdateCanvasActive(bool active)
    {
        if (active == canvasShown) return;
        canvasShown = active;
        buildingUnlockCanvas?.SetActive(active);
        if (active) canvasAnchor?.PlayAppear();
    }

    public void PlayUnLockEffect() => unlockEffect?.Play();

    /// <summary>Unlock button.</summary>
    public void UnlockBuilding()
    {
        if (buildingManager != null) buildingManager.UnLockBuilding(config.id);
        else GameLanuncher.Ins.Logger.LogDebug("建筑管理器不存在 跳过解锁 {Id}", config.id);
    }

    /// <summary>Enter button.</summary>
    public void EnterBuilding() => buildingManager?.EnterBuilding(config.id);
}
