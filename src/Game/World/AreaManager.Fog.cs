using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.World;

// The fog display: the current fog and the next one (preloaded), the unlock marker at the current fog's edge, and the
// lift after a payment.
public sealed partial class AreaManager
{
    public const string FogUnlockPositionName = "UnlockPosition";
    public const string FogShutState = "mist_shut";
    public const string AreaFogUnlockRootKey = "AreaFogUnlockRoot";

    public GameObject? currentFog;
    public GameObject? nextFog;
    public Animator? currentFogAnimator;
    public Transform? fogUnlockPosition;
    public AreaFogUnlockRoot? areaFogUnlockRoot;
    public IDisposable? fogFadeoutDB;

    private GameObject? fogUnlockRootObject;
    private int nextFogEntry = -1;
    private bool fogSubscribed;

    /// <summary>Asset key of a fog entry's object: "mist_" and its map number with at least two digits.</summary>
    public static string FogKey(int map) => "mist_" + map.ToString("00", CultureInfo.InvariantCulture);

    private void StartFog()
    {
        if (areaServices == null)
        {
            logger.LogDebug("区域服务不存在 不显示迷雾");
            return;
        }
        LoadAreaFog();
        LoadNextAreaFog();
    }

    /// <summary>Loads the fog of the current entry, then the unlock marker.</summary>
    public void LoadAreaFog()
    {
        if (areaServices == null || !areaServices.HasAreaFog()) return;
        var key = FogKey(areaServices.GetAreaFogUnlockConfig().map);
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, mapRoot, o =>
        {
            if (o == null)
            {
                logger.LogError("迷雾加载失败: {Key}", key);
                return;
            }
            SetCurrentFog(o);
            LoadAreaFogUnlockRoot();
        });
    }

    /// <summary>Preloads the fog of the entry after the current one.</summary>
    public void LoadNextAreaFog()
    {
        if (areaServices == null || !areaServices.HasAreaFog()) return;
        var entry = areaServices.FogUnlockIndex + 1;
        if (entry >= areaServices.areaFogUnlockConfigs.Count) return;
        nextFogEntry = entry;
        var key = FogKey(areaServices.areaFogUnlockConfigs[entry].map);
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, mapRoot, o =>
        {
            if (o == null)
            {
                logger.LogError("迷雾加载失败: {Key}", key);
                return;
            }
            // A lift may have moved past this entry while it loaded.
            if (entry != nextFogEntry)
            {
                Scene.Destroy(o);
                return;
            }
            nextFog = o;
        });
    }

    private void SetCurrentFog(GameObject fog)
    {
        currentFog = fog;
        fogUnlockPosition = fog.Transform.Find(FogUnlockPositionName);
        currentFogAnimator = fog.GetComponent<Animator>();
        areaFogUnlockRoot?.UpdateInfo();
    }

    /// <summary>Loads the unlock marker; the lift is followed from now on, whether or not the marker has arrived.</summary>
    public void LoadAreaFogUnlockRoot()
    {
        if (areaServices == null || !areaServices.HasAreaFog()) return;
        if (fogUnlockRootObject == null)
        {
            GameLanuncher.Ins.Context.Assets.InstantiateAsync(AreaFogUnlockRootKey, mapRoot, o =>
            {
                if (o == null)
                {
                    logger.LogError("迷雾解锁标记加载失败: {Key}", AreaFogUnlockRootKey);
                    return;
                }
                fogUnlockRootObject = o;
                areaFogUnlockRoot = o.GetComponent<AreaFogUnlockRoot>();
                areaFogUnlockRoot?.Init();
            });
        }
        if (fogSubscribed) return;
        fogSubscribed = true;
        subscriptions.Add(areaServices.SubAreaFogUnlocked().Subscribe(this, static (i, self) => self.AreaFogUnlockRootOnUpdate(i)));
    }

    /// <summary>A fog was paid for: the current fog fades and goes, the marker moves on or is removed after the last.</summary>
    public void AreaFogUnlockRootOnUpdate(int index)
    {
        if (areaFogUnlockRoot == null || areaServices == null) return;
        // A second payment during a fade: the first lift ends now, so no paid fog is left standing.
        if (fogFadeoutDB != null) CompleteFogFadeout();
        if (nextFog != null) fogUnlockPosition = nextFog.Transform.Find(FogUnlockPositionName);
        if (currentFog != null)
        {
            // Paid: the way is free at once, the veil fades over the next seconds.
            SetFogBlocking(currentFog, false);
            currentFogAnimator?.Play(FogShutState);
            fogFadeoutDB = Observable.Timer(TimeSpan.FromSeconds(fogFadeoutTime), GameLanuncher.Ins.Context.Host.TimeProvider)
                .Subscribe(this, static (_, self) => self.CompleteFogFadeout());
        }
        if (index < areaServices.areaFogUnlockConfigs.Count)
        {
            areaFogUnlockRoot.UpdateInfo();
            return;
        }
        Scene.Destroy(areaFogUnlockRoot.GameObject);
        areaFogUnlockRoot = null;
        fogUnlockRootObject = null;
    }

    private void CompleteFogFadeout()
    {
        fogFadeoutDB?.Dispose();
        fogFadeoutDB = null;
        if (currentFog != null) Scene.Destroy(currentFog);
        currentFog = null;
        currentFogAnimator = null;
        var promoted = nextFog;
        nextFog = null;
        nextFogEntry = -1;
        if (promoted != null)
        {
            currentFog = promoted;
            currentFogAnimator = promoted.GetComponent<Animator>();
            LoadNextAreaFog();
        }
        else if (areaServices != null && areaServices.HasAreaFog())
        {
            // The next fog had not arrived: load the fog now current, and its follower.
            LoadCurrentFogOnly();
            LoadNextAreaFog();
        }
    }

    private void LoadCurrentFogOnly()
    {
        var entry = areaServices!.FogUnlockIndex;
        var key = FogKey(areaServices.areaFogUnlockConfigs[entry].map);
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(key, mapRoot, o =>
        {
            if (o == null) return;
            if (currentFog != null || areaServices.FogUnlockIndex != entry)
            {
                Scene.Destroy(o);
                return;
            }
            SetCurrentFog(o);
        });
    }

    private static void SetFogBlocking(GameObject fog, bool blocking)
    {
        var list = new List<Collider>();
        fog.GetComponentsInChildren(list, includeInactive: true);
        for (var i = 0; i < list.Count; i++) list[i].Enabled = blocking;
    }

    /// <summary>
    /// Shows or hides the fog objects and the marker without touching the fog position: views that stage a fight inside
    /// a fogged area (the frame probe, pictures) take the banks away.
    /// </summary>
    public void SetFogShown(bool shown)
    {
        currentFog?.SetActive(shown);
        nextFog?.SetActive(shown);
        areaFogUnlockRoot?.GameObject.SetActive(shown);
    }

    /// <summary>The remembered unlock position of the shown fog, or the origin without one.</summary>
    public Vector3 GetAreaFogUnlockPosition() => fogUnlockPosition != null && !fogUnlockPosition.GameObject.IsDestroyed
        ? fogUnlockPosition.Position
        : Vector3.Zero;
}
