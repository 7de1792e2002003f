/*
 * Runs the panel through which a chest is opened for a watched video. The caller sets the chest
 * key before opening, because OnOpen reads it for the title, and may also hand over the WorldChest
 * to remove. The open button leads to GetChestReward, which starts the video and passes
 * OnVideoWatched as the callback; only there are the rewards rolled and the chest removed. The
 * panel then closes itself once the reward panel has arrived.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta.UI;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.World.UI;

/// <summary>
/// The world chest's panel: its name, the day's chest videos watched against the limit, and the button that opens it
/// by a reward video; after the video the chest's drop tables are rolled and credited and the rewards are shown.
/// </summary>
public sealed class UI_WorldChest : UIBase
{
    public const string DescriptionText = "观看一段视频即可打开宝箱，获得其中的奖励";
    public const string OpenText = "观看视频开启";
    public const string AdsCountFormat = "今日次数 {0}/{1}";

    public UIButton closeButton = null!;
    public UIButton openChestButton = null!;
    public UILabel desText = null!;
    public UILabel titleText = null!;
    public UILabel adsCountText = null!;
    public int chestKey;
    /// <summary>
    /// Optional: without it the rewards are still rolled, but no chest in the world is recycled.
    /// Cleared after each opening.
    /// </summary>
    public WorldChest? worldChest;
    private bool bound;

    public UI_WorldChest()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    /// <summary>The ids and amounts of the last opening, as shown.</summary>
    public List<int> LastRewardIDs { get; } = new();
    /// <summary>
    /// Matches LastRewardIDs index by index; both are cleared and filled together.
    /// </summary>
    public List<int> LastRewardAmounts { get; } = new();

    public override void Init()
    {
        base.Init();
        // Keeps a repeated Init from subscribing twice, which would run GetChestReward twice per
        // tap.
        if (bound) return;
        bound = true;
        closeButton.Clicked += CloseSelf;
        openChestButton.Clicked += GetChestReward;
    }

    public void SetCurrentChest(WorldChest chest) => worldChest = chest;

    public void SetEnemyChestKey(int key) => chestKey = key;

    public override void OnOpen()
    {
        base.OnOpen();
        var launcher = GameLanuncher.Ins;
        // A missing service gives an empty title here and a count of 0 below. Both texts are set
        // only on opening.
        titleText.Text = launcher.TryGetService<EnemyServices>(out var e) ? e.GetEnemyChestConfig(chestKey).name : "";
        var watched = launcher.TryGetService<GameServices>(out var g) ? g.GameData.worldChestADCount : 0;
        // The cast to long drops any fraction of the limit; 2 watched with a limit of 5 shows as
        // 2/5.
        adsCountText.Text = string.Format(CultureInfo.InvariantCulture, AdsCountFormat, watched,
            ((long)launcher.GetGlobalValue(GameServices.WorldChestAdLimitId)).ToString(CultureInfo.InvariantCulture));
    }

    public void CloseSelf() => CloseWindows<UI_WorldChest>();

    /// <summary>Open button: a reward video, whose reward opens the chest (nothing while a video is on its way).</summary>
    public void GetChestReward()
    {
        var sdk = GameLanuncher.Ins.sdkManager;
        if (sdk == null)
        {
            GameLanuncher.Ins.Logger.LogDebug("SdkManager 不存在 无法播放激励视频");
            return;
        }
        // Stops a second tap from requesting another video; the click event below is therefore
        // sent only for taps that go on to ask for one.
        if (sdk.rewardVideoPulling) return;
        sdk.AnalyticsEvent("EnemyChestConfig_click", "点击怪物宝箱");
        sdk.ShowVideoADS(OnVideoWatched);
    }

    /// <summary>The video was watched: count it, roll and credit the chest, remove it and show what it held.</summary>
    public void OnVideoWatched()
    {
        var launcher = GameLanuncher.Ins;
        launcher.sdkManager?.AnalyticsEvent("EnemyChestConfig_reward", "获取怪物宝箱");
        if (launcher.TryGetService<GameServices>(out var g)) g.WatchWorldChestAD();
        LastRewardIDs.Clear();
        LastRewardAmounts.Clear();
        if (launcher.TryGetService<EnemyServices>(out var e))
        {
            var results = e.GetEnemyChestReward(chestKey);
            for (var i = 0; i < results.Length; i++)
            {
                // Entries without a positive item id are left out of both lists, which keeps them
                // aligned: (5, 2), (0, 1), (7, 3) as id and amount become ids 5, 7 and amounts 2,
                // 3.
                if (results[i].dropItemID <= 0) continue;
                LastRewardIDs.Add(results[i].dropItemID);
                LastRewardAmounts.Add(results[i].amount);
            }
        }
        // Recycles only a chest that still stands; the reference is then dropped so that a later
        // opening cannot recycle it again.
        if (worldChest != null && worldChest.IsStanding) worldChest.Recycle();
        worldChest = null;
        // Copies, because the reward panel arrives asynchronously and another opening would clear
        // the shared lists.
        var ids = new List<int>(LastRewardIDs);
        var amounts = new List<int>(LastRewardAmounts);
        // CloseSelf sits in the callback, so this panel stays on screen until the next one is
        // there.
        uIManager?.OpenWindowsAsync<UI_ShopChestReward>().Subscribe(panel =>
        {
            CloseSelf();
            panel.SetChestIndex(1);
            panel.SetRewards(ids, amounts);
        });
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_WorldChest), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(600, 440));
        var header = f.CreateHeader(panel.UIRect, "");
        // The header is made with empty text and its label is fetched by the child name Title, so
        // that OnOpen can fill it. The ! only quiets the compiler: a renamed child would fail here
        // with a null reference.
        var title = header.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!;
        var close = f.CreateCloseButton(panel.UIRect);
        // A chest drawn from rounded plates: body, lid, band and lock.
        var chest = f.CreateRect(panel.UIRect, "ChestPicture", new Vector2(150, 120));
        chest.Place(UIAnchor.Top, new Vector2(0, -96), new Vector2(150, 120));
        // Offsets count from the bottom edge: the body is 70 high, the lid begins at 64, overlaps
        // it by 6 and ends at 110, which is the band's height.
        var body = f.CreateImage(chest, "Body", new Vector2(140, 70), Color.FromHex("#A0622D"));
        body.CornerRadius = 10f;
        body.UIRect.Place(UIAnchor.Bottom, Vector2.Zero, new Vector2(140, 70));
        var lid = f.CreateImage(chest, "Lid", new Vector2(150, 46), Color.FromHex("#C07A3A"));
        lid.CornerRadius = 16f;
        lid.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 64), new Vector2(150, 46));
        var band = f.CreateImage(chest, "Band", new Vector2(26, 110), Color.FromHex("#F5C542"));
        band.CornerRadius = 6f;
        band.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 0), new Vector2(26, 110));
        var lockPlate = f.CreateImage(chest, "Lock", new Vector2(34, 30), Color.FromHex("#FFE27A"));
        lockPlate.CornerRadius = 6f;
        lockPlate.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 50), new Vector2(34, 30));
        foreach (var img in new[] { body, lid, band, lockPlate }) img.RaycastTarget = false;
        var des = f.CreateLabel(panel.UIRect, "DesText", DescriptionText, st.BodySize, st.TextDark, size: new Vector2(520, 60));
        des.UIRect.Place(UIAnchor.Top, new Vector2(0, -226), new Vector2(520, 60));
        var count = f.CreateLabel(panel.UIRect, "AdsCountText", "", st.SmallSize, st.TextMuted, size: new Vector2(520, 30));
        count.UIRect.Place(UIAnchor.Top, new Vector2(0, -284), new Vector2(520, 30));
        var size = new Vector2(280, st.ButtonHeight);
        var open = f.CreateButton(panel.UIRect, "OpenChestButton", OpenText, size, UIButtonKind.Accent);
        open.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 28), size);
        // chestKey and worldChest are left unset here; SetEnemyChestKey and SetCurrentChest supply
        // them per chest.
        root.AddComponent(new UI_WorldChest
        {
            closeButton = close, openChestButton = open, desText = des, titleText = title, adsCountText = count,
        });
        return root;
    }
}
