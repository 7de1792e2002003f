/*
 * Shows one pet in a popup and lets the player raise its level. Show, or OnOpen when no pet was
 * named, picks the pet; UpdateBaseInfo then copies its level data from PetServices into the fields
 * and labels, and UpdateAddtionList builds the reward rows from the level config cached there, so
 * the two run in that order. LevelUp leaves the payment to PetServices and repeats both updates.
 * OnClose refreshes the opener if a level-up succeeded. Build creates the nodes and hands the
 * controls to the component; Init wires the buttons and the row callbacks.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World;

namespace Liyuan.Game.Pets.UI;

/// <summary>One row of the level rewards list.</summary>
public readonly record struct PetDetailAddtionCellData(int petID, int level, string des, bool unlock);

/// <summary>
/// One pet: its level and quality, its material against the price of the next level, its equipped stats with the
/// next level's gain, its skill, the rewards of its levels, and the level-up button with its gold price.
/// </summary>
public sealed class UI_PetDetail : UIBase
{
    /// <summary>
    /// {0} takes the current value and {1} the gain of the next level, in green. At the highest
    /// level UpdateBaseInfo shows the plain value without this format.
    /// </summary>
    public static readonly string String_BaseInfo_PropertyFormat = "{0}<color=#0DE70D>+{1}</color>";
    /// <summary>
    /// Base size of a reward row. BuildRow makes the row 12 lower (88) and Build gives the list a
    /// cell size 8 lower (92), so a change here moves both.
    /// </summary>
    public const float AddtionCellSize = 100f;

    /// <summary>Stat keys of the three base labels: attack, health, defence.</summary>
    public static readonly int[] BaseInfoKeys = [2, 1, 3];

    /// <summary>
    /// Zero stands for no pet chosen, which OnOpen tests before it falls back to the first pet.
    /// </summary>
    public int petID;
    /// <summary>
    /// Build assigns the controls in the object initializer, hence null!. They must be set before
    /// Init, which dereferences the buttons and the list.
    /// </summary>
    public UIImage farmImage = null!, petIcon = null!, chipIcon = null!;
    public UILabel titleText = null!, levelText = null!, qualityText = null!, skillDecText = null!, chipSliderText = null!;
    public UISlider chipSlider = null!;
    public UILabel[] baseInfoTexts = [];
    public UIRecycleList addtionScrollView = null!;
    public UILabel moneyCostText = null!;
    public UIButton levelUpButton = null!;
    public UIButton closeButton = null!;
    public bool levelUpEnd;
    public bool isMaxLevel;
    public bool isCanLevelUp;
    /// <summary>
    /// Item id of the material that the current level's price asks for; values of zero or below are
    /// treated as no material.
    /// </summary>
    public int chipID;
    public long currentChip, targetChip;
    public long moneyCost;
    /// <summary>
    /// Positions in the pet's level list, not level numbers. The next index can be one past the
    /// end, and that is how the highest level is recognised.
    /// </summary>
    public int petLevelIndex, petNextLevelIndex;
    public PetConfig? petConfig;
    /// <summary>
    /// nextLevelConfig is null at the highest level. Stat reads a null config as 0.
    /// </summary>
    public PetLevelConfig? currentLevelConfig, nextLevelConfig;
    public readonly List<PetDetailAddtionCellData> addtionCellDatas = new();
    public PetServices? petServices;
    /// <summary>
    /// The screen to refresh on close; null when the window was opened without one.
    /// </summary>
    private UI_PetSystem? opener;

    public UI_PetDetail()
    {
        uIType = UIType.PopUI;
    }

    /// <summary>
    /// Subscribes with +=, so a second call would make one click run its handler twice.
    /// </summary>
    public override void Init()
    {
        base.Init();
        petServices = GameLanuncher.Ins.TryGetService<PetServices>(out var p) ? p : null;
        closeButton.Clicked += CloseSelf;
        levelUpButton.Clicked += LevelUp;
        // Replaces the do-nothing callbacks that Build passed to the list, which had no component
        // instance to call yet.
        addtionScrollView.Initialize(BuildRow, FillRow);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Opened without an opener naming a pet (by name, from a shortcut): the first pet of the table.
        if (petID == 0 && petServices != null)
        {
            // Takes the first key in the dictionary's order and stops after one pass; an empty
            // table leaves the window without a pet.
            foreach (var id in petServices.petConfigDic.Keys)
            {
                Show(id, null);
                break;
            }
        }
    }

    /// <summary>Shows pet <paramref name="id"/>; <paramref name="from"/> is refreshed when this closes after a level-up.</summary>
    public void Show(int id, UI_PetSystem? from)
    {
        petID = id;
        opener = from;
        // Forgets a level-up made on a previously shown pet, so that closing does not refresh the
        // new opener for it.
        levelUpEnd = false;
        // Goes first because it sets currentLevelConfig, from which the reward list works out what
        // is unlocked.
        UpdateBaseInfo();
        UpdateAddtionList();
    }

    /// <summary>Level, material, stats, skill and price of the pet's current level.</summary>
    public void UpdateBaseInfo()
    {
        // With no service or an unknown pet nothing below runs, so the fields and labels keep
        // their former values.
        if (petServices == null || !petServices.petConfigDic.TryGetValue(petID, out var config)) return;
        var launcher = GameLanuncher.Ins;
        petConfig = config;
        var levels = petServices.LevelsOf(petID);
        petLevelIndex = petServices.GetPetLevelIndex(petID);
        petNextLevelIndex = petLevelIndex + 1;
        currentLevelConfig = petServices.GetCurrentLevelConfig(petID);
        // With 5 levels and the pet at index 4, the next index 5 equals the count, so the level is
        // the highest and nextLevelConfig becomes null instead of reading past the end.
        isMaxLevel = petNextLevelIndex >= levels.Count;
        nextLevelConfig = isMaxLevel ? null : levels[petNextLevelIndex];
        // Each entry is an item id followed by an amount. A missing config gives an empty price.
        var cost = currentLevelConfig?.cost ?? new List<long[]>();
        chipID = PetScreens.MaterialOf(currentLevelConfig);
        currentChip = chipID > 0 ? petServices.HeldAmount(chipID) : 0;
        targetChip = PetScreens.MaterialNeed(currentLevelConfig);
        isCanLevelUp = !isMaxLevel && petServices.CostCovered(cost);
        moneyCost = 0;
        // Picks the gold amount out of the price for the label beside the button; the material
        // goes to the slider instead. Entries shorter than two values are skipped, and a price
        // without gold leaves 0.
        foreach (var c in cost)
        {
            if (c.Length >= 2 && c[0] == UserDataServices.GoldId) moneyCost = c[1];
        }

        titleText.Text = config.name;
        levelText.Text = "Lv." + (currentLevelConfig?.level ?? 1).ToString(CultureInfo.InvariantCulture);
        // The clamp keeps a quality outside the name table from throwing: a value past the end
        // shows the last name, a negative one the first.
        qualityText.Text = GameManager.String_QualityNames[Math.Clamp(config.quality, 0, GameManager.String_QualityNames.Length - 1)];
        // The coloured pill is the label's parent node, as Build sets it up, so the label must
        // stay its direct child.
        if (qualityText.Transform.Parent?.GameObject.GetComponent<UIImage>() is { } pill) pill.Color = PetScreens.QualityColor(config.quality);
        // Qualities up to 2 get dark text without a shadow, higher ones white text with a shadow;
        // the shadow line below must keep the same threshold.
        qualityText.Color = config.quality <= 2 ? Color.FromHex("#3A2E26") : Color.White;
        qualityText.Shadow = config.quality > 2;
        PetScreens.SetFrame(farmImage, AssetServices.String_ItemQuality_Name, config.quality);
        PetScreens.SetIcon(petIcon, config.icom);
        skillDecText.Text = currentLevelConfig?.skillDec ?? "";
        // Null when the level needs no material, the item service is missing or the id is not in
        // the item table; the icon is then hidden.
        var chipConfig = chipID > 0 && launcher.TryGetService<Items.ItemServices>(out var items) && items.itemConfigDic.TryGetValue(chipID, out var ic) ? ic : null;
        chipIcon.GameObject.SetActive(chipConfig != null);
        if (chipConfig != null) PetScreens.SetIcon(chipIcon, chipConfig.icon);
        // At least 1, so that a level without a material price does not give the bar an empty
        // range.
        chipSlider.MaxValue = Math.Max(1, targetChip);
        // The bar stops at its maximum while the text keeps the real amounts: with 30 held and 20
        // needed the bar gets 20 of 20, and the text is still made from 30 and 20.
        chipSlider.Value = Math.Min(currentChip, Math.Max(1, targetChip));
        chipSliderText.Text = isMaxLevel ? "已满级" : PetScreens.Slider(currentChip, targetChip);
        // Bounded by both arrays, so fewer labels than keys, or the reverse, does not run past
        // either end.
        for (var i = 0; i < baseInfoTexts.Length && i < BaseInfoKeys.Length; i++)
        {
            var now = Stat(currentLevelConfig, BaseInfoKeys[i]);
            var text = launcher.ConvertToUniversalStr(now, false);
            if (!isMaxLevel)
            {
                // The gain is the difference between two levels, not the next level's value: 120
                // now and 150 next gives a gain of 30.
                var gain = Stat(nextLevelConfig, BaseInfoKeys[i]) - now;
                text = string.Format(CultureInfo.InvariantCulture, String_BaseInfo_PropertyFormat, text, launcher.ConvertToUniversalStr(gain, false));
            }
            baseInfoTexts[i].Text = text;
        }
        moneyCostText.Text = isMaxLevel ? "-" : launcher.ConvertToUniversalStr(moneyCost);
        // Turns red for missing gold alone. Missing material shows in the slider text, and at the
        // highest level the dash keeps the normal colour.
        moneyCostText.Color = !isMaxLevel && petServices.HeldAmount(UserDataServices.GoldId) < moneyCost ? f_Danger : f_Light;
        // Stays clickable when the price is not covered, so that LevelUp can tell the player what
        // is wrong.
        levelUpButton.Interactable = !isMaxLevel;
        if (UIFactory.LabelOf(levelUpButton) is { } l) l.Text = isMaxLevel ? "已满级" : "升级";
    }

    private static readonly Color f_Danger = Color.FromHex("#FF7A6E"), f_Light = Color.White;

    /// <summary>
    /// A missing config, dictionary or key counts as 0, so a stat that first appears at the next
    /// level shows its full value as the gain.
    /// </summary>
    private static float Stat(PetLevelConfig? level, int key) =>
        level?.upAttr.propertyDic != null && level.upAttr.propertyDic.TryGetValue(key, out var v) ? v : 0f;

    /// <summary>One row per level whose description is longer than one character.</summary>
    public void UpdateAddtionList()
    {
        addtionCellDatas.Clear();
        if (petServices == null) return;
        // Uses the level numbers of the configs, not their list positions. At level 3 the rows of
        // levels 1 to 3 are unlocked and that of level 4 is not.
        var current = currentLevelConfig?.level ?? 1;
        foreach (var l in petServices.LevelsOf(petID))
        {
            if (l.dec.Length > 1) addtionCellDatas.Add(new PetDetailAddtionCellData(petID, l.level, l.dec, current >= l.level));
        }
        addtionScrollView.SetItemCount(addtionCellDatas.Count, true);
        // After a level-up the row count can be the same while the unlock flags differ, so setting
        // the count alone does not stand for new content.
        addtionScrollView.Refresh();
    }

    /// <summary>The level-up button: pays and raises the pet, or says what is missing.</summary>
    public void LevelUp()
    {
        if (petServices == null || isMaxLevel) return;
        // PetLevelUp makes the decision and reports it; isCanLevelUp is not consulted here. On
        // false the message is shown and the screen stays as it was.
        if (!petServices.PetLevelUp(petID))
        {
            uIManager?.ShowNAG("资源不足");
            return;
        }
        // Remembered until the window closes, so several level-ups in a row lead to one refresh of
        // the opener.
        levelUpEnd = true;
        UpdateBaseInfo();
        UpdateAddtionList();
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_PetDetail>();

    public override void OnClose()
    {
        // Worked out before base.OnClose and before the flag is cleared, since both inputs belong
        // to the state of the open window.
        var refresh = isOpening && levelUpEnd;
        levelUpEnd = false;
        base.OnClose();
        // Comes after base.OnClose, so the opener is redrawn once this window's own closing work
        // is done.
        if (refresh) opener?.RefreshAll();
    }

    /// <summary>
    /// Creates an empty row; FillRow finds its parts by node name, so a rename here must be
    /// repeated there. The badge covers 12 to 84 across and the description 96 to 280, inside the
    /// row's width of 300.
    /// </summary>
    private UIRect BuildRow(UIRect parent)
    {
        var f = GameLanuncher.Ins.Context.UIFactory;
        var s = f.Style;
        var row = f.CreateImage(parent, "AddtionCell", new Vector2(300, AddtionCellSize - 12), Color.White);
        row.CornerRadius = 12;
        var badge = f.CreateImage(row.UIRect, "LevelBadge", new Vector2(72, 36), s.Accent);
        badge.CornerRadius = 18;
        badge.UIRect.Place(UIAnchor.Left, new Vector2(12, 12), new Vector2(72, 36));
        f.CreateLabel(badge.UIRect, "LevelText", "", s.SmallSize, s.TextLight).RaycastTarget = false;
        var state = PetScreens.Label(f, row.UIRect, "StateText", "", 18, s.TextMuted, HorizontalAlignment.Center, UIAnchor.Left, new Vector2(12, -22), new Vector2(72, 26));
        state.Wrap = false;
        var des = PetScreens.Label(f, row.UIRect, "DesText", "", s.SmallSize, s.TextDark, HorizontalAlignment.Left, UIAnchor.Left, new Vector2(96, 0), new Vector2(184, 72));
        return row.UIRect;
    }

    /// <summary>
    /// Writes texts and colours for both the unlocked and the locked case, so a row reused for
    /// another index keeps nothing from its last one.
    /// </summary>
    private void FillRow(UIRect row, int index)
    {
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)addtionCellDatas.Count) return;
        var d = addtionCellDatas[index];
        var s = GameLanuncher.Ins.Context.UIFactory.Style;
        if (row.Transform.Find("LevelBadge/LevelText")?.GameObject.GetComponent<UILabel>() is { } lv) lv.Text = "Lv." + d.level.ToString(CultureInfo.InvariantCulture);
        if (row.Transform.Find("LevelBadge")?.GameObject.GetComponent<UIImage>() is { } badge) badge.Color = d.unlock ? s.Success : s.Neutral;
        if (row.Transform.Find("DesText")?.GameObject.GetComponent<UILabel>() is { } des) des.Text = d.des;
        if (row.Transform.Find("StateText")?.GameObject.GetComponent<UILabel>() is { } state)
        {
            state.Text = d.unlock ? "已解锁" : "未解锁";
            state.Color = d.unlock ? s.Success : s.TextMuted;
        }
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var s = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_PetDetail), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(900, 600));
        var header = f.CreateHeader(panel.UIRect, "");
        var title = header.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!;
        var close = f.CreateCloseButton(panel.UIRect);

        // Left: the pet.
        var (frame, icon) = PetScreens.FramedIcon(f, panel.UIRect, "Farm", 200);
        frame.UIRect.Place(UIAnchor.TopLeft, new Vector2(40, -104), new Vector2(200, 200));
        var level = PetScreens.LevelBadge(f, frame.UIRect, s.SmallSize, new Vector2(10, -10), new Vector2(74, 30));
        var qualityPill = f.CreateImage(panel.UIRect, "QualityGroup", new Vector2(120, 36), s.Neutral);
        qualityPill.CornerRadius = 18;
        qualityPill.RaycastTarget = false;
        qualityPill.UIRect.Place(UIAnchor.TopLeft, new Vector2(80, -314), new Vector2(120, 36));
        var quality = PetScreens.Label(f, qualityPill.UIRect, "QualityText", "", s.SmallSize, s.TextLight, HorizontalAlignment.Center, UIAnchor.Center, Vector2.Zero, new Vector2(120, 36));
        quality.Shadow = true;
        var chipRow = f.CreateRect(panel.UIRect, "ChipRow", new Vector2(220, 40));
        chipRow.Place(UIAnchor.TopLeft, new Vector2(30, -356), new Vector2(220, 40));
        var chipIcon = f.CreateImage(chipRow, "ChipIcon", new Vector2(40, 40));
        chipIcon.UIRect.Place(UIAnchor.Left, Vector2.Zero, new Vector2(40, 40));
        chipIcon.PreserveAspect = true;
        var chip = f.CreateProgressBar(chipRow, "ChipSlider", new Vector2(170, 26), s.Success);
        chip.UIRect.Place(UIAnchor.Left, new Vector2(46, 0), new Vector2(170, 26));
        var chipText = PetScreens.Label(f, chip.UIRect, "ChipSliderText", "0/0", 18, s.TextLight, HorizontalAlignment.Center, UIAnchor.Center, Vector2.Zero, new Vector2(170, 26));
        chipText.Shadow = true;

        // Middle: the equipped stats.
        var stats = f.CreateImage(panel.UIRect, "BaseInfo", new Vector2(260, 200), s.Surface);
        stats.CornerRadius = 14;
        stats.UIRect.Place(UIAnchor.TopLeft, new Vector2(280, -104), new Vector2(260, 200));
        PetScreens.Label(f, stats.UIRect, "Title", "出战属性", s.SmallSize, s.TextMuted, HorizontalAlignment.Left, UIAnchor.TopLeft, new Vector2(16, -8), new Vector2(200, 30));
        // The order must match BaseInfoKeys, because UpdateBaseInfo writes value i into label i,
        // next to name i.
        var names = new[] { "攻击", "生命", "防御" };
        var baseTexts = new UILabel[3];
        for (var i = 0; i < 3; i++)
        {
            // Lines start at -48, -96 and -144. The last is 40 high and ends at -184, within the
            // box height of 200.
            var y = -48 - i * 48;
            PetScreens.Label(f, stats.UIRect, "Name_" + i, names[i], s.BodySize, s.TextDark, HorizontalAlignment.Left, UIAnchor.TopLeft, new Vector2(16, y), new Vector2(70, 40));
            baseTexts[i] = PetScreens.Label(f, stats.UIRect, "BaseInfoText_" + i, "0", s.BodySize, s.TextDark, HorizontalAlignment.Left, UIAnchor.TopLeft, new Vector2(88, y), new Vector2(160, 40));
            baseTexts[i].Wrap = false;
        }

        // Starts 16 below the stats box, which ends at -304, and ends at -504, level with the
        // reward list on the right.
        var skillBox = f.CreateImage(panel.UIRect, "SkillRoot", new Vector2(260, 184), s.Surface);
        skillBox.CornerRadius = 14;
        skillBox.UIRect.Place(UIAnchor.TopLeft, new Vector2(280, -320), new Vector2(260, 184));
        PetScreens.Label(f, skillBox.UIRect, "Title", "宠物技能", s.SmallSize, s.TextMuted, HorizontalAlignment.Left, UIAnchor.TopLeft, new Vector2(16, -8), new Vector2(200, 30));
        var skill = PetScreens.Label(f, skillBox.UIRect, "SkillDecText", "", s.SmallSize, s.TextDark, HorizontalAlignment.Left, UIAnchor.TopLeft, new Vector2(16, -44), new Vector2(228, 128));
        skill.VerticalAlignment = VerticalAlignment.Top;

        // Right: the level rewards.
        var listBack = f.CreateImage(panel.UIRect, "AddtionRoot", new Vector2(320, 400), s.Surface);
        listBack.CornerRadius = 14;
        listBack.UIRect.Place(UIAnchor.TopRight, new Vector2(-30, -104), new Vector2(320, 400));
        PetScreens.Label(f, listBack.UIRect, "Title", "等级奖励", s.SmallSize, s.TextMuted, HorizontalAlignment.Left, UIAnchor.TopLeft, new Vector2(16, -8), new Vector2(200, 30));
        // The two callbacks only fill the parameters; Init supplies the real ones through
        // Initialize.
        var list = f.CreateRecycleList(listBack.UIRect, "AddtionScrollView", new Vector2(300, 350), AddtionCellSize - 8, static r => r, static (_, _) => { }, true, 8);
        list.UIRect.Stretch(10, 42, 10, 8);

        // Bottom: the price and the button.
        var costRow = f.CreateImage(panel.UIRect, "CostRow", new Vector2(200, 48), s.Hud);
        costRow.CornerRadius = 24;
        costRow.UIRect.Place(UIAnchor.BottomLeft, new Vector2(300, 36), new Vector2(200, 48));
        var coin = f.CreateImage(costRow.UIRect, "Coin", new Vector2(38, 38), s.Accent);
        coin.CornerRadius = 19;
        coin.UIRect.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(38, 38));
        SheetPicture.On(coin, AssetServices.GoldPictureName);
        var money = PetScreens.Label(f, costRow.UIRect, "MoneyCostText", "0", s.BodySize, s.TextLight, HorizontalAlignment.Left, UIAnchor.Left, new Vector2(52, 0), new Vector2(140, 44));
        money.Wrap = false;
        var up = f.CreateButton(panel.UIRect, "LevelUpButton", "升级", new Vector2(220, s.ButtonHeight), UIButtonKind.Accent);
        // The x is the price row's left edge plus its width plus a gap of 24, so 524; it must
        // follow if that row moves.
        up.UIRect.Place(UIAnchor.BottomLeft, new Vector2(300 + 200 + 24, 28), new Vector2(220, s.ButtonHeight));

        // Added last, once the controls exist, so the component enters the tree with its
        // references already set.
        root.AddComponent(new UI_PetDetail
        {
            farmImage = frame,
            petIcon = icon,
            chipIcon = chipIcon,
            titleText = title,
            levelText = level,
            qualityText = quality,
            skillDecText = skill,
            chipSliderText = chipText,
            chipSlider = chip,
            baseInfoTexts = baseTexts,
            addtionScrollView = list,
            moneyCostText = money,
            levelUpButton = up,
            closeButton = close,
        });
        return root;
    }
}
