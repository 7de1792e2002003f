using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// The floating message: a text group that rises from the centre to the height it had at start and disappears. A
/// message arriving while one still rises is dropped.
/// </summary>
public sealed class UI_NAG : UIBase
{
    public UIRect textGroup = null!;
    public UILabel text = null!;
    /// <summary>Height the group rises to: where it sat when the panel was initialised.</summary>
    public float endPos;
    /// <summary>Seconds of the rise.</summary>
    public float durction = 2f;
    public Ease tweenEase = Ease.Linear;
    public float uptoY = 200f;
    private Tween rise;

    public UI_NAG()
    {
        uIType = UIType.GuideUI;
        disableLifeTime = true;
    }

    /// <summary>True while a message is rising.</summary>
    public bool IsRising => rise.IsActive;

    public override void Init()
    {
        base.Init();
        endPos = textGroup.AnchoredPosition.Y;
        textGroup.GameObject.SetActive(false);
    }

    public void ShowNAG(string message)
    {
        if (rise.IsActive) return;
        textGroup.GameObject.SetActive(true);
        textGroup.AnchoredPosition = Vector2.Zero;
        text.Text = message;
        rise = GameLanuncher.Ins.Context.Tweens.LocalMoveY(textGroup.Transform, endPos, durction)
            .SetEase(tweenEase)
            .SetUnscaledTime()
            .SetTarget(this)
            .OnComplete(() => textGroup.GameObject.SetActive(false));
    }

    protected override void OnDestroy()
    {
        rise.Kill();
        base.OnDestroy();
    }

    /// <summary>Builds the panel: a full-screen layer that lets touches through, with the message pill above the centre.</summary>
    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_NAG), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        var group = f.CreateImage(rect, "TextGroup", new Vector2(560, 64), new Color(0.12f, 0.16f, 0.22f, 0.85f));
        group.CornerRadius = 32f;
        group.RaycastTarget = false;
        var nag = new UI_NAG { textGroup = group.UIRect };
        group.UIRect.AnchoredPosition = new Vector2(0, nag.uptoY);
        var label = f.CreateLabel(group.UIRect, "Text", "", f.Style.BodySize, f.Style.TextLight);
        label.RaycastTarget = false;
        label.Wrap = false;
        nag.text = label;
        root.AddComponent(nag);
        return root;
    }
}
