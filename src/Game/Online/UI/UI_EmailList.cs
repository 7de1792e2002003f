/*
 * Builds the mailbox window and keeps its rows in step with the mail held by NetWorkScript. Build
 * creates the widgets and hands them to the component, Init wires the buttons, and OnOpen asks for
 * the list. Both the reply and later change events end in UpdateInfo, which rereads EmailConfigDic
 * in full, so the window holds no mail state of its own. Without a NetWorkScript instance the
 * buttons do nothing and the list stays empty.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using R3;

namespace Liyuan.Game.Online.UI;

/// <summary>
/// The mailbox: loads the list on open and shows it in the server's order, with "删除已读" (delete read mail with
/// nothing to claim) and "一键领取" (claim every attachment). Pauses the game while open.
/// </summary>
public sealed class UI_EmailList : UIBase
{
    public const string NoEmailText = "暂无邮件";

    public UI_Email_ScrollView emailScrollView = null!;
    public UILabel noEmailText = null!;
    public UIButton closeButton = null!;
    public UIButton deleteButton = null!;
    public UIButton getAllButton = null!;

    /// <summary>
    /// Set by the first Init; a repeated call would otherwise add the handlers again and one click
    /// would send its request twice.
    /// </summary>
    private bool bound;

    public UI_EmailList()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        if (bound) return;
        bound = true;
        closeButton.Clicked += () => CloseWindows<UI_EmailList>();
        deleteButton.Clicked += () => Net?.DeleteAllReadedEamil();
        getAllButton.Clicked += () => Net?.GetAllEmailReward();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Hidden until UpdateInfo has counted the mail, so a list still loading is not reported as
        // an empty mailbox.
        noEmailText.GameObject.SetActive(false);
        emailScrollView.SetData([]);
        if (Net is not { } net) return;
        // Subscribed before the request goes out, so a change raised while it runs is not missed.
        comp.Add(net.SubEmailChanged().Subscribe(this, static (_, s) => s.UpdateInfo()));
        net.GetEmailList(UpdateInfo);
    }

    /// <summary>Shows the client's mail in order, or the no-mail text.</summary>
    public void UpdateInfo()
    {
        // The reply can arrive after the window has closed, so a late call leaves the widgets
        // alone.
        if (!isOpening || Net is not { } net) return;
        emailScrollView.SetData(net.EmailConfigDic.Values);
        noEmailText.GameObject.SetActive(net.EmailConfigDic.Count == 0);
    }

    private static NetWorkScript? Net => NetWorkScript.HasInstance ? NetWorkScript.Ins : null;

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_EmailList), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(900, 620));
        f.CreateHeader(panel.UIRect, "邮件");
        var close = f.CreateCloseButton(panel.UIRect);
        var list = UI_Email_ScrollView.Build(f, panel.UIRect, new Vector2(840, 408));
        list.GetComponent<UIRect>()!.Place(UIAnchor.Top, new Vector2(0, -88), new Vector2(840, 408));
        var empty = f.CreateLabel(panel.UIRect, "NoEmailText", NoEmailText, st.BodySize, st.TextMuted, size: new Vector2(840, 60));
        empty.UIRect.Place(UIAnchor.Center, new Vector2(0, 20), new Vector2(840, 60));
        var size = new Vector2(220, st.ButtonHeight);
        var delete = f.CreateButton(panel.UIRect, "DeleteButton", "删除已读", size, UIButtonKind.Neutral);
        // The two buttons are 220 wide with offsets of -140 and 140, 280 apart, which leaves a gap
        // of 60 between them.
        delete.UIRect.Place(UIAnchor.Bottom, new Vector2(-140, 26), size);
        var getAll = f.CreateButton(panel.UIRect, "GetAllButton", "一键领取", size, UIButtonKind.Accent);
        getAll.UIRect.Place(UIAnchor.Bottom, new Vector2(140, 26), size);
        root.AddComponent(new UI_EmailList
        {
            emailScrollView = list, noEmailText = empty, closeButton = close, deleteButton = delete, getAllButton = getAll,
        });
        return root;
    }
}
