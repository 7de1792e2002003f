using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework.UI;

/// <summary>The notice board: pauses the game while open and shows the backend's notice text.</summary>
public sealed class UI_Notice : UIBase
{
    public UILabel noticeText = null!;
    public UIButton closeButton = null!;

    /// <summary>Shown until the backend's notice has arrived.</summary>
    public const string EmptyNotice = "暂无公告";

    public UI_Notice()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        closeButton.Clicked += () => CloseWindows<UI_Notice>();
    }

    /// <summary>Sets the notice text (empty: the placeholder).</summary>
    public void SetNotice(string? text) => noticeText.Text = string.IsNullOrWhiteSpace(text) ? EmptyNotice : text;

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_Notice), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(760, 520));
        f.CreateHeader(panel.UIRect, "公告");
        var body = f.CreateLabel(panel.UIRect, "NoticeText", EmptyNotice, f.Style.BodySize, f.Style.TextDark, Liyuan.Engine.Text.HorizontalAlignment.Left);
        body.UIRect.Stretch(40, 100, 40, 110);
        body.VerticalAlignment = Liyuan.Engine.Text.VerticalAlignment.Top;
        var close = f.CreateButton(panel.UIRect, "CloseButton", "关闭", new Vector2(220, f.Style.ButtonHeight));
        close.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 28), new Vector2(220, f.Style.ButtonHeight));
        root.AddComponent(new UI_Notice { noticeText = body, closeButton = close });
        return root;
    }
}
