/*
 * Shows one mail as a tappable row and opens its content window. Build makes the plate and its
 * widgets once; the recycling list then calls UpdateInfo whenever the row has to show a mail, so
 * one cell serves different mails over time. The tap handler therefore reads the email field at
 * the moment of the tap instead of being bound to one mail.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using R3;

namespace Liyuan.Game.Online.UI;

/// <summary>
/// One row of the mail list: the unread or read envelope, the title, the time as the server wrote it, an attachment
/// badge, and a grey cover once the mail is read with nothing left to claim. A tap reads the mail and opens it.
/// </summary>
public sealed class UI_Email_Cell : Behaviour
{
    public UILabel titleText = null!;
    public UILabel timeText = null!;
    public UIImage unReadIcon = null!;
    public UIImage readIcon = null!;
    public UIImage giftIcon = null!;
    public UIImage mask = null!;
    public UIButton button = null!;

    /// <summary>The cell's copy of its mail.</summary>
    public EmailConfig? email;

    /// <summary>
    /// UpdateInfo calls Init on every refill, so without this flag a reused cell would open its
    /// mail several times per tap.
    /// </summary>
    private bool bound;

    public void Init()
    {
        if (bound) return;
        bound = true;
        button.Clicked += OnClick;
    }

    /// <summary>Shows <paramref name="config"/>; the cell keeps a copy.</summary>
    public void UpdateInfo(EmailConfig config)
    {
        Init();
        email = config.Copy();
        titleText.Text = config.email_title;
        timeText.Text = config.created_at;
        unReadIcon.GameObject.SetActive(!config.emailIsReaded);
        readIcon.GameObject.SetActive(config.emailIsReaded);
        // Badge and cover are decided separately: a read mail with an unclaimed gift shows the
        // badge and no cover, and once claimed it loses the badge and gets the cover.
        giftIcon.GameObject.SetActive(config.HasGift && !config.emailIsGetRewarded);
        mask.GameObject.SetActive(config.emailIsReaded && config.emailIsGetRewarded);
    }

    private void OnClick()
    {
        // Ignores a tap on a cell that was never filled, or when there is no client to mark the
        // mail read.
        if (email == null || !NetWorkScript.HasInstance) return;
        NetWorkScript.Ins.ReadEmail(email.id);
        // The window opens asynchronously and the cell may be refilled meanwhile, so the tapped
        // mail is held here and passed along as the subscription's state.
        var mail = email;
        NetWorkScript.Ins.UIManager?.OpenWindowsAsync<UI_EmailContent>().Subscribe(mail, static (p, m) => p.SetEmail(m));
    }

    /// <summary>Builds a cell under the list's content.</summary>
    public static UIRect Build(UIFactory f, UIRect parent)
    {
        var st = f.Style;
        // The height equals UI_Email_ScrollView.CellHeight, the row height given to the list;
        // change both together.
        var plate = f.CreateImage(parent, "EmailCell", new Vector2(0, 96), st.Surface);
        plate.CornerRadius = st.ButtonRadius;
        var button = plate.GameObject.AddComponent<UIButton>();
        var unread = f.CreateImage(plate.UIRect, "UnReadIcon", new Vector2(60, 44), st.Accent);
        unread.CornerRadius = 8;
        unread.UIRect.Place(UIAnchor.Left, new Vector2(22, 0), new Vector2(60, 44));
        // The plate carries the button, so the widgets on top of it opt out of raycasts and let
        // the tap through.
        unread.RaycastTarget = false;
        var flap = f.CreateLabel(unread.UIRect, "Mark", "新", st.SmallSize, st.TextLight);
        flap.RaycastTarget = false;
        // Same place and size as the unread icon; UpdateInfo shows exactly one of the two.
        var read = f.CreateImage(plate.UIRect, "ReadIcon", new Vector2(60, 44), st.Neutral);
        read.CornerRadius = 8;
        read.UIRect.Place(UIAnchor.Left, new Vector2(22, 0), new Vector2(60, 44));
        read.RaycastTarget = false;
        var readMark = f.CreateLabel(read.UIRect, "Mark", "已读", st.SmallSize - 2, st.TextLight);
        readMark.RaycastTarget = false;
        var title = f.CreateLabel(plate.UIRect, "TitleText", "", st.BodySize, st.TextDark, HorizontalAlignment.Left);
        // The insets leave 96 - 10 - 44 = 42 for the title, so it ends at 52, where the time line
        // starts. The left inset of 104 clears the icon, which ends at 22 + 60 = 82, and the right
        // inset of 150 clears the badge, which takes 24 + 96 = 120.
        title.UIRect.Stretch(104, 10, 150, 44);
        title.Wrap = false;
        title.Overflow = TextOverflow.Ellipsis;
        title.RaycastTarget = false;
        var time = f.CreateLabel(plate.UIRect, "TimeText", "", st.SmallSize - 2, st.TextMuted, HorizontalAlignment.Left);
        time.UIRect.Stretch(104, 52, 150, 10);
        time.Wrap = false;
        time.RaycastTarget = false;
        var gift = f.CreateImage(plate.UIRect, "GiftIcon", new Vector2(96, 40), st.Danger);
        gift.CornerRadius = 20;
        gift.UIRect.Place(UIAnchor.Right, new Vector2(-24, 0), new Vector2(96, 40));
        gift.RaycastTarget = false;
        var giftText = f.CreateLabel(gift.UIRect, "Text", "附件", st.SmallSize, st.TextLight);
        giftText.RaycastTarget = false;
        var mask = f.CreateImage(plate.UIRect, "Mask", Vector2.Zero, new Color(0.35f, 0.3f, 0.25f, 0.28f));
        mask.UIRect.Stretch();
        mask.CornerRadius = st.ButtonRadius;
        // A covered mail can still be tapped and read again.
        mask.RaycastTarget = false;
        plate.GameObject.AddComponent(new UI_Email_Cell
        {
            titleText = title, timeText = time, unReadIcon = unread, readIcon = read, giftIcon = gift, mask = mask, button = button,
        });
        return plate.UIRect;
    }
}
