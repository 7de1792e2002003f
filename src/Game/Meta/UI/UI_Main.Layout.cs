/*
 * Builds the main screen's object tree in code and hands back its root object. Build creates the
 * parts group by group, leaning on small helpers for resource counters, entrances, key badges and
 * red dots and on three larger ones for the task tracker, the ad offer and the debug tool. The
 * helpers give their parts back through return values, out parameters or TrackerParts, and Build
 * keeps them in locals until the last step. There one UI_Main component is created with those
 * references in its fields and added to the root. Click handlers are not attached here; this code
 * settles position, look and starting visibility.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game.Meta.UI;

public sealed partial class UI_Main
{
    /// <summary>Colours of the gain stream: gold, gems, experience, then everything else.</summary>
    public static readonly Color[] GainColors =
    [
        Color.FromHex("#FFD54A"), Color.FromHex("#7FE3FF"), Color.FromHex("#9BF07A"), Color.FromHex("#FFFFFF"),
    ];

    /// <summary>Tint of an entrance under the mouse: clearly brighter than at rest.</summary>
    public static readonly Color HoverTint = new(1.22f, 1.22f, 1.22f);

    /// <summary>
    /// Side length of a normal entrance in canvas units. The columns step by 88, so 76 leaves a gap
    /// of 12 between neighbours; changing it means changing those hand-written offsets and the
    /// heights of the boxes around them.
    /// </summary>
    private const float EntranceSize = 76f;

    /// <summary>
    /// Builds the screen for a 1280×720 reference canvas (it scales with the window): player info and the guide
    /// tracker top left, resources along the top with the ad offer and the debug tool below them, the first gift and
    /// more-settings buttons top right with the settings, mail and notice buttons folding out below, the right-hand
    /// group and its switch down the right edge, bag, map, portal and weapon bottom right, the joystick bottom left
    /// and the gain stream on the left.
    /// </summary>
    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Main), parent);
        // The root fills its parent, so the anchored groups below measure their offsets from the
        // canvas edges. Positive Y points up: a group hung from the top takes a negative Y, one
        // standing on the bottom a positive one.
        var rect = root.AddComponent<UIRect>().Stretch();

        // Player info: level badge and experience bar.
        var info = f.CreatePanel(rect, "PlayerInfo", new Vector2(380, 88), st.Hud);
        info.UIRect.Place(UIAnchor.TopLeft, new Vector2(16, -16), new Vector2(380, 88));
        info.CornerRadius = 18f;
        var badge = f.CreateImage(info.UIRect, "LevelBadge", new Vector2(72, 72), st.Accent);
        // Half of the 72 side, which turns the square into a circle. The resource icons (18 of 36)
        // and the red dots (11 of 22) use the same rule, so a new size needs a new radius.
        badge.CornerRadius = 36f;
        badge.UIRect.Place(UIAnchor.Left, new Vector2(8, 0), new Vector2(72, 72));
        var level = f.CreateLabel(badge.UIRect, "LevelText", "Lv.1", st.SmallSize + 2, st.TextLight);
        level.Shadow = true;
        var name = f.CreateLabel(info.UIRect, "NameText", "守望者", st.SmallSize, st.TextLight, HorizontalAlignment.Left, new Vector2(200, 30));
        name.UIRect.Place(UIAnchor.TopLeft, new Vector2(92, -8), new Vector2(200, 30));
        // Starts at 92, clear of the badge that ends at 8 + 72 = 80, and ends at 92 + 272 = 364,
        // which leaves 16 of the panel's 380 on the right.
        var bar = f.CreateProgressBar(info.UIRect, "ExpSlider", new Vector2(272, 26), st.Success);
        bar.UIRect.Place(UIAnchor.BottomLeft, new Vector2(92, 12), new Vector2(272, 26));
        // Parented to the bar, not to the panel, so the numbers stay on the bar when it is moved
        // or hidden.
        var exp = f.CreateLabel(bar.UIRect, "ExpText", "0/0", st.SmallSize - 4, st.TextLight);
        exp.Shadow = true;

        // Resources along the top.
        Resource(f, rect, "MoneyGroup", new Vector2(412, -24), Color.FromHex("#FFC93C"), AssetServices.GoldPictureName, out var moneyLabel);
        Resource(f, rect, "GamGroup", new Vector2(632, -24), Color.FromHex("#56D6F5"), AssetServices.DiamondPictureName, out var gemLabel);

        // Guide task tracker below the player info.
        var tracker = BuildTracker(f, rect);

        // Top right: first gift and more settings; settings, mail and notice fold out below "more".
        var top = f.CreateRect(rect, "TopButtonRoot", new Vector2(360, 80));
        top.Place(UIAnchor.TopRight, new Vector2(-16, -16), new Vector2(360, 80));
        var more = Entrance(f, top, "OpenMoreSettingButton", "更多", "U", Color.FromHex("#7B8794"), new Vector2(-4, -2), UIAnchor.TopRight, out var moreDot);
        var firstGift = Entrance(f, top, "OpenFirstGiftButton", "首充", "F", Color.FromHex("#E8604F"), new Vector2(-92, -2), UIAnchor.TopRight, out _);
        // Hangs from the screen rect and not from the top row, so it can be shown or hidden
        // without touching the buttons above it. The height fits three entrances: they start at
        // 10, 98 and 186, the last ends at 262, and 14 remain below.
        var moreRoot = f.CreatePanel(rect, "MoreSettingRoot", new Vector2(96, 276), st.Hud);
        moreRoot.UIRect.Place(UIAnchor.TopRight, new Vector2(-120, -100), new Vector2(96, 276));
        moreRoot.CornerRadius = 18f;
        var setting = Entrance(f, moreRoot.UIRect, "OpenSettingButton", "设置", "O", Color.FromHex("#6C7A89"), new Vector2(0, -10), UIAnchor.Top, out _);
        var email = Entrance(f, moreRoot.UIRect, "OpenEmailButton", "邮件", "E", Color.FromHex("#3C9BE8"), new Vector2(0, -98), UIAnchor.Top, out var emailDot);
        var notice = Entrance(f, moreRoot.UIRect, "OpenNoticeButton", "公告", "N", Color.FromHex("#4CB8A6"), new Vector2(0, -186), UIAnchor.Top, out _);

        // Right edge: the group's switch, then the group.
        var toggleRoot = f.CreateRect(rect, "RButtonRootToggle", new Vector2(96, 56));
        toggleRoot.Place(UIAnchor.TopRight, new Vector2(-16, -102), new Vector2(96, 56));
        // This image is both the plate and the surface that receives the pointer. The labels and
        // the closed look lying on it have their raycast switched off, so a click anywhere on the
        // plate reaches the toggle.
        var toggleHit = toggleRoot.GameObject.AddComponent<UIImage>();
        toggleHit.Color = st.Hud;
        toggleHit.CornerRadius = 18f;
        var toggleLabel = f.CreateLabel(toggleRoot, "Label", "活动 ▲", st.SmallSize, st.TextLight);
        toggleLabel.Wrap = false;
        toggleLabel.RaycastTarget = false;
        // The closed state is a second plate with its own label, stretched over the open one.
        // Showing or hiding this single object switches the whole look, so the open label's text
        // never has to change.
        var closedLook = f.CreateImage(toggleRoot, "CloseMask", Vector2.Zero, st.Accent);
        closedLook.UIRect.Stretch();
        closedLook.CornerRadius = 18f;
        closedLook.RaycastTarget = false;
        var closedLabel = f.CreateLabel(closedLook.UIRect, "Label", "活动 ▼", st.SmallSize, st.TextLight);
        closedLabel.Wrap = false;
        closedLabel.Shadow = true;
        closedLabel.RaycastTarget = false;
        KeyBadge(f, toggleRoot, "Tab", new Vector2(-2, 2));
        // Made after the closed look, like the key badge, and parented to the toggle itself, so
        // neither of them disappears when the closed look is hidden.
        var toggleDot = RedDot(f, toggleRoot);
        var toggle = toggleRoot.GameObject.AddComponent<UIToggle>();
        toggle.TargetGraphic = toggleHit;
        toggle.HighlightedColor = HoverTint;
        // The group starts unfolded. The value is set without raising the change event, as the
        // screen component that owns the fold state does not exist yet at this point.
        toggle.SetIsOnWithoutNotify(true);

        // Holds four entrances at a step of 88: the last starts at 264 and ends at 340 of 350. The
        // top at 166 sits 8 below the switch, which ends at 102 + 56 = 158.
        var right = f.CreateRect(rect, "RButtonRoot", new Vector2(96, 350));
        right.Place(UIAnchor.TopRight, new Vector2(-16, -166), new Vector2(96, 350));
        var shop = Entrance(f, right, "OpenShopButton", "商店", "P", Color.FromHex("#F29A38"), new Vector2(-10, 0), UIAnchor.TopRight, out var shopDot);
        var checkIn = Entrance(f, right, "OpenCheckInButton", "签到", "K", Color.FromHex("#5CC86A"), new Vector2(-10, -88), UIAnchor.TopRight, out var checkInDot);
        var challenge = Entrance(f, right, "OpenChallengeButton", "挑战", "C", Color.FromHex("#A865E0"), new Vector2(-10, -176), UIAnchor.TopRight, out var challengeDot);
        var adsGift = Entrance(f, right, "OpenAdsGiftButton", "礼包", "G", Color.FromHex("#E85A8A"), new Vector2(-10, -264), UIAnchor.TopRight, out var adsGiftDot);

        // Bottom right: weapon, portal, map and the larger bag button.
        var action = f.CreateRect(rect, "ActionButtonRoot", new Vector2(360, 120));
        action.Place(UIAnchor.BottomRight, new Vector2(-24, 24), new Vector2(360, 120));
        // The bag passes its own size of 100, which also selects the larger label font in
        // Entrance. The map then starts at -112, 12 beyond the bag's width, and the others follow
        // at the usual step of 88.
        var bag = Entrance(f, action, "OpenBagButton", "背包", "B", Color.FromHex("#C7893E"), new Vector2(0, 4), UIAnchor.BottomRight, out var bagDot, 100f);
        var map = Entrance(f, action, "OpenMapButton", "地图", "M", Color.FromHex("#3FA3C9"), new Vector2(-112, 4), UIAnchor.BottomRight, out _);
        var portal = Entrance(f, action, "OpenPortalButton", "回城", "T", Color.FromHex("#5D7CE0"), new Vector2(-200, 4), UIAnchor.BottomRight, out _);
        // A dark veil over the portal entrance, added after the entrance's own label, badge and
        // dot. It takes no raycast, so a click on a veiled portal still arrives at the button
        // beneath it.
        var portalClosed = f.CreateImage(portal.UIRect, "PortalCloseObject", Vector2.Zero, new Color(0.15f, 0.15f, 0.18f, 0.55f));
        portalClosed.UIRect.Stretch();
        portalClosed.CornerRadius = 18f;
        portalClosed.RaycastTarget = false;
        var weaponButton = Entrance(f, action, "ChangeWeaponButton", "换枪", "Q", Color.FromHex("#8D6E63"), new Vector2(-288, 4), UIAnchor.BottomRight, out _);

        // The timed ad offer under the gold, the debug tool beside it.
        var ads = BuildAdOffer(f, rect, out var adsIcon, out var adsCount, out var adsTime);
        var gm = BuildDebugTool(f, rect, out var gmButton, out var gmId, out var gmCount, out var gmInfo, out var deleteToggle, out var unlockToggle);

        // Gain stream: rows rise from the bottom of its box and fade at half its height.
        var stream = f.CreateRect(rect, "ScrollTextInfoRoot", new Vector2(340, 220));
        stream.Place(UIAnchor.Left, new Vector2(24, 20), new Vector2(340, 220));
        // The gain colours are copied into a new list, so a change made to this stream's list
        // leaves the shared static array as it was.
        var streamRoot = stream.GameObject.AddComponent(new UI_Main_ScrollResourceInfoRoot { rect = stream, colors = new List<Color>(GainColors) });
        // The row labels are created once, here, with empty text. Their height comes from the
        // stream component, which is why that component has to exist before this loop.
        for (var i = 0; i < 6; i++)
        {
            var rowLabel = f.CreateLabel(stream, "Info_" + i, "", st.BodySize, Color.White, HorizontalAlignment.Left, new Vector2(340, streamRoot.rowHeight));
            // Rows wait one full row height below the bottom edge of the box, the place from which
            // they rise.
            rowLabel.UIRect.Place(UIAnchor.BottomLeft, new Vector2(0, -streamRoot.rowHeight), new Vector2(340, streamRoot.rowHeight));
            rowLabel.Shadow = true;
            rowLabel.RaycastTarget = false;
            // The row component receives the label and that label's own rect, so moving the rect
            // moves the text it writes.
            rowLabel.GameObject.AddComponent(new UI_Main_ScrollResourceInfo { text = rowLabel, rect = rowLabel.UIRect });
        }

        // Joystick, bottom left.
        var stick = JoystickRoot.Build(context, rect, new Vector2(200, 180));

        // Has to come last, since the initializer reads the parts built above. C# fills the fields
        // before AddComponent is called, so the component is already wired when the engine first
        // sees it. A new public part of the screen needs a line here as well; left out, a field
        // declared with null! stays null without a compiler warning.
        root.AddComponent(new UI_Main
        {
            joystickRoot = stick,
            gamText = gemLabel,
            moneyText = moneyLabel,
            levelText = level,
            expText = exp,
            expSlider = bar,
            scrollTextInfoRoot = streamRoot,
            topButtonRoot = top,
            actionButtonRoot = action,
            openSettingButton = setting,
            openShopButton = shop,
            openBagButton = bag,
            openCheckInButton = checkIn,
            openChallengeButton = challenge,
            mainADSButton = ads,
            openAdsGiftButton = adsGift,
            openPortalButton = portal,
            openMapButton = map,
            openMoreSettingButton = more,
            openFirstGiftButton = firstGift,
            openEmailButton = email,
            openNoticeButton = notice,
            changeWeaponButton = weaponButton,
            guideTaskButton = tracker.Button,
            r_ButtonRoot = right,
            r_ButtonRootToggle = toggle,
            r_ButtonRootToggleCloseMask = closedLook.GameObject,
            moreSettingRoot = moreRoot.UIRect,
            portalCloseObject = portalClosed.GameObject,
            shopRedPoint = shopDot,
            bagRedPoint = bagDot,
            checkinRedPoint = checkInDot,
            challengeRedPoint = challengeDot,
            adsGiftRedPoint = adsGiftDot,
            toggleRedPoint = toggleDot,
            moreSettingRedPoint = moreDot,
            emailRedPoint = emailDot,
            mainAdsRewardIcon = adsIcon,
            mainAdsRewardCountText = adsCount,
            mainAdsTimeText = adsTime,
            guideTaskGroup = tracker.Group,
            guideRewardGroup = tracker.RewardGroup,
            guideTaskDesText = tracker.Des,
            guideTaskScheduleText = tracker.Schedule,
            guideTaskRewardText = tracker.RewardText,
            guideTaskSlider = tracker.Slider,
            guideTaskFarm = tracker.Farm,
            guideTaskIcon = tracker.Icon,
            guideRewardIcon = tracker.RewardIcon,
            gmButton = gmButton,
            gmRoot = gm,
            gmInputID = gmId,
            gmInputCount = gmCount,
            gmInfo = gmInfo,
            deleteDataToggle = deleteToggle,
            unlockAllToggle = unlockToggle,
        });
        // The component is reached through this object. CoversScreenRect gathers the images under
        // it once, on its first call with the screen open, hidden ones included, so parts built
        // here are known to it even while they are inactive.
        return root;
    }

    /// <summary>
    /// Builds one resource counter and gives back its number label; the plate and the icon stay
    /// internal. The label starts at 52, after the icon's end at 6 + 36 = 42, and shows "0" until
    /// its text is set.
    /// </summary>
    private static void Resource(UIFactory f, UIRect parent, string name, Vector2 pos, Color icon, string picture, out UILabel label)
    {
        var size = new Vector2(200, 48);
        var group = f.CreatePanel(parent, name, size, f.Style.Hud);
        group.CornerRadius = 24f;
        group.UIRect.Place(UIAnchor.TopLeft, pos, size);
        var dot = f.CreateImage(group.UIRect, "Icon", new Vector2(36, 36), icon);
        dot.CornerRadius = 18f;
        dot.UIRect.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(36, 36));
        dot.RaycastTarget = false;
        SheetPicture.On(dot, picture);
        label = f.CreateLabel(group.UIRect, "Text", "0", f.Style.BodySize, f.Style.TextLight, HorizontalAlignment.Left, new Vector2(140, 40));
        label.UIRect.Place(UIAnchor.Left, new Vector2(52, 0), new Vector2(140, 40));
    }

    /// <summary>An entrance: a coloured rounded square with its name, its key in the lower left corner and a red dot top right.</summary>
    private static UIButton Entrance(UIFactory f, UIRect parent, string name, string text, string key, Color color, Vector2 pos,
        UIAnchor anchor, out GameObject redDot, float size = EntranceSize)
    {
        var button = f.CreateButton(parent, name, text, new Vector2(size, size));
        button.UIRect.Place(anchor, pos, new Vector2(size, size));
        // Relies on the factory giving the button a UIImage as its target graphic; another type
        // would throw here. The colour goes on the plate, while hovering is a separate tint on the
        // button, so the two don't overwrite each other.
        var plate = (UIImage)button.TargetGraphic!;
        plate.Color = color;
        plate.CornerRadius = 18f;
        plate.OutlineWidth = 3f;
        plate.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        button.HighlightedColor = HoverTint;
        var label = UIFactory.LabelOf(button)!;
        // A size of 90 or more gets the 28 font: the bag at 100 takes it, the default 76 gets 22.
        label.FontSize = size >= 90f ? 28f : 22f;
        // The fourth inset grows with the button, 16.72 at size 76 and 22 at size 100, while the
        // other three stay at 4.
        label.UIRect.Stretch(4, 4, 4, size * 0.22f);
        KeyBadge(f, button.UIRect, key, new Vector2(-2, 2));
        // The dot is made even for entrances whose caller discards it with out _; there it simply
        // stays hidden, because RedDot switches it off.
        redDot = RedDot(f, button.UIRect);
        return button;
    }

    // The keyboard shortcut, on a dark tab at the lower edge of a button (or at another anchor).
    private static void KeyBadge(UIFactory f, UIRect parent, string key, Vector2 pos, UIAnchor anchor = UIAnchor.Bottom)
    {
        // One character gets a tab 26 wide, anything longer 44: "B" takes 26, "Tab" takes 44.
        var width = key.Length > 1 ? 44f : 26f;
        var badge = f.CreateImage(parent, "KeyBadge", new Vector2(width, 24), new Color(0.1f, 0.12f, 0.16f, 0.78f));
        // With the default bottom anchor the X is dropped to centre the tab and the Y is turned
        // round: (-2, 2) becomes (0, -10), so the tab hangs over the lower edge. With another
        // anchor the position is used as given, as the tracker does with (-6, 8).
        badge.UIRect.Place(anchor, anchor == UIAnchor.Bottom ? new Vector2(0, -pos.Y - 8) : pos, new Vector2(width, 24));
        badge.CornerRadius = 8f;
        badge.RaycastTarget = false;
        var label = f.CreateLabel(badge.UIRect, "Key", key, 16f, f.Style.TextLight);
        label.Wrap = false;
        label.RaycastTarget = false;
    }

    private static GameObject RedDot(UIFactory f, UIRect parent)
    {
        var dot = f.CreateImage(parent, "RedPoint", new Vector2(22, 22), Color.FromHex("#FF3B30"));
        dot.UIRect.Place(UIAnchor.TopRight, new Vector2(6, 6), new Vector2(22, 22));
        dot.CornerRadius = 11f;
        dot.OutlineWidth = 2f;
        dot.OutlineColor = Color.White;
        dot.RaycastTarget = false;
        // Starts hidden, so an entrance shows no notice until its dot is activated. Returning the
        // GameObject lets the holder do that with SetActive.
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>
    /// Carries the tracker's parts from BuildTracker to Build. Several neighbours share a type (two
    /// rects, three labels, three images), so swapping two arguments still compiles and puts the
    /// content in the wrong place; keep the order the same here and in the constructor call.
    /// </summary>
    private readonly record struct TrackerParts(UIButton Button, UIRect Group, UIRect RewardGroup, UILabel Des, UILabel Schedule,
        UILabel RewardText, UISlider Slider, UIImage Farm, UIImage Icon, UIImage RewardIcon);

    private static TrackerParts BuildTracker(UIFactory f, UIRect parent)
    {
        var st = f.Style;
        var size = new Vector2(380, 96);
        var button = f.CreateButton(parent, "GuideTaskButton", "", size);
        button.UIRect.Place(UIAnchor.TopLeft, new Vector2(16, -116), size);
        // The button's own plate doubles as the tracker's state colour: UpdateGuideTask and
        // GuideTaskBecameComplete repaint it. The colour set below equals the default of
        // guideTaskFarmColor, so the first refresh of an unfinished task causes no jump.
        var farm = (UIImage)button.TargetGraphic!;
        farm.CornerRadius = 18f;
        farm.Color = Color.FromHex("#1E2A38CC");
        button.HighlightedColor = HoverTint;
        // The button is not interactable while the task is unfinished, which is its usual state. A
        // white disabled tint keeps the tracker from looking greyed out during that time.
        button.DisabledColor = Color.White;
        var group = f.CreateStretch(button.UIRect, "GuideTaskGroup");
        var icon = f.CreateImage(group, "Icon", new Vector2(60, 60), Color.White);
        icon.UIRect.Place(UIAnchor.Left, new Vector2(12, 0), new Vector2(60, 60));
        icon.CornerRadius = 12f;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = f.CreateLabel(group, "Title", "引导任务", st.SmallSize - 4, st.Header, HorizontalAlignment.Left, new Vector2(120, 22));
        title.UIRect.Place(UIAnchor.TopLeft, new Vector2(84, -6), new Vector2(120, 22));
        title.RaycastTarget = false;
        var des = f.CreateLabel(group, "DesText", "", st.SmallSize, st.TextLight, HorizontalAlignment.Left, new Vector2(200, 30));
        des.UIRect.Place(UIAnchor.TopLeft, new Vector2(84, -28), new Vector2(200, 30));
        des.Wrap = false;
        des.RaycastTarget = false;
        // Ends at 84 + 200 = 284, while the reward box starts at 380 - 8 - 80 = 292, so the two
        // don't touch when the reward appears. UpdateGuideTask animates its value between 0 and 1.
        var slider = f.CreateProgressBar(group, "Slider", new Vector2(200, 18), st.Success);
        slider.UIRect.Place(UIAnchor.BottomLeft, new Vector2(84, 12), new Vector2(200, 18));
        var schedule = f.CreateLabel(slider.UIRect, "ScheduleText", "0/0", 15f, st.TextLight);
        schedule.Shadow = true;
        schedule.RaycastTarget = false;
        // Plate, icon, amount, claim text and key badge sit under this one rect, so
        // PlayGuideTaskAnimations can pulse them together by scaling it and one SetActive shows or
        // hides the lot.
        var reward = f.CreateRect(group, "RewardGroup", new Vector2(80, 80));
        reward.Place(UIAnchor.Right, new Vector2(-8, 0), new Vector2(80, 80));
        var rewardPlate = f.CreateImage(reward, "Plate", Vector2.Zero, new Color(1f, 1f, 1f, 0.16f));
        rewardPlate.UIRect.Stretch();
        rewardPlate.CornerRadius = 14f;
        rewardPlate.RaycastTarget = false;
        var rewardIcon = f.CreateImage(reward, "Icon", new Vector2(48, 48), Color.White);
        rewardIcon.UIRect.Place(UIAnchor.Top, new Vector2(0, -4), new Vector2(48, 48));
        rewardIcon.PreserveAspect = true;
        rewardIcon.RaycastTarget = false;
        var rewardText = f.CreateLabel(reward, "RewardText", "", 16f, st.TextLight, HorizontalAlignment.Center, new Vector2(80, 20));
        rewardText.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 12), new Vector2(80, 20));
        rewardText.Shadow = true;
        rewardText.RaycastTarget = false;
        // Fixed text that is not handed out: it comes and goes with the reward box and needs no
        // update.
        var claim = f.CreateLabel(reward, "ClaimText", "领取", 14f, st.Accent, HorizontalAlignment.Center, new Vector2(80, 16));
        claim.UIRect.Place(UIAnchor.Bottom, new Vector2(0, -2), new Vector2(80, 16));
        claim.RaycastTarget = false;
        KeyBadge(f, reward, "R", new Vector2(-6, 8), UIAnchor.TopLeft);
        // Hidden until GuideTaskBecameComplete finds a reward to show; UpdateGuideTask hides it
        // again for an unfinished task.
        reward.GameObject.SetActive(false);
        return new TrackerParts(button, group, reward, des, schedule, rewardText, slider, farm, icon, rewardIcon);
    }

    /// <summary>
    /// Builds the ad offer and hands out the three parts that change: reward picture, amount and
    /// time. Its left edge at 412 matches the gold counter, and its top at 84 is 12 below the
    /// counter's end at 24 + 48 = 72.
    /// </summary>
    private static UIButton BuildAdOffer(UIFactory f, UIRect parent, out UIImage icon, out UILabel count, out UILabel time)
    {
        var size = new Vector2(96, 112);
        var button = f.CreateButton(parent, "MainADSButton", "", size, UIButtonKind.Accent);
        button.UIRect.Place(UIAnchor.TopLeft, new Vector2(412, -84), size);
        ((UIImage)button.TargetGraphic!).CornerRadius = 18f;
        button.HighlightedColor = HoverTint;
        icon = f.CreateImage(button.UIRect, "Icon", new Vector2(52, 52), Color.White);
        icon.UIRect.Place(UIAnchor.Top, new Vector2(0, -8), new Vector2(52, 52));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        count = f.CreateLabel(button.UIRect, "CountText", "", 18f, f.Style.TextLight, HorizontalAlignment.Center, new Vector2(90, 22));
        count.UIRect.Place(UIAnchor.Top, new Vector2(0, -58), new Vector2(90, 22));
        count.Shadow = true;
        count.RaycastTarget = false;
        var tag = f.CreateImage(button.UIRect, "Video", new Vector2(84, 24), new Color(0.1f, 0.12f, 0.16f, 0.7f));
        tag.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 6), new Vector2(84, 24));
        tag.CornerRadius = 10f;
        tag.RaycastTarget = false;
        time = f.CreateLabel(tag.UIRect, "TimeText", "", 15f, f.Style.TextLight);
        time.RaycastTarget = false;
        var hint = f.CreateLabel(button.UIRect, "Hint", "看视频", 14f, f.Style.TextLight, HorizontalAlignment.Left, new Vector2(50, 20));
        hint.UIRect.Place(UIAnchor.BottomLeft, new Vector2(10, 6), new Vector2(50, 24));
        hint.RaycastTarget = false;
        hint.GameObject.SetActive(false);
        KeyBadge(f, button.UIRect, "V", new Vector2(6, 10), UIAnchor.TopRight);
        // The offer starts hidden, so its empty icon and texts are not seen before they are
        // filled; showing it means activating the button's object.
        button.GameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Builds the debug panel and returns its object, which nothing here hides. The ID and the
    /// count field share a type and stand side by side in the signature, as do the two toggles, so
    /// mind the order when calling it.
    /// </summary>
    private static GameObject BuildDebugTool(UIFactory f, UIRect parent, out UIButton add, out UIInputField id, out UIInputField count,
        out UILabel info, out UIToggle deleteData, out UIToggle unlockAll)
    {
        var st = f.Style;
        var size = new Vector2(420, 150);
        var panel = f.CreatePanel(parent, "GMRoot", size, st.Hud);
        panel.UIRect.Place(UIAnchor.TopLeft, new Vector2(520, -84), size);
        panel.CornerRadius = 16f;
        // The top row is 12 + 120 = 132, then 142 + 120 = 262, then the button from 274 to 406,
        // inside the panel's 420. A wider field means moving its right-hand neighbours.
        var fieldSize = new Vector2(120, 44);
        id = f.CreateInputField(panel.UIRect, "GMInputID", "物品ID", fieldSize);
        id.UIRect.Place(UIAnchor.TopLeft, new Vector2(12, -12), fieldSize);
        count = f.CreateInputField(panel.UIRect, "GMInputCount", "数量", fieldSize);
        count.UIRect.Place(UIAnchor.TopLeft, new Vector2(142, -12), fieldSize);
        var addSize = new Vector2(132, 44);
        add = f.CreateButton(panel.UIRect, "GMButton", "添加", addSize, UIButtonKind.Success);
        add.UIRect.Place(UIAnchor.TopLeft, new Vector2(274, -12), addSize);
        deleteData = f.CreateToggle(panel.UIRect, "DeleteDataToggle", "清空云端", new Vector2(190, 40));
        deleteData.UIRect.Place(UIAnchor.BottomLeft, new Vector2(12, 10), new Vector2(190, 40));
        unlockAll = f.CreateToggle(panel.UIRect, "UnlockAllToggle", "全部入口", new Vector2(190, 40));
        unlockAll.UIRect.Place(UIAnchor.BottomLeft, new Vector2(212, 10), new Vector2(190, 40));
        foreach (var label in new[] { UIFactory.LabelOf(add) })
        {
            if (label != null) label.FontSize = st.SmallSize;
        }
        // Finds the toggles' captions by the child name "Label", which has to match the name the
        // factory gives them. A toggle without such a child, or whose child has no UILabel, is
        // skipped and keeps its default look.
        var toggleLabels = new[] { deleteData.Transform.Find("Label"), unlockAll.Transform.Find("Label") };
        foreach (var t in toggleLabels)
        {
            var l = t?.GameObject.GetComponent<UILabel>();
            if (l == null) continue;
            l.Color = st.TextLight;
            l.FontSize = st.SmallSize;
        }
        // Fits the strip between the two rows: the fields end at 12 + 44 = 56, this line runs from
        // 60 to 86, and the toggles begin at 150 - 10 - 40 = 100.
        info = f.CreateLabel(panel.UIRect, "GMInfo", "", st.SmallSize - 2, st.Success, HorizontalAlignment.Left, new Vector2(300, 26));
        info.UIRect.Place(UIAnchor.TopLeft, new Vector2(14, -60), new Vector2(300, 26));
        info.RaycastTarget = false;
        return panel.GameObject;
    }
}
