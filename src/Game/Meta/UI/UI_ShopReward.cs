using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The common reward popup. Rewards are passed before it opens as a reward list (<see cref="SetRewards(List{int[]})"/>
/// or <see cref="rewards_Test"/>), a dictionary (<see cref="SetRewardDic"/>) or two lists of ids and amounts; on open
/// each source present redraws every view, in that order, and views past the end are hidden. It pauses the game while
/// open; closing it lets the forced tutorial check its next step.
/// </summary>
public sealed class UI_ShopReward : UIBase
{
    public const string TitleText = "恭喜获得";

    /// <summary>Item views per row.</summary>
    public const int Columns = 5;

    public const float ViewSize = 104f;

    public List<int[]>? rewards_Test;
    public Dictionary<int, int>? rewardDic;
    public List<int>? rewardIDs;
    public List<int>? rewardAmounts;

    public UIRect panel = null!;
    public UIRect itemRoot = null!;
    public UIButton confirmButton = null!;
    public UIButton closeButton = null!;
    public readonly List<UI_RewardItem> items = new();
    private UIFactory? factory;

    public UI_ShopReward()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    /// <summary>Number of views showing a reward.</summary>
    public int ShownCount { get; private set; }

    public override void Init()
    {
        base.Init();
        confirmButton.Clicked += CloseSelf;
        closeButton.Clicked += CloseSelf;
    }

    public void SetRewards(List<int[]> rewards) => rewards_Test = rewards;

    public void SetRewardDic(Dictionary<int, int> dic) => rewardDic = dic;

    public void SetRewards(List<int> ids, List<int> amounts)
    {
        rewardIDs = ids;
        rewardAmounts = amounts;
    }

    public override void OnOpen()
    {
        var wasOpen = isOpening;
        base.OnOpen();
        // With no source at all nothing is shown, not the views of an earlier grant.
        if (rewards_Test == null && rewardDic == null && (rewardIDs == null || rewardAmounts == null)) HideFrom(0);
        if (rewards_Test != null)
        {
            var n = 0;
            for (var i = 0; i < rewards_Test.Count; i++)
            {
                var r = rewards_Test[i];
                if (r == null || r.Length < 2) continue;
                Show(n++, r[0], r[1]);
            }
            HideFrom(n);
        }
        if (rewardDic != null)
        {
            var n = 0;
            foreach (var (id, amount) in rewardDic) Show(n++, id, amount);
            HideFrom(n);
        }
        if (rewardIDs != null && rewardAmounts != null)
        {
            var n = Math.Min(rewardIDs.Count, rewardAmounts.Count);
            for (var i = 0; i < n; i++) Show(i, rewardIDs[i], rewardAmounts[i]);
            HideFrom(n);
        }
        Layout();
        if (!wasOpen)
        {
            for (var i = 0; i < ShownCount; i++) items[i].PlayRewardAnim(i * 0.06f);
        }
    }

    public override void OnClose()
    {
        var wasOpen = isOpening;
        base.OnClose();
        // Every source is cleared, so a popup opened later never shows an earlier grant again.
        rewards_Test = null;
        rewardDic = null;
        rewardIDs = null;
        rewardAmounts = null;
        if (!wasOpen) return;
        if (GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks) && tasks.IsForcedGuideing) tasks.ForcedGuideCheckPoint();
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_ShopReward>();

    protected override void Update()
    {
        // Enter or Space confirm, as the button does (Esc closes every panel through the manager).
        if (!isOpening || !GameLanuncher.HasInstance || GameLanuncher.Ins.Context.Input is not { } input) return;
        if (input.GetKeyDown(Liyuan.Engine.Input.Key.Enter) || input.GetKeyDown(Liyuan.Engine.Input.Key.Space)) CloseSelf();
    }

    /// <summary>Opens the popup with a reward list of [id, amount] entries.</summary>
    public static void ShowRewards(UIManager ui, List<int[]> rewards) =>
        ui.OpenWindowsAsync<UI_ShopReward>().Subscribe(rewards, static (p, r) => p.SetRewards(r));

    /// <summary>Opens the popup with one reward.</summary>
    public static void ShowReward(UIManager ui, int id, int amount) =>
        ui.OpenWindowsAsync<UI_ShopReward>().Subscribe((id, amount), static (p, r) => p.SetRewards([r.id], [r.amount]));

    /// <summary>Opens the popup with a dictionary of id → amount.</summary>
    public static void ShowRewardDic(UIManager ui, Dictionary<int, int> rewards) =>
        ui.OpenWindowsAsync<UI_ShopReward>().Subscribe(rewards, static (p, r) => p.SetRewardDic(r));

    private void Show(int index, int id, int amount)
    {
        while (items.Count <= index) items.Add(NewView());
        var view = items[index];
        view.GameObject.SetActive(true);
        view.Init();
        view.UpdateInfo(id, amount);
        ShownCount = Math.Max(ShownCount, index + 1);
    }

    private void HideFrom(int count)
    {
        for (var i = count; i < items.Count; i++) items[i].GameObject.SetActive(false);
        ShownCount = count;
    }

    private UI_RewardItem NewView()
    {
        factory ??= GameLanuncher.Ins.Context.UIFactory;
        return UI_RewardItem.Build<UI_RewardItem>(factory, itemRoot, "Item_" + items.Count, ViewSize, true);
    }

    // Rows of up to five, each centred; the panel grows with the rows.
    private void Layout()
    {
        var rows = Math.Max(1, (ShownCount + Columns - 1) / Columns);
        const float pitchX = ViewSize + 40f, pitchY = ViewSize + 52f;
        for (var i = 0; i < ShownCount; i++)
        {
            var row = i / Columns;
            var inRow = Math.Min(Columns, ShownCount - row * Columns);
            var col = i % Columns;
            var x = (col - (inRow - 1) * 0.5f) * pitchX;
            var y = ((rows - 1) * 0.5f - row) * pitchY + 14f;
            items[i].GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2(x, y), new Vector2(ViewSize, ViewSize));
        }
        itemRoot.SizeDelta = new Vector2(Columns * pitchX, rows * pitchY);
        panel.SizeDelta = new Vector2(780, 250 + rows * pitchY);
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_ShopReward), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(780, 406));
        f.CreateHeader(panel.UIRect, TitleText);
        var itemRoot = f.CreateRect(panel.UIRect, "ItemRoot", new Vector2(720, 156));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, 0), new Vector2(720, 156));
        var size = new Vector2(220, f.Style.ButtonHeight);
        var confirm = f.CreateButton(panel.UIRect, "ConfirmButton", "确定", size, UIButtonKind.Accent);
        confirm.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 26), size);
        var close = f.CreateCloseButton(panel.UIRect);
        var popup = root.AddComponent(new UI_ShopReward
        {
            panel = panel.UIRect,
            itemRoot = itemRoot,
            confirmButton = confirm,
            closeButton = close,
            factory = f,
        });
        for (var i = 0; i < Columns; i++) popup.items.Add(UI_RewardItem.Build<UI_RewardItem>(f, itemRoot, "Item_" + i, ViewSize, true));
        return root;
    }
}
