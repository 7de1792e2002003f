/*
 * Builds and drives the popup for a single mail. Build creates the widgets and hands them to the
 * component; SetEmail supplies the mail, and UpdateInfo redraws everything from that copy. The
 * claim button only sends a request through the backend client: the panel turns to its claimed
 * look when the client announces a mail change and Refresh takes over the client's entry. Item
 * views are kept and reused from one mail to the next.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta.UI;
using R3;

namespace Liyuan.Game.Online.UI;

/// <summary>
/// One mail: title, time, the body in a scrolling box, and, for a mail with an attachment, one item view per entry
/// with "领取" (claim) or the "已领取" cover once claimed. Closing it redraws the mail list.
/// </summary>
public sealed class UI_EmailContent : UIBase
{
    /// <summary>
    /// Side of a square item view. UpdateInfo adds a gap of 40, so centres lie 136 apart and five
    /// items span 4 * 136 + 96 = 640 of the 760-wide ItemRoot.
    /// </summary>
    public const float ItemSize = 96f;

    public UILabel titleText = null!;
    public UILabel timeText = null!;
    public UIScrollText contentText = null!;
    public UIRect giftRoot = null!;
    public UIRect itemRoot = null!;
    public UIImage getRewardedMask = null!;
    public UIButton getRewardButton = null!;
    public UIButton closeButton = null!;
    /// <summary>
    /// View i shows reward i. The list only grows; views beyond the current mail's rewards are
    /// deactivated, not removed.
    /// </summary>
    public readonly List<UI_RewardItem> items = new();

    /// <summary>The panel's copy of the mail shown.</summary>
    public EmailConfig? email;

    private UIFactory? factory;
    /// <summary>
    /// Keeps a repeated Init from adding the click handlers again, which would send two claims for
    /// one click.
    /// </summary>
    private bool bound;

    public UI_EmailContent()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        if (bound) return;
        bound = true;
        getRewardButton.Clicked += () =>
        {
            // The id is read at click time, so the handler bound once serves whichever mail is
            // shown by then.
            if (email != null && NetWorkScript.HasInstance) NetWorkScript.Ins.GetEmailReward(email.id);
        };
        closeButton.Clicked += Close;
    }

    /// <summary>Sets the mail to show (before the panel opens, or while it is open).</summary>
    public void SetEmail(EmailConfig config)
    {
        email = config;
        // Before opening, the mail is only stored; OnOpen draws it.
        if (isOpening) UpdateInfo();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        UpdateInfo();
        if (NetWorkScript.HasInstance)
            comp.Add(NetWorkScript.Ins.SubEmailChanged().Subscribe(this, static (_, s) => s.Refresh()));
    }

    /// <summary>Closes the panel and redraws the mail list.</summary>
    public void Close()
    {
        CloseWindows<UI_EmailContent>();
        uIManager?.GetWindows<UI_EmailList>()?.UpdateInfo();
    }

    // The client's copy changed (read or claimed): take its state.
    private void Refresh()
    {
        // A mail that is no longer in the client's dictionary stays on screen as last drawn.
        if (email == null || !NetWorkScript.Ins.EmailConfigDic.TryGetValue(email.id, out var latest)) return;
        email = latest.Copy();
        UpdateInfo();
    }

    private void UpdateInfo()
    {
        if (email == null) return;
        titleText.Text = email.email_title;
        timeText.Text = email.created_at;
        // Refresh also leads here when only the read or claimed state changed; the body is then
        // the same and is not set again.
        if (contentText.Text != email.email_content) contentText.SetText(email.email_content);
        var hasGift = email.HasGift;
        giftRoot.GameObject.SetActive(hasGift);
        // With an attachment, either this button or the claimed cover is active; without one,
        // neither is.
        getRewardButton.GameObject.SetActive(hasGift && !email.emailIsGetRewarded);
        getRewardedMask.GameObject.SetActive(hasGift && email.emailIsGetRewarded);
        // Views left from an earlier mail need no hiding here, as they sit under the GiftRoot just
        // deactivated.
        if (!hasGift) return;
        var n = email.emailRewards.Count;
        // Offsets are symmetric about the middle: three rewards give x = -136, 0 and 136, two give
        // -68 and 68, one gives 0.
        for (var i = 0; i < n; i++)
        {
            while (items.Count <= i) items.Add(NewView());
            var view = items[i];
            view.GameObject.SetActive(true);
            view.Init();
            // Each reward entry must hold at least two values; the view gets the first two in
            // order.
            view.UpdateInfo(email.emailRewards[i][0], email.emailRewards[i][1]);
            // A row centred in the attachment area.
            view.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - (n - 1) * 0.5f) * (ItemSize + 40f), 14f), new Vector2(ItemSize, ItemSize));
        }
        // After a mail with three rewards, one with a single reward hides views 1 and 2.
        for (var i = n; i < items.Count; i++) items[i].GameObject.SetActive(false);
    }

    private UI_RewardItem NewView()
    {
        // Build already sets the factory; the launcher's context is needed only for a component
        // created without it.
        factory ??= GameLanuncher.Ins.Context.UIFactory;
        return UI_RewardItem.Build<UI_RewardItem>(factory, itemRoot, "Item_" + items.Count, ItemSize, true);
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_EmailContent), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(860, 640));
        f.CreateHeader(panel.UIRect, "邮件详情");
        var title = f.CreateLabel(panel.UIRect, "TitleText", "", st.TitleSize - 6, st.TextDark, HorizontalAlignment.Left, new Vector2(780, 44));
        // Each offset leaves room for the row above: 88 + 44 = 132 before the time at 134, 134 +
        // 28 = 162 before the body at 172, 172 + 180 = 352 before the gift box at 366.
        title.UIRect.Place(UIAnchor.Top, new Vector2(0, -88), new Vector2(780, 44));
        title.Wrap = false;
        title.Overflow = TextOverflow.Ellipsis;
        var time = f.CreateLabel(panel.UIRect, "TimeText", "", st.SmallSize - 2, st.TextMuted, HorizontalAlignment.Left, new Vector2(780, 28));
        time.UIRect.Place(UIAnchor.Top, new Vector2(0, -134), new Vector2(780, 28));
        var body = UIScrollText.Build(f, panel.UIRect, "ContentText", new Vector2(780, 180), st.BodySize, st.TextDark);
        body.GetComponent<UIRect>()!.Place(UIAnchor.Top, new Vector2(0, -172), new Vector2(780, 180));

        var gift = f.CreateImage(panel.UIRect, "GiftRoot", new Vector2(780, 170), st.Surface);
        gift.CornerRadius = st.ButtonRadius;
        gift.UIRect.Place(UIAnchor.Top, new Vector2(0, -366), new Vector2(780, 170));
        var giftTitle = f.CreateLabel(gift.UIRect, "GiftTitle", "附件", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(200, 30));
        giftTitle.UIRect.Place(UIAnchor.TopLeft, new Vector2(16, -6), new Vector2(200, 30));
        var itemRoot = f.CreateRect(gift.UIRect, "ItemRoot", new Vector2(760, 140));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, 0), new Vector2(760, 140));
        var claimed = f.CreateImage(gift.UIRect, "GetRewardedMask", Vector2.Zero, new Color(0.2f, 0.17f, 0.14f, 0.55f));
        claimed.UIRect.Stretch();
        claimed.CornerRadius = st.ButtonRadius;
        var claimedText = f.CreateLabel(claimed.UIRect, "Text", "已领取", st.TitleSize, st.TextLight);
        claimedText.Shadow = true;

        var size = new Vector2(220, st.ButtonHeight);
        var closeButton = f.CreateButton(panel.UIRect, "CloseButton", "关闭", size, UIButtonKind.Neutral);
        // At 220 wide and centred on -140 and 140, the two buttons leave a gap of 60. This one
        // keeps its place when the claim button is hidden.
        closeButton.UIRect.Place(UIAnchor.Bottom, new Vector2(-140, 22), size);
        var claim = f.CreateButton(panel.UIRect, "GetRewardButton", "领取", size, UIButtonKind.Accent);
        claim.UIRect.Place(UIAnchor.Bottom, new Vector2(140, 22), size);
        // Added last, with the references set in the initializer, so the component already has its
        // widgets when it joins the object.
        var popup = root.AddComponent(new UI_EmailContent
        {
            titleText = title, timeText = time, contentText = body, giftRoot = gift.UIRect, itemRoot = itemRoot,
            getRewardedMask = claimed, getRewardButton = claim, closeButton = closeButton, factory = f,
        });
        return root;
    }
}
