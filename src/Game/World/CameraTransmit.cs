using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Framework;

namespace Liyuan.Game.World;

/// <summary>
/// The main camera's travel animation: "CameraTransmit_BeginAnimation" narrows the view onto the player before it
/// leaves, "CameraTransmit_EndAnimation" widens it back at the target; the end of each tells the game manager.
/// </summary>
public sealed class CameraTransmit : Behaviour
{
    public const string BeginState = "CameraTransmit_BeginAnimation";
    public const string EndState = "CameraTransmit_EndAnimation";
    public const string IdleState = "CameraTransmit_Idle";

    public float length = 0.5f;
    /// <summary>How much narrower the view gets at the height of the travel.</summary>
    public float zoom = 0.7f;
    public Animator? animator;
    private GameManager? gameManager;
    private Camera? cam;
    private float restFov;
    private bool built;

    public void Init()
    {
        gameManager = GameLanuncher.Ins.TryGetManager<GameManager>(out var gm) ? gm : null;
        if (built) return;
        built = true;
        cam = GameObject.GetComponent<Camera>();
        restFov = cam?.FieldOfView ?? 40f;
        animator ??= GameObject.GetComponent<Animator>() ?? GameObject.AddComponent(new Animator());
        animator.AddState(IdleState, 1f, loop: true);
        var begin = new ProceduralClip().Value(SetZoom, t => 1f - (1f - zoom) * t, 1f);
        var end = new ProceduralClip().Value(SetZoom, t => zoom + (1f - zoom) * t, 1f);
        animator.AddState(BeginState, length, clip: begin).OnComplete = TransmitAnimationBeginComplete;
        animator.AddState(EndState, length, clip: end).OnComplete = TransmitAnimationEndComplete;
    }

    private void SetZoom(float k)
    {
        if (cam != null) cam.FieldOfView = restFov * k;
    }

    public void PlayTransmitAnimation(bool begin) => animator?.Play(begin ? BeginState : EndState);

    /// <summary>Animation event at the end of the begin animation.</summary>
    public void TransmitAnimationBeginComplete() => gameManager?.CameraTransmitBeginAnimationCallBack();

    /// <summary>Animation event at the end of the end animation.</summary>
    public void TransmitAnimationEndComplete()
    {
        animator?.Play(IdleState);
        gameManager?.PlayerTransmitComplete();
    }
}
