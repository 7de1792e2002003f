/*
 * Shows the notice text held by the network script in a scrolling popup that pauses the game.
 * Build creates the controls, Init wires the bottom and corner buttons to the same close call, and
 * OnOpen passes the current text to SetNotice, which substitutes a default for a null or blank
 * one.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Online;

namespace Liyuan.Game.Framework.UI;

/// <summary>The notice board: pauses the game while open and shows the backend's notice text, scrolling when long.</summary>
public sealed class UI_Notice : UIBase
{
    public UIScrollText noticeText = null!;
    public UIButton closeButton = null!;
    public UIButton closeCornerButton = null!;

    /// <summary>
    /// Keeps a repeated Init from adding the close handlers a second time.
    /// </summary>
    private bool bound;

    public UI_Notice()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        if (bound) return;
        bound = true;
        closeButton.Clicked += () => CloseWindows<UI_Notice>();
        closeCornerButton.Clicked += () => CloseWindows<UI_Notice>();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Read again at each opening, so a notice that arrived since the last one appears; with no
        // network script, null leads SetNotice to the default text.
        SetNotice(NetWorkScript.HasInstance ? NetWorkScript.Ins.NoticeContent : null);
    }

    /// <summary>Sets the notice text; before the notice request has answered there is none to show.</summary>
    public void SetNotice(string? text) =>
        noticeText.SetText(string.IsNullOrWhiteSpace(text) ? NetWorkScript.NoNoticeText : text);

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_Notice), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(820, 560));
        f.CreateHeader(panel.UIRect, "公告");
        var corner = f.CreateCloseButton(panel.UIRect);
        var body = UIScrollText.Build(f, panel.UIRect, "NoticeText", new Vector2(740, 340), f.Style.BodySize, f.Style.TextDark);
        // The box ends 96 + 340 = 436 below the top of the 560 high panel, leaving 124 for the
        // button.
        body.GetComponent<UIRect>()!.Place(UIAnchor.Top, new Vector2(0, -96), new Vector2(740, 340));
        var close = f.CreateButton(panel.UIRect, "CloseButton", "知道了", new Vector2(220, f.Style.ButtonHeight));
        close.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 28), new Vector2(220, f.Style.ButtonHeight));
        root.AddComponent(new UI_Notice { noticeText = body, closeButton = close, closeCornerButton = corner });
        return root;
    }
}
