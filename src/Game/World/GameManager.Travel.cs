using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tweening;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.World;

// Travel: the one-shot portal pair and the sequence every travel runs (camera begin animation, the player out of
// sight, the camera flight to the target, the end animation, the player placed at the target).
public sealed partial class GameManager
{
    public const string TransmitActionState = "Action";
    public const string TransmitSpeedParameter = "Speed";
    public const string TransmitLightPath = "Return/Group/Light";

    /// <summary>Where the player waits out of sight while the camera flies.</summary>
    public static readonly Vector3 TransmitHidePosition = new(0f, 50f, 0f), TransmitFlightPosition = new(0f, 100f, 0f);

    public OnecePortal? onecePortal;
    public OnecePortal? onecePortalOrigin;
    public Transform? transmitEffectRoot;
    public Animator? transmitEffectAnimator;
    public CameraTransmit? cameraTransmit;

    private Tween cameraTween;
    private IDisposable? transmitTimer;
    private UIManager? travelUI;

    private void InitTravel()
    {
        if (mainCamera != null)
        {
            cameraTransmit ??= mainCamera.GameObject.GetComponent<CameraTransmit>();
            cameraTransmit?.Init();
        }
        onecePortal?.Init();
        onecePortalOrigin?.Init();
        CloseOnecePortal();
        if (transmitEffectRoot != null)
        {
            transmitEffectAnimator ??= transmitEffectRoot.GameObject.GetComponent<Animator>();
            transmitEffectRoot.GameObject.SetActive(true);
            PlayTransmitEffect(transmitTargetPosition, forwards: true);
            transmitEffectRoot.Find(TransmitLightPath)?.GameObject.SetActive(false);
            transmitEffectRoot.GameObject.SetActive(false);
        }
    }

    /// <summary>Opens the field portal where the player stands and the home portal at the origin.</summary>
    public void OpenOnecePortal()
    {
        var node = PlayerNode;
        if (node == null) return;
        onecePortal?.Open(node.Position);
        onecePortalOrigin?.Open(WorldHome);
    }

    public void CloseOnecePortal()
    {
        onecePortal?.Close();
        onecePortalOrigin?.Close();
    }

    private static readonly Vector3 WorldHome = Vector3.Zero;

    /// <summary>Home portal: back to where the field portal stands; the pair closes.</summary>
    public void OnecePortal_GoTo()
    {
        if (cameraPortaling || onecePortal == null) return;
        CloseOnecePortal();
        var p = onecePortal.Transform.Position;
        StartTransmit(new Vector3(p.X, 0f, p.Z));
    }

    /// <summary>Field portal: home; the pair stays open for one way back.</summary>
    public void OnecePortal_BackHome()
    {
        if (cameraPortaling) return;
        StartTransmit(WorldHome);
    }

    /// <summary>Travel to a destination of the map or the area list.</summary>
    public void PlayerAreaPortal(Vector3 position) => PlayerTransmit(position);

    public void PlayerTransmit(Vector3 position)
    {
        if (cameraPortaling) return;
        StartTransmit(new Vector3(position.X, 0f, position.Z));
    }

    private void StartTransmit(Vector3 target)
    {
        transmitTargetPosition = target;
        GamePause = true;
        cameraPortaling = true;
        if (cameraTransmit != null) cameraTransmit.PlayTransmitAnimation(true);
        PlayMainTransmitAnimation(true);
        // Without the camera's animation the sequence goes on at once.
        if (cameraTransmit == null) CameraTransmitBeginAnimationCallBack();
    }

    /// <summary>The camera's begin animation ended: the player leaves in the effect and waits out of sight.</summary>
    public void CameraTransmitBeginAnimationCallBack()
    {
        var node = PlayerNode;
        if (node != null) PlayTransmitEffect(node.Position, forwards: false);
        SetPlayerPosition(TransmitHidePosition);
        transmitTimer?.Dispose();
        transmitTimer = Observable.Timer(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.TransmitFly());
    }

    private void TransmitFly()
    {
        transmitTimer?.Dispose();
        transmitTimer = null;
        SetPlayerPosition(TransmitFlightPosition);
        if (mainCamera == null)
        {
            TransmitArrive();
            return;
        }
        var cam = mainCamera.Transform;
        var to = new Vector3(transmitTargetPosition.X + cameraOffset.X, cameraOffset.Y, transmitTargetPosition.Z + cameraOffset.Z);
        if (cameraTween.IsActive) cameraTween.Kill();
        cameraTween = GameLanuncher.Ins.Context.Tweens.Move(cam, to, cameraFocusMoveTime).SetEase(cameraFoucusMoveEase).OnComplete(TransmitArrive);
    }

    private void TransmitArrive()
    {
        if (cameraTransmit != null) cameraTransmit.PlayTransmitAnimation(false);
        PlayMainTransmitAnimation(false);
        PlayTransmitEffect(transmitTargetPosition, forwards: true);
        transmitTimer?.Dispose();
        transmitTimer = Observable.Timer(TimeSpan.FromSeconds(transmitEffectDelay), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.TransmitPlacePlayer());
        if (cameraTransmit == null) PlayerTransmitComplete();
    }

    private void TransmitPlacePlayer()
    {
        transmitTimer?.Dispose();
        transmitTimer = null;
        SetPlayerPosition(transmitTargetPosition);
        transmitEffectRoot?.GameObject.SetActive(false);
    }

    /// <summary>The camera's end animation ended: the game runs again.</summary>
    public void PlayerTransmitComplete()
    {
        if (!cameraPortaling) return;
        // The end animation may finish before the arrival delay: the player is placed first, so the camera never
        // follows it out of sight.
        if (transmitTimer != null) TransmitPlacePlayer();
        GamePause = false;
        cameraPortaling = false;
    }

    private void PlayTransmitEffect(Vector3 at, bool forwards)
    {
        if (transmitEffectRoot == null) return;
        transmitEffectRoot.Position = at;
        transmitEffectRoot.GameObject.SetActive(true);
        if (transmitEffectAnimator == null) return;
        transmitEffectAnimator.SetFloat(TransmitSpeedParameter, forwards ? 1f : -1f);
        transmitEffectAnimator.SetBool(TransmitActionState, true);
        transmitEffectAnimator.Play(TransmitActionState, forwards ? 0f : 1f);
    }

    private void PlayMainTransmitAnimation(bool begin)
    {
        travelUI ??= GameLanuncher.Ins.TryGetManager<UIManager>(out var ui) ? ui : null;
        var main = travelUI?.GetWindows<Meta.UI.UI_Main>();
        if (main != null) main.PlayTransmitAnimation(begin);
        else logger.LogDebug("主界面不存在 跳过传送遮罩");
    }

    private void DisposeTravel()
    {
        transmitTimer?.Dispose();
        if (cameraTween.IsActive) cameraTween.Kill();
    }
}
