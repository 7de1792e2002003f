using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Online;

/// <summary>
/// The full-screen "video" of the reward-video stand-in: a dark cover over everything with the seconds left and a
/// close button. Closing before the end forfeits the reward.
/// </summary>
public sealed class UI_RewardVideo : Behaviour
{
    /// <summary>Sort order above the boot canvas and every panel.</summary>
    public const int SortOrder = 200;

    private RewardVideoStandIn video = null!;
    private UILabel countdown = null!;
    private int shownSeconds = -1;

    /// <summary>Builds the panel for the video now playing; disposing it removes the panel.</summary>
    public static IDisposable Show(GameContext context, RewardVideoStandIn video)
    {
        var ui = context.UI ?? throw new InvalidOperationException("the video panel needs a UI");
        var f = context.UIFactory;
        var canvas = ui.CreateCanvas(context.Scene, nameof(UI_RewardVideo), SortOrder);
        var cover = f.CreateImage(canvas.Rect, "Cover", Vector2.Zero, new Color(0.02f, 0.02f, 0.04f, 0.96f));
        cover.UIRect.Stretch();
        var title = f.CreateLabel(canvas.Rect, "Title", "广告视频播放中", f.Style.TitleSize, f.Style.TextLight);
        title.UIRect.Place(UIAnchor.Center, new Vector2(0, 80), new Vector2(800, 56));
        var label = f.CreateLabel(canvas.Rect, "Countdown", "", f.Style.BodySize, f.Style.TextLight);
        label.UIRect.Place(UIAnchor.Center, new Vector2(0, 10), new Vector2(800, 48));
        var close = f.CreateButton(canvas.Rect, "CloseButton", "关闭", new Vector2(200, f.Style.ButtonHeight));
        close.UIRect.Place(UIAnchor.Center, new Vector2(0, -90), new Vector2(200, f.Style.ButtonHeight));
        close.Clicked += video.CloseEarly;
        var panel = canvas.GameObject.AddComponent(new UI_RewardVideo { video = video, countdown = label });
        panel.Refresh();
        return new Closer(context.Scene, canvas.GameObject);
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var left = video.SecondsLeft;
        if (left == shownSeconds) return;
        shownSeconds = left;
        // Text only changes once a second.
        countdown.Text = left.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励 提前关闭将没有奖励";
    }

    private sealed class Closer(Scene scene, GameObject root) : IDisposable
    {
        public void Dispose()
        {
            if (!root.IsDestroyed) scene.Destroy(root);
        }
    }
}
