/*
 * Build creates the panel, its tabs and the six section views, then attaches the component with
 * its references filled in. Init connects the sections and buttons; OnOpen refills the sections,
 * subscribes to resource and purchase changes and starts a one-second timer, which OnClose stops.
 * Tab clicks, number keys and the panel's own switches go through OpenSection, which checks the
 * index and shows one section. The section constants, SectionNames, Sections and tabButtons are
 * matched by index, so a change of order must be made in all four.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The shop: six sections on one panel (free boost gifts, paid gifts, chests, daily offers, gems, gold) chosen by the
/// tabs on the left or the keys 1 to 6, with the player's gold, gems and level on top. Opens on the daily offers and
/// pauses the game while open.
/// </summary>
public sealed class UI_Shop : UIBase
{
    /// <summary>The section order of the tabs.</summary>
    public const int GiftSection = 0, BuyGiftSection = 1, ChestSection = 2, DailySection = 3, GamSection = 4, GoldSection = 5;

    /// <summary>
    /// Also sets how many tabs Build makes and how many number keys Update reads.
    /// </summary>
    public static readonly string[] SectionNames = ["助力礼包", "特惠礼包", "宝箱", "每日特惠", "钻石", "金币"];

    public UI_Shop_GiftRoot giftRoot = null!;
    public UI_Shop_BuyGiftRoot buyGiftRoot = null!;
    public UI_Shop_ChestRoot chestRoot = null!;
    public UI_Shop_DailyRewardRoot dailyRewardRoot = null!;
    public UI_Shop_BuyGamRoot buyGamRoot = null!;
    public UI_Shop_GoldRoot goldRoot = null!;
    public readonly List<UIButton> tabButtons = new();
    public UIButton closeButton = null!;
    public UILabel moneyText = null!, gamText = null!, levelText = null!;
    /// <summary>
    /// -1 until the first OpenSection. It keeps its value after closing, but OnOpen moves on to the
    /// daily offers anyway.
    /// </summary>
    public int currentSection = -1;

    /// <summary>
    /// Null when the service is not registered; the header then keeps the texts it was built with.
    /// </summary>
    private UserDataServices? user;
    private ShopServices? shop;
    /// <summary>
    /// Non-null only between OnOpen and OnClose.
    /// </summary>
    private IDisposable? secondTimer;

    public UI_Shop()
    {
        pausesGameWhileOpen = true;
    }

    /// <summary>The six sections in tab order.</summary>
    public Behaviour[] Sections => [giftRoot, buyGiftRoot, chestRoot, dailyRewardRoot, buyGamRoot, goldRoot];

    public override void Init()
    {
        base.Init();
        var l = GameLanuncher.Ins;
        user = l.TryGetService<UserDataServices>(out var u) ? u : null;
        shop = l.TryGetService<ShopServices>(out var s) ? s : null;
        giftRoot.Init(this);
        buyGiftRoot.Init(this);
        chestRoot.Init(this);
        dailyRewardRoot.Init(this);
        buyGamRoot.Init(this);
        goldRoot.Init(this);
        closeButton.Clicked += CloseSelf;
        for (var i = 0; i < tabButtons.Count; i++)
        {
            // The loop variable is shared by all the lambdas. Without this copy every tab would
            // ask for section 6 once the loop has ended, and OpenSection would ignore it.
            var index = i;
            tabButtons[i].Clicked += () => OpenSection(index);
        }
    }

    public override void OnOpen()
    {
        base.OnOpen();
        ShowResources();
        if (user != null)
        {
            // Made anew on each open and tied to the panel's own group, which is renewed on every
            // open and close, so they do not pile up.
            user.SubUserMoneyOnChangeed().Subscribe(this, static (_, self) => self.ShowResources()).AddTo(comp);
            user.SubUserGamOnChangeed().Subscribe(this, static (_, self) => self.ShowResources()).AddTo(comp);
            user.SubUserLevelOnChangeed().Subscribe(this, static (_, self) => self.ShowResources()).AddTo(comp);
        }

        if (shop != null)
        {
            // Nothing completes a real-money purchase in this game; a completed one would refresh its list.
            shop.SubBuyGiftSuccess().Subscribe(this, static (_, self) => self.buyGiftRoot.UpdateContent()).AddTo(comp);
            shop.SubBuyGamSuccess().Subscribe(this, static (_, self) => self.buyGamRoot.UpdateContent()).AddTo(comp);
        }

        // Goes through the method rather than the section alone, because the gift tab must also be
        // shown or hidden and the tabs stacked again.
        UpdateGiftRoot();
        buyGiftRoot.UpdateContent();
        chestRoot.UpdateContent();
        buyGamRoot.UpdateContent();
        goldRoot.UpdateContent();
        // The daily section has its own open and close steps; OnClose and OnDestroy make the
        // matching call.
        dailyRewardRoot.OnOpen();
        OpenSection(DailySection);
        // Guards against a second open without a close, which would leave two timers ticking.
        secondTimer?.Dispose();
        secondTimer = Observable.Interval(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.OnSecond());
    }

    public override void OnClose()
    {
        // Stopped before the daily section closes, so that no tick reaches a section that has
        // already closed.
        secondTimer?.Dispose();
        secondTimer = null;
        dailyRewardRoot.OnClose();
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        secondTimer?.Dispose();
        // Covers a panel destroyed while still open. After a normal close this is a second call,
        // so the section's OnClose has to bear being repeated.
        dailyRewardRoot.OnClose();
        base.OnDestroy();
    }

    protected override void Update()
    {
        // HasInstance is tested before Ins is read, and keys count only while the shop is open.
        if (!isOpening || !GameLanuncher.HasInstance || GameLanuncher.Ins.Context.Input is not { } input) return;
        for (var i = 0; i < SectionNames.Length; i++)
        {
            // Relies on the digit keys being consecutive: i = 0 is the 1 key and i = 5 the 6 key.
            // If two go down in one frame, the higher section is opened last and stays.
            if (input.GetKeyDown(Key.D1 + i)) OpenSection(i);
        }
    }

    /// <summary>Refills the free gift list (after a claim); the tab goes when nothing is left to claim.</summary>
    public void UpdateGiftRoot()
    {
        // Refilled first, since the lines below decide by HasGifts whether the tab stays.
        giftRoot.UpdateContent();
        tabButtons[GiftSection].GameObject.SetActive(giftRoot.HasGifts);
        LayoutTabs();
        // Moves the player on only if the emptied gift section is the one on view; any other
        // section stays as it is.
        if (currentSection == GiftSection && !giftRoot.HasGifts) OpenSection(DailySection);
    }

    /// <summary>Shows section <paramref name="index"/> (tab order) and hides the others.</summary>
    public void OpenSection(int index)
    {
        var sections = Sections;
        // The unsigned cast rejects both ends in one test: -1 becomes 4294967295, which is not
        // below 6.
        if ((uint)index >= (uint)sections.Length) return;
        // The 1 key can still ask for the gift section while its tab is hidden. Both tests come
        // before currentSection is set, so a refused call changes nothing.
        if (index == GiftSection && !giftRoot.HasGifts) return;
        currentSection = index;
        var st = GameLanuncher.Ins.Context.UIFactory.Style;
        for (var i = 0; i < sections.Length; i++)
        {
            sections[i].GameObject.SetActive(i == index);
            // Needs a tab for every section. A tab whose target graphic is not an image keeps its
            // colour.
            if (tabButtons[i].TargetGraphic is UIImage plate) plate.Color = st.ButtonColor(i == index ? UIButtonKind.Accent : UIButtonKind.Neutral);
        }
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_Shop>();

    // The shown tabs stack from the top without gaps.
    private void LayoutTabs()
    {
        var y = 0f;
        foreach (var tab in tabButtons)
        {
            // Reads the tab's own flag, so the layout is right even while the panel itself is
            // inactive.
            if (!tab.GameObject.ActiveSelf) continue;
            tab.UIRect.Place(UIAnchor.Top, new Vector2(0, y), TabSize);
            // A tab is 70 high, which leaves a gap of 14. With the gift tab hidden, the daily tab
            // comes third and sits at -168 instead of -252.
            y -= 84f;
        }
    }

    private static readonly Vector2 TabSize = new(190, 70);

    /// <summary>
    /// Both sections are updated whichever one is on view, so their times are current when the
    /// player switches to them.
    /// </summary>
    private void OnSecond()
    {
        chestRoot.UpdateADCoolDown();
        dailyRewardRoot.OnSecond();
    }

    private void ShowResources()
    {
        if (user == null) return;
        moneyText.Text = ShopLook.Number(user.CurrentMoney);
        gamText.Text = ShopLook.Number(user.CurrentGam);
        levelText.Text = AssetServices.String_Level + user.CurrentLevel;
    }

    /// <summary>Content area of a section, below the header and right of the tabs.</summary>
    public static readonly Vector2 ContentSize = new(970, 562);

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Shop), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(1220, 670));
        FitInCanvas.On(panel.UIRect);
        f.CreateHeader(panel.UIRect, "商店");
        // The header and title are found by the names CreateHeader gives them; if either name
        // changed, Build would fail here with a null reference.
        var header = panel.Transform.Find("Header")!.GameObject.GetComponent<UIRect>()!;
        var title = header.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!;
        title.Alignment = HorizontalAlignment.Left;
        title.UIRect.Stretch(32, 0, 0, 0);
        // The offsets of the two groups differ by 220 and each is 200 wide, which leaves 20
        // between them.
        var money = Resource(f, header, "MoneyGroup", new Vector2(-560, 0), 1, out var moneyText);
        var gems = Resource(f, header, "GamGroup", new Vector2(-340, 0), 2, out var gamText);
        _ = money; _ = gems;
        var level = f.CreateImage(header, "LevelGroup", new Vector2(110, 46), st.Hud);
        level.CornerRadius = 23f;
        level.UIRect.Place(UIAnchor.Right, new Vector2(-120, 0), new Vector2(110, 46));
        var levelText = f.CreateLabel(level.UIRect, "Text", "Lv.1", st.BodySize, st.TextLight);
        levelText.Wrap = false;
        var close = f.CreateCloseButton(panel.UIRect);

        var tabs = f.CreateRect(panel.UIRect, "Tabs", new Vector2(190, 560));
        tabs.Place(UIAnchor.TopLeft, new Vector2(22, -92), new Vector2(190, 560));
        var content = f.CreateRect(panel.UIRect, "Content", ContentSize);
        // Across the panel: 22 margin + 190 tabs + 970 content + 22 margin = 1204 of 1220, so 16
        // remain between tabs and content.
        content.Place(UIAnchor.TopRight, new Vector2(-22, -88), ContentSize);
        var bg = f.CreateImage(content, "Background", Vector2.Zero, st.Surface);
        bg.UIRect.Stretch();
        bg.CornerRadius = st.PanelRadius;
        var tabButtons = new List<UIButton>();
        for (var i = 0; i < SectionNames.Length; i++)
        {
            var tab = f.CreateButton(tabs, "Tab_" + i, SectionNames[i], TabSize, UIButtonKind.Neutral);
            // The same step of 84 as in LayoutTabs, which places the tabs again when the shop
            // opens.
            tab.UIRect.Place(UIAnchor.Top, new Vector2(0, -i * 84f), TabSize);
            // The hint shows i + 1, the digit that Update maps to this tab.
            var key = f.CreateLabel(tab.UIRect, "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), st.SmallSize - 4,
                new Color(1, 1, 1, 0.75f), HorizontalAlignment.Right, new Vector2(30, 24));
            key.UIRect.Place(UIAnchor.BottomRight, new Vector2(-8, 4), new Vector2(30, 24));
            // Lets a click on the digit reach the tab under it.
            key.RaycastTarget = false;
            tabButtons.Add(tab);
        }

        // The section views share the content area and would overlap; OpenSection leaves only one
        // of them active.
        var shopPanel = new UI_Shop
        {
            giftRoot = UI_Shop_GiftRoot.Build(f, content),
            buyGiftRoot = UI_Shop_BuyGiftRoot.Build(f, content),
            chestRoot = UI_Shop_ChestRoot.Build(f, content),
            dailyRewardRoot = UI_Shop_DailyRewardRoot.Build(f, content),
            buyGamRoot = UI_Shop_BuyGamRoot.Build(f, content),
            goldRoot = UI_Shop_GoldRoot.Build(f, content),
            closeButton = close,
            moneyText = moneyText,
            gamText = gamText,
            levelText = levelText,
        };
        // The list is a readonly field, so it is filled here and cannot be set in the initializer
        // above.
        shopPanel.tabButtons.AddRange(tabButtons);
        // Attached last, so that the component already has its references when the scene first
        // calls it.
        root.AddComponent(shopPanel);
        return root;
    }

    /// <summary>
    /// Builds one header counter: a pill with the icon of resource id and a label, which reads "0"
    /// until ShowResources fills it. The radius of 23 is half the height of 46 and makes the ends
    /// round.
    /// </summary>
    private static UIImage Resource(UIFactory f, UIRect parent, string name, Vector2 pos, int id, out UILabel label)
    {
        var size = new Vector2(200, 46);
        var group = f.CreateImage(parent, name, size, f.Style.Hud);
        group.CornerRadius = 23f;
        group.UIRect.Place(UIAnchor.Right, pos, size);
        var icon = f.CreateImage(group.UIRect, "Icon", new Vector2(38, 38));
        icon.UIRect.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(38, 38));
        icon.PreserveAspect = true;
        ShopLook.SetIcon(icon, id);
        label = f.CreateLabel(group.UIRect, "Text", "0", f.Style.BodySize, f.Style.TextLight, HorizontalAlignment.Left, new Vector2(140, 40));
        // Starts 8 past the icon (6 + 38 + 8 = 52) and ends at 192 of the 200 width.
        label.UIRect.Place(UIAnchor.Left, new Vector2(52, 0), new Vector2(140, 40));
        label.Wrap = false;
        return group;
    }
}
