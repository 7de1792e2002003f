/*
 * Builds and drives a popup that shows one title over one long scrolling text. Build creates the
 * object tree and hands the finished controls to the component, Init wires both buttons to close
 * the window, and Show fills in the title and body. Show overwrites both, so one instance can
 * serve the terms and the privacy text in turn. It needs the controls that Build assigns.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework.UI;

/// <summary>The user agreement or the privacy text of the settings panel, in a scrolling box.</summary>
public sealed class UI_Agreement : UIBase
{
    public const string TermsTitle = "用户协议";
    public const string PrivacyTitle = "隐私政策";

    public const string TermsText =
        "欢迎来到《砾原守望》。\n\n" +
        "1. 本游戏为单人游戏，游戏内的金币、钻石、装备、宠物等均为虚拟物品，仅供游戏内使用，不能兑换为现金或其他财物。\n\n" +
        "2. 游戏进度保存在游戏服务器上，并在本机保留一份副本。请妥善保管本机数据目录；删除它会失去本机的游客账号。\n\n" +
        "3. 兑换码与邮件奖励每个账号只能领取一次，过期或用完的兑换码无法再使用。请勿尝试猜测兑换码，多次失败后会暂时无法兑换。\n\n" +
        "4. 请勿修改游戏文件或与服务器的通信来获取不当利益；运营方可对此类账号的异常数据进行修正。\n\n" +
        "5. 维护、补偿与活动以游戏内公告和邮件为准。\n\n" +
        "6. 本游戏的程序、模型、图标与音效均由开发组制作；字体为文泉驿微米黑（Apache-2.0 许可）。\n\n" +
        "继续游戏即表示你同意以上条款。";

    public const string PrivacyText =
        "我们只保存运行游戏所需的最少信息：\n\n" +
        "• 游客账号：首次启动时在本机生成一个随机设备密钥，用它在服务器上创建账号。我们不收集姓名、手机号或设备标识。\n\n" +
        "• 游戏存档：五个存档模块（角色、游戏状态、商店、任务、宠物）保存在游戏服务器上，本机也保留一份副本。\n\n" +
        "• 邮件、公告与兑换记录：保存在服务器上，用于发放奖励并保证每份奖励只领取一次。\n\n" +
        "• 统计事件：记录按钮和功能的使用次数，用来改进游戏，不含个人信息。\n\n" +
        "• 日志：保存在本机的日志目录，不会自动上传；其中不记录登录凭据。\n\n" +
        "• 设置：音量、全屏等设置只保存在本机的设置目录。\n\n" +
        "如需查询或删除你的数据，请在设置中复制 UID 后联系运营。";

    public UILabel titleText = null!;
    public UIScrollText bodyText = null!;
    public UIButton closeButton = null!;
    public UIButton confirmButton = null!;

    /// <summary>
    /// Set by the first Init; a repeated Init would otherwise subscribe the handlers again and each
    /// click would close twice.
    /// </summary>
    private bool bound;

    public UI_Agreement()
    {
        uIType = UIType.PopUI;
    }

    public override void Init()
    {
        base.Init();
        if (bound) return;
        bound = true;
        closeButton.Clicked += () => CloseWindows<UI_Agreement>();
        confirmButton.Clicked += () => CloseWindows<UI_Agreement>();
    }

    /// <summary>Shows one text under its title.</summary>
    public void Show(string title, string text)
    {
        titleText.Text = title;
        // SetText also resets the scroll offset, so a second text starts at its top and not where
        // the previous one was left.
        bodyText.SetText(text);
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_Agreement), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(820, 600));
        var header = f.CreateHeader(panel.UIRect, TermsTitle);
        // Found by child name and dereferenced at once: the header must keep a child called
        // "Title" with a label on it. Show later replaces its text.
        var title = header.UIRect.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!;
        var close = f.CreateCloseButton(panel.UIRect);
        var body = UIScrollText.Build(f, panel.UIRect, "BodyText", new Vector2(740, 392), f.Style.SmallSize + 2, f.Style.TextDark);
        // The box starts 96 below the panel's top and ends at 96 + 392 = 488 of 600, which leaves
        // 112 for the button.
        body.GetComponent<UIRect>()!.Place(UIAnchor.Top, new Vector2(0, -96), new Vector2(740, 392));
        var size = new Vector2(220, f.Style.ButtonHeight);
        var confirm = f.CreateButton(panel.UIRect, "ConfirmButton", "知道了", size);
        confirm.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 26), size);
        root.AddComponent(new UI_Agreement { titleText = title, bodyText = body, closeButton = close, confirmButton = confirm });
        return root;
    }
}
