using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;
using R3;

namespace Liyuan.Game.World;

/// <summary>
/// One portal of the one-shot pair: the home portal (at the origin) takes the player back to the field portal, the
/// field portal (where the player opened it) takes the player home. The field portal's button shows within the
/// display distance and is greyed while the player fights.
/// </summary>
public sealed class OnecePortal : Behaviour
{
    public const int GlobalDisplayDistance = 15002;

    public bool isOrigin;
    public UIButton? transmitButton;
    /// <summary>The button's object (the world canvas part that is shown and hidden).</summary>
    public GameObject? transmitButtonObject;
    public float disPlayDistance = 6f;
    public IDisposable? refreshTimer;
    public Player? player;
    public Transform? playerTransform;
    public GameManager? gameManager;
    public AreaManager? areaManager;
    private bool hooked;

    public bool IsOpen => GameObject.ActiveSelf;

    public bool ButtonShown => transmitButtonObject != null && transmitButtonObject.ActiveSelf;

    public bool ButtonUsable => transmitButton == null || transmitButton.Interactable;

    public void Init()
    {
        var launcher = GameLanuncher.Ins;
        gameManager ??= launcher.TryGetManager<GameManager>(out var gm) ? gm : null;
        areaManager ??= launcher.TryGetManager<AreaManager>(out var am) ? am : null;
        player ??= gameManager?.player;
        playerTransform ??= player?.Transform ?? gameManager?.playerTransform;
        if (!hooked && transmitButton != null)
        {
            transmitButton.Clicked += Portal;
            hooked = true;
        }
        disPlayDistance = launcher.GetGlobalValue(GlobalDisplayDistance);
    }

    /// <summary>Shows the portal on the ground at <paramref name="position"/>.</summary>
    public void Open(Vector3 position)
    {
        Transform.Position = new Vector3(position.X, 0f, position.Z);
        GameObject.SetActive(true);
        refreshTimer?.Dispose();
        refreshTimer = null;
        if (isOrigin)
        {
            transmitButtonObject?.SetActive(true);
            if (transmitButton != null) transmitButton.Interactable = true;
            return;
        }
        UpdateTransmitButtonInfo(0);
        refreshTimer = Observable.Interval(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.UpdateTransmitButtonInfo(0));
    }

    public void Close()
    {
        refreshTimer?.Dispose();
        refreshTimer = null;
        GameObject.SetActive(false);
    }

    /// <summary>Button: the home portal goes back to the field, the field portal goes home; nothing while a travel runs.</summary>
    public void Portal()
    {
        if (gameManager == null || gameManager.CameraPortaling) return;
        if (isOrigin) gameManager.OnecePortal_GoTo();
        else gameManager.OnecePortal_BackHome();
    }

    public void UpdateTransmitButtonInfo(long tick)
    {
        CheckTransmitButtonSwitch();
        CheckTransmitButtonState();
    }

    /// <summary>The button shows while the player is within the display distance.</summary>
    public void CheckTransmitButtonSwitch()
    {
        if (transmitButtonObject == null || playerTransform == null) return;
        var near = Vector3.Distance(Transform.Position, playerTransform.Position) <= disPlayDistance;
        if (transmitButtonObject.ActiveSelf != near) transmitButtonObject.SetActive(near);
    }

    /// <summary>The button is usable while the player is not fighting.</summary>
    public void CheckTransmitButtonState()
    {
        if (transmitButton == null) return;
        transmitButton.Interactable = player == null || !player.IsFighting;
    }

    protected override void OnDestroy() => refreshTimer?.Dispose();
}
