/*
 * Plays the opening of one chest: its picture scales up, a timer uncovers the rewards one at a
 * time, and the close button skips ahead or closes. SetChestIndex and SetRewards supply the data
 * and have to come before OnOpen, which fills and places the views while they are hidden and then
 * starts the timer. Each tick runs ShowNext, and the timer's presence marks the reveal as running,
 * which decides what the close button does. OnClose drops both the timer and the rewards.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The chest opening: the opened chest pops up, then its items appear one by one. The close button first shows every
/// item at once, then closes.
/// </summary>
public sealed class UI_ShopChestReward : UIBase
{
    /// <summary>
    /// MaxItems is the number of views Build creates. The reveal takes the smaller of rewards and
    /// views, so an eleventh reward is not shown.
    /// </summary>
    public const int MaxItems = 10, Columns = 5;
    public const float ViewSize = 96f;

    /// <summary>One chest picture per chest id, in id order.</summary>
    public readonly List<UIRect> chestIcons = new();
    public readonly List<UI_RewardItem> items = new();
    public UIRect itemRoot = null!;
    public UIButton closeButton = null!;
    public UILabel closeText = null!;

    /// <summary>Seconds before the first item, and between two items.</summary>
    public float showItemsDelay = 1f, showItemsInterval = 1f;

    public int chestID;
    public List<int> rewardIDs = new();
    public List<int> rewardAmounts = new();
    /// <summary>
    /// Not null exactly while the reveal runs. IsRevealing relies on this, so StopReveal disposes
    /// and clears it together.
    /// </summary>
    private IDisposable? revealTimer;
    private Tween chestTween;
    private int shown;

    public UI_ShopChestReward()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    /// <summary>Items shown so far.</summary>
    public int ShownCount => shown;

    /// <summary>Whether items are still being revealed.</summary>
    public bool IsRevealing => revealTimer != null;

    public override void Init()
    {
        base.Init();
        // Init has to run once, as each call adds a handler: with two, a single click would skip
        // the reveal and close the popup.
        closeButton.Clicked += OnCloseButton;
    }

    /// <summary>Shows chest picture <paramref name="id"/> (from 1) and hides the others.</summary>
    public void SetChestIndex(int id)
    {
        chestID = id;
        for (var i = 0; i < chestIcons.Count; i++) chestIcons[i].GameObject.SetActive(i == id - 1);
    }

    /// <summary>
    /// The lists are read by the same index, so amounts needs an entry for each id that gets a
    /// view. They are copied, so later changes to the caller's lists do not reach the reveal.
    /// </summary>
    public void SetRewards(List<int> ids, List<int> amounts)
    {
        rewardIDs = new List<int>(ids);
        rewardAmounts = new List<int>(amounts);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // A timer left from an earlier opening would tick beside the new one and uncover items too
        // early.
        StopReveal();
        PlayChest();
        var count = Math.Min(rewardIDs.Count, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            // Views are filled while hidden, so a tick only has to switch one on; those past count
            // stay hidden.
            items[i].GameObject.SetActive(false);
            if (i < count) items[i].UpdateInfo(rewardIDs[i], rewardAmounts[i]);
        }

        Layout(count);
        shown = 0;
        closeText.Text = "跳过";
        if (count == 0)
        {
            closeText.Text = "关闭";
            return;
        }

        var tp = GameLanuncher.Ins.Context.Host.TimeProvider;
        // With the values Build sets, the first item shows after 0.6 s and the next ones every 0.2
        // s, so ten take 0.6 + 9 * 0.2 = 2.4 s. The floor of 0.01 keeps the period above zero.
        revealTimer = Observable.Timer(TimeSpan.FromSeconds(showItemsDelay), TimeSpan.FromSeconds(Math.Max(0.01f, showItemsInterval)), tp)
            .Subscribe(this, static (_, self) => self.ShowNext());
    }

    public override void OnClose()
    {
        StopReveal();
        rewardIDs = new List<int>();
        rewardAmounts = new List<int>();
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        StopReveal();
        chestTween.Kill();
        base.OnDestroy();
    }

    /// <summary>During the reveal: everything at once; afterwards: close.</summary>
    public void OnCloseButton()
    {
        if (IsRevealing)
        {
            // Stopping the timer also turns IsRevealing off, so the next click gets past this
            // branch and closes.
            StopReveal();
            chestTween.Complete();
            for (var i = 0; i < Math.Min(rewardIDs.Count, items.Count); i++)
            {
                items[i].GameObject.SetActive(true);
                items[i].Init();
            }
            shown = Math.Min(rewardIDs.Count, items.Count);
            closeText.Text = "关闭";
            return;
        }

        uIManager?.CloseWindows<UI_ShopChestReward>();
    }

    private void ShowNext()
    {
        var count = Math.Min(rewardIDs.Count, items.Count);
        if (shown < count)
        {
            items[shown].GameObject.SetActive(true);
            items[shown].PlayRewardAnim();
            shown++;
        }

        // The reveal ends on the tick that shows the last item, so the button closes from then on
        // without waiting one more interval.
        if (shown < count) return;
        StopReveal();
        closeText.Text = "关闭";
    }

    private void StopReveal()
    {
        revealTimer?.Dispose();
        revealTimer = null;
    }

    private void PlayChest()
    {
        chestTween.Kill();
        // An id without a picture gets no pop; the rewards are still revealed.
        if (chestID < 1 || chestID > chestIcons.Count) return;
        var chest = chestIcons[chestID - 1].Transform;
        chest.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        // OutBack goes a little past full size before settling, and unscaled time frees the pop
        // from the game's time scale.
        chestTween = GameLanuncher.Ins.Context.Tweens.Scale(chest, Vector3.One, 0.6f).SetEase(Ease.OutBack).SetUnscaledTime().SetTarget(this);
    }

    private void Layout(int count)
    {
        // Rounds up, then centres each row by its own length. Seven items give (7 + 4) / 5 = 2
        // rows: five at x -280 to 280 in steps of 140, then two at -70 and 70, with the rows at y
        // 87 and -59.
        var rows = Math.Max(1, (count + Columns - 1) / Columns);
        const float pitchX = ViewSize + 44f, pitchY = ViewSize + 50f;
        for (var i = 0; i < count; i++)
        {
            var row = i / Columns;
            var inRow = Math.Min(Columns, count - row * Columns);
            var x = (i % Columns - (inRow - 1) * 0.5f) * pitchX;
            var y = ((rows - 1) * 0.5f - row) * pitchY + 14f;
            items[i].GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2(x, y), new Vector2(ViewSize, ViewSize));
        }
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_ShopChestReward), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(820, 620));
        FitInCanvas.On(panel.UIRect);
        f.CreateHeader(panel.UIRect, "开启宝箱");
        var chestRoot = f.CreateRect(panel.UIRect, "ChestRoot", new Vector2(150, 150));
        chestRoot.Place(UIAnchor.Top, new Vector2(0, -86), new Vector2(150, 130));
        var itemRoot = f.CreateRect(panel.UIRect, "ItemRoot", new Vector2(760, 300));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, -58), new Vector2(760, 300));
        var size = new Vector2(220, st.ButtonHeight);
        var close = f.CreateButton(panel.UIRect, "CloseButton", "关闭", size, UIButtonKind.Accent);
        close.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 24), size);
        var popup = root.AddComponent(new UI_ShopChestReward
        {
            itemRoot = itemRoot,
            closeButton = close,
            closeText = UIFactory.LabelOf(close)!,
            showItemsDelay = 0.6f,
            showItemsInterval = 0.2f,
        });
        // Added in id order, because SetChestIndex and PlayChest look for a picture at index id -
        // 1. The pictures share one spot, so SetChestIndex has to leave just one active.
        for (var id = 1; id <= ShopLook.ChestColors.Length; id++)
        {
            var chest = ShopLook.Chest(f, chestRoot, "Chest_" + id, 130f, id);
            chest.Place(UIAnchor.Center, Vector2.Zero, new Vector2(130, 130));
            popup.chestIcons.Add(chest);
        }
        for (var i = 0; i < MaxItems; i++) popup.items.Add(UI_RewardItem.Build<UI_RewardItem>(f, itemRoot, "Item_" + i, ViewSize, true));
        return root;
    }
}
